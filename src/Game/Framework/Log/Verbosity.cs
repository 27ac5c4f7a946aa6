namespace Zelkova;

/// <summary>How much the logger shows; forced messages pass every level but <see cref="Normal"/> for verbose ones.</summary>
public enum Verbosity
{
    None = 0,
    Verbose = 1,
    Normal = 2,
    ErrorsAndWarnings = 3,
    Errors = 4,
}

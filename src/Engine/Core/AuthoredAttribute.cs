namespace Lanternfall.Engine;

/// <summary>Marks a non-public field as authored: content files may set it and copies carry it over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Keeps a public field out of content files and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute { }

/// <summary>
/// The numbers a content file may give an authored number field, where a smaller or larger one would break what
/// uses it (a library that refuses the value, a division by it). The loader refuses others, naming the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredRangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    /// <summary>The minimum itself is refused (a mass must be above 0, not 0).</summary>
    public bool AboveMin { get; init; }
    /// <summary>The maximum itself is refused (a fade factor of 1 never fades).</summary>
    public bool BelowMax { get; init; }

    public bool Allows(double value) => (AboveMin ? value > Min : value >= Min) && (BelowMax ? value < Max : value <= Max);

    public string Describe() =>
        (AboveMin ? $"above {Min}" : $"at least {Min}") + (Max < double.MaxValue ? (BelowMax ? $" and below {Max}" : $" and at most {Max}") : "");
}

/// <summary>A two-number field read as a range from its first to its second: content with the first above the second
/// is refused, naming the field, since a clamp to it throws.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredOrderedRangeAttribute : Attribute { }

/// <summary>
/// A field whose value must hold more than its type says (a road needs two points apart). Names a static method of
/// the declaring type that takes the value and returns null when it is usable, else what is expected; the loader
/// refuses the value with that, naming the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredCheckAttribute(string method) : Attribute
{
    public string Method { get; } = method;
}

namespace Lanternfall.Tests;

/// <summary>A fresh folder under the system temp directory, removed when disposed: the only place a test writes.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string aPrefix = "test")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanternfall-" + aPrefix + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

namespace Lanternfall.Engine;

/// <summary>
/// A seam for tests: simulates a full or read-only disk for the files the engine writes in the data directory
/// (preferences, notifications, the service record, the log) and an unreadable file, which a test cannot cause for
/// real without root.
/// </summary>
public static class FileFaults
{
    /// <summary>Given the path about to be written, the exception the write should fail with, or null.</summary>
    public static Func<string, Exception> OnWrite { get; set; }

    /// <summary>Given the path about to be read, the exception the read should fail with, or null.</summary>
    public static Func<string, Exception> OnRead { get; set; }

    internal static void CheckRead(string path)
    {
        if (OnRead?.Invoke(path) is { } fault) throw fault;
    }

    internal static void CheckWrite(string path)
    {
        if (OnWrite?.Invoke(path) is { } fault) throw fault;
    }
}

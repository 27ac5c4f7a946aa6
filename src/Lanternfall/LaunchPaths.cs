using Lanternfall.Engine.Hosting;

namespace Lanternfall;

/// <summary>The files named on the command line, checked before the run so a bad path fails at once and not after it.</summary>
public static class LaunchPaths
{
    /// <summary>Writes one line per fault to <paramref name="error"/>; reads the script when there is one.</summary>
    public static bool Check(LaunchSettings settings, TextWriter error, out InputScript script)
    {
        script = null;
        bool ok = true;
        if (settings.ScriptPath != null)
        {
            try { script = InputScript.Load(settings.ScriptPath); }
            catch (FormatException e)
            {
                error.WriteLine($"--script: {e.Message}");
                ok = false;
            }
            // A recorded session's seed, unless the command line names one.
            if (script != null) settings.Seed ??= script.Seed;
        }
        if (settings.ContentRoot != null && !Directory.Exists(settings.ContentRoot))
        {
            error.WriteLine($"--content: \"{settings.ContentRoot}\" is not a folder");
            ok = false;
        }
        var written = new List<(string Flag, string Path)>();
        foreach (var (flag, path) in new[] { ("--report", settings.ReportPath), ("--screenshot", settings.ScreenshotPath), ("--record", settings.RecordPath) })
        {
            if (path == null) continue;
            string fault = (flag == "--screenshot" ? UnknownPictureFormat(path) : null) ?? SameFile(flag, path, settings.ScriptPath, written) ?? CanWrite(path);
            written.Add((flag, path));
            if (fault == null) continue;
            error.WriteLine($"{flag}: \"{path}\" cannot be written ({fault})");
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// A typo that names one file twice would replace the script the run plays (a report over it), or one output
    /// with another. Recording over the played script is allowed: it is replaced by the session it replays.
    /// </summary>
    static string SameFile(string flag, string path, string script, List<(string Flag, string Path)> written)
    {
        if (flag != "--record" && script != null && Full(script) == Full(path)) return "it is the --script file, which it would replace";
        foreach (var (other, otherPath) in written)
            if (Full(otherPath) == Full(path)) return $"it is the {other} file too";
        return null;
    }

    static string Full(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return path; }
    }

    /// <summary>The window library picks a screenshot's format by its file's extension and writes these.</summary>
    static readonly string[] PictureExtensions = { ".png", ".bmp", ".jpg", ".jpeg", ".qoi" };

    static string UnknownPictureFormat(string path) =>
        PictureExtensions.Contains(Path.GetExtension(path).ToLowerInvariant()) ? null
            : $"its extension names no picture format that can be written: {string.Join(", ", PictureExtensions)}";

    /// <summary>
    /// Null when files can be written into the folder <paramref name="path"/>, which is made when missing; else why
    /// not. Leaves no file behind.
    /// </summary>
    public static string CanWriteInto(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (File.Exists(full)) return "it is a file";
            Directory.CreateDirectory(full);
            using (new FileStream(Path.Combine(full, $".write-check-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Null when the file can be created or replaced; else why not. Leaves no file behind that was not there.</summary>
    static string CanWrite(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            string folder = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(folder)) return $"the folder {folder} does not exist";
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Appends log lines, markup stripped and time-stamped, to a file beside the preferences store. Best effort: a
/// write the disk refuses stops the file (one warning through the other sinks says so) and never the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    StreamWriter _writer;

    public string Path { get; }

    /// <summary>Opens (and empties) the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public FileLogSink(string path)
    {
        Path = path;
        FileFaults.CheckWrite(path);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <summary>Opens the file, or returns null with the reason it could not.</summary>
    public static FileLogSink TryOpen(string path, out string failure)
    {
        failure = null;
        try { return new FileLogSink(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    static readonly string[] LevelNames = ["Info   ", "Warning", "Error  "];
    readonly LineBuffer _line = new();

    /// <summary>"HH:mm:ss.fff Level   text", composed in a reused buffer.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message, object context)
    {
        _line.Clear();
        _line.Append(DateTime.Now, "HH:mm:ss.fff").Append(' ').Append(LevelNames[(int)level].AsSpan()).Append(' ');
        LogMarkup.AppendPlain(message, _line);
        Append(_line.Span);
    }

    /// <summary>Text as it is (a crash report's trace), unless the file has stopped.</summary>
    public void Append(string text) => Append(text.AsSpan());

    void Append(ReadOnlySpan<char> text)
    {
        var writer = _writer;
        if (writer == null) return;
        try
        {
            FileFaults.CheckWrite(Path);
            writer.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            try { writer.Dispose(); } catch (IOException) { }
            EngineLog.Warning($"Log file {Path} could not be written ({e.Message}); the log goes on in the console only.");
        }
    }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsWriting => _writer != null;

    public void Dispose()
    {
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
    }
}

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Appends log lines, markup stripped and time-stamped, to a file beside the preferences store. Best effort: a
/// write the disk refuses stops the file (one warning through the other sinks says so) and never the game. The log of
/// the run before is kept beside it (a crash's trace is still there after the game is started again), and a run
/// that logs without end stops its file at <see cref="DefaultMaxBytes"/> rather than fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 32L << 20;

    StreamWriter _writer;
    readonly long _maxBytes;
    long _written;

    public string Path { get; }
    /// <summary>Where the log of the run before goes: "name.previous.log" beside "name.log".</summary>
    public static string PreviousPath(string path) => System.IO.Path.ChangeExtension(path, ".previous" + System.IO.Path.GetExtension(path));

    /// <summary>
    /// Starts the file afresh, the one there moved to <see cref="PreviousPath"/>; throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be opened.
    /// </summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        _maxBytes = maxBytes;
        FileFaults.CheckWrite(path);
        try { if (File.Exists(path)) File.Move(path, PreviousPath(path), overwrite: true); }
        // Kept if it can be; a fresh log matters more.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
            _written += text.Length + 1;
            if (_written > _maxBytes)
            {
                _writer = null;
                writer.WriteLine($"The log reached {(_maxBytes >= 1 << 20 ? $"{_maxBytes >> 20} MB" : $"{_maxBytes >> 10} KB")}; the rest of this run's log is in the console only.");
                writer.Dispose();
                return;
            }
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

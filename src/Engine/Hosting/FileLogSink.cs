namespace Lanternfall.Engine.Hosting;

/// <summary>Appends log lines, markup stripped and time-stamped, to a file beside the preferences store.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;

    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message, object context) =>
        _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {MemoryLogSink.StripMarkup(message)}");

    public void Dispose() => _writer.Dispose();
}

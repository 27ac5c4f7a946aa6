namespace Lanternfall.Engine;

/// <summary>
/// Keeps every call to the analytics and social stand-ins in order: in memory for tests and, when there is a data
/// directory, appended to a JSON-lines file there.
/// </summary>
public sealed class ServiceRecorder : IDisposable
{
    public const string FileName = "analytics.jsonl";

    readonly List<ServiceCall> _calls = new();
    readonly ServiceContext _context;
    StreamWriter _writer;
    bool _writeFailed;

    internal ServiceRecorder(ServiceContext context)
    {
        _context = context;
        FilePath = context.DataDirectory == null ? null : Path.Combine(context.DataDirectory, FileName);
    }

    /// <summary>The JSON-lines file, or null when recording only in memory.</summary>
    public string FilePath { get; }
    public IReadOnlyList<ServiceCall> Calls => _calls;

    /// <summary>The calls of one service ("first", "second", "social"), in order.</summary>
    public List<ServiceCall> CallsOf(string service)
    {
        var list = new List<ServiceCall>();
        foreach (var c in _calls) if (c.Service == service) list.Add(c);
        return list;
    }

    public void Clear() => _calls.Clear();

    public ServiceCall Record(string service, string call, IReadOnlyList<KeyValuePair<string, string>> args = null,
        IReadOnlyList<KeyValuePair<string, string>> properties = null)
    {
        int frame = World.Current == _context.World ? _context.World.Clock.FrameCount : 0;
        var entry = new ServiceCall(service, call, args, properties, frame, _context.UtcNow);
        _calls.Add(entry);
        if (FilePath != null && !_writeFailed)
        {
            try { Append(entry.ToJsonLine()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One warning is enough; the in-memory record goes on.
                _writeFailed = true;
                EngineLog.Warning($"Service record {FilePath} could not be written ({e.Message}); keeping calls in memory only.");
            }
        }
        return entry;
    }

    void Append(string line)
    {
        _writer ??= new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
        {
            AutoFlush = true,
            NewLine = "\n",
        };
        // Another run on the same directory may have appended since: write at the real end, as a fresh open would.
        _writer.BaseStream.Seek(0, SeekOrigin.End);
        _writer.WriteLine(line);
    }

    /// <summary>Closes the file; later calls are kept in memory only.</summary>
    public void Dispose()
    {
        _writeFailed = true;
        _writer?.Dispose();
        _writer = null;
    }

    internal static KeyValuePair<string, string>[] Args(string key, string value) => [new(key, value)];
    internal static KeyValuePair<string, string>[] Args(string k1, string v1, string k2, string v2) => [new(k1, v1), new(k2, v2)];
}

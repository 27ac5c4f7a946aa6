using System.Text.Json;

namespace Lanternfall.Engine;

/// <summary>
/// Keeps the calls to the analytics and social stand-ins in order: the latest <see cref="KeptCalls"/> in memory for
/// tests and, when there is a data directory, every one appended to a JSON-lines file there. A call is recorded into
/// a reused record and written straight to the file, so recording allocates nothing once the run is warm.
/// </summary>
public sealed class ServiceRecorder : IDisposable
{
    public const string FileName = "analytics.jsonl";
    /// <summary>How many calls the memory keeps; older ones are in the file only.</summary>
    public const int KeptCalls = 256;
    /// <summary>
    /// The file grows by every run (a few hundred bytes a session); once past this at a run's first call it becomes
    /// <see cref="PreviousFileName"/> (replacing the one before) and a new file begins, so years of play keep two
    /// files of at most about this size.
    /// </summary>
    public const long MaxFileBytes = 16L << 20;
    public const string PreviousFileName = "analytics.previous.jsonl";

    // Made with the recorder, so no call of the run allocates its record.
    readonly ServiceCall[] _records = Enumerable.Range(0, KeptCalls).Select(_ => new ServiceCall()).ToArray();
    readonly List<ServiceCall> _calls = new(KeptCalls);
    int _oldest;
    readonly ServiceContext _context;
    FileStream _file;
    Utf8JsonWriter _json;
    bool _writeFailed;

    internal ServiceRecorder(ServiceContext context)
    {
        _context = context;
        FilePath = context.DataDirectory == null ? null : Path.Combine(context.DataDirectory, FileName);
    }

    /// <summary>The JSON-lines file, or null when recording only in memory.</summary>
    public string FilePath { get; }

    /// <summary>The calls kept in memory, oldest first.</summary>
    public IReadOnlyList<ServiceCall> Calls
    {
        get
        {
            if (_oldest == 0) return _calls;
            var ordered = new List<ServiceCall>(_calls.Count);
            for (int i = 0; i < _calls.Count; i++) ordered.Add(_calls[(_oldest + i) % _calls.Count]);
            return ordered;
        }
    }

    /// <summary>The calls of one service ("first", "second", "social"), in order.</summary>
    public List<ServiceCall> CallsOf(string service)
    {
        var list = new List<ServiceCall>();
        foreach (var c in Calls) if (c.Service == service) list.Add(c);
        return list;
    }

    public void Clear()
    {
        // The records may still be held by a caller: later calls take fresh ones.
        for (int i = 0; i < _records.Length; i++) _records[i] = new ServiceCall();
        _calls.Clear();
        _oldest = 0;
    }

    public ServiceCall Record(string service, string call, ReadOnlySpan<KeyValuePair<string, string>> args = default,
        ReadOnlySpan<KeyValuePair<string, string>> properties = default)
    {
        int frame = World.Current == _context.World ? _context.World.Clock.FrameCount : 0;
        var entry = Next();
        entry.Set(service, call, args, properties, frame, _context.UtcNow);
        if (FilePath != null && !_writeFailed)
        {
            try { Append(entry); }
            // NotSupported: something that is no file (a pipe) in its place.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // One warning is enough; the in-memory record goes on.
                _writeFailed = true;
                EngineLog.Warning($"Service record {FilePath} could not be written ({e.Message}); keeping calls in memory only.");
            }
        }
        return entry;
    }

    /// <summary>An unused record while fewer than <see cref="KeptCalls"/> are kept, else the oldest one, reused.</summary>
    ServiceCall Next()
    {
        if (_calls.Count < KeptCalls)
        {
            var fresh = _records[_calls.Count];
            _calls.Add(fresh);
            return fresh;
        }
        var reused = _calls[_oldest];
        _oldest = (_oldest + 1) % KeptCalls;
        return reused;
    }

    void Append(ServiceCall entry)
    {
        _file ??= OpenFile();
        _json ??= new Utf8JsonWriter(_file);
        // Another run on the same directory may have appended since: write at the real end, as a fresh open would.
        _file.Seek(0, SeekOrigin.End);
        entry.WriteJson(_json);
        _json.Flush();
        _json.Reset();
        _file.WriteByte((byte)'\n');
        _file.Flush();
    }

    FileStream OpenFile()
    {
        var info = new FileInfo(FilePath);
        if (info.Exists && info.Length > MaxFileBytes)
            File.Move(FilePath, Path.Combine(info.DirectoryName!, PreviousFileName), overwrite: true);
        var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        // A line cut short (a full disk, a power cut) is ended, so the next call does not join it and spoil both.
        if (file.Length > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
        }
        return file;
    }

    /// <summary>Closes the file; later calls are kept in memory only.</summary>
    public void Dispose()
    {
        _writeFailed = true;
        _json?.Dispose();
        _json = null;
        _file?.Dispose();
        _file = null;
    }
}

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Keeps the log's lines with their markup stripped, for reports and tests. The lines are kept as characters in one
/// growing buffer and made strings only when read, so logging a line allocates nothing once the buffer has room.
/// Past <see cref="MaxChars"/> later lines are left to the other sinks, so a session that runs for days, or a warning
/// logged every frame, cannot grow memory for good.
/// </summary>
public sealed class MemoryLogSink(int maxChars = MemoryLogSink.DefaultMaxChars) : ILogSink
{
    public const int DefaultMaxChars = 4 << 20;
    public const string FullNote = "Later log lines were not kept for the report; the log file has them all.";

    public int MaxChars { get; } = maxChars;
    bool _full;
    readonly LineBuffer _text = new(16 * 1024);
    readonly List<(LogLevel Level, int Start, int Length)> _entries = new(256);
    readonly List<(LogLevel Level, string Text)> _lines = new();
    readonly object _gate = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (_gate)
            {
                for (int i = _lines.Count; i < _entries.Count; i++)
                    _lines.Add((_entries[i].Level, _text.Slice(_entries[i].Start, _entries[i].Length).ToString()));
                return _lines;
            }
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message, object context)
    {
        lock (_gate)
        {
            if (_full) return;
            if (_text.Length + message.Length > MaxChars)
            {
                _full = true;
                level = LogLevel.Warning;
                message = FullNote;
            }
            int start = _text.Length;
            LogMarkup.AppendPlain(message, _text);
            _entries.Add((level, start, _text.Length - start));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _text.Clear();
            _entries.Clear();
            _lines.Clear();
            _full = false;
        }
    }

    public static string StripMarkup(string text) => LogMarkup.Strip(text);
}

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Keeps every log line with its markup stripped, for reports and tests. The lines are kept as characters in one
/// growing buffer and made strings only when read, so logging a line allocates nothing once the buffer has room.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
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
        }
    }

    public static string StripMarkup(string text) => LogMarkup.Strip(text);
}

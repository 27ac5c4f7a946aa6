namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Writes log lines to the console: rich-text colour and bold tags become terminal colours when the output is
/// a terminal, and are stripped otherwise. Each line is composed in a reused buffer and written at once.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly bool _ansi;
    readonly TextWriter _out;
    readonly LogLevel? _minimum;
    readonly LineBuffer _line = new();
    readonly List<Color?> _colours = new();
    bool _closed;

    /// <param name="minimum">The lowest level shown; null shows nothing.</param>
    public ConsoleLogSink(bool? ansi = null, TextWriter output = null, LogLevel? minimum = LogLevel.Info)
    {
        _out = output ?? Console.Out;
        _minimum = minimum;
        _ansi = ansi ?? (!Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") == null);
    }

    /// <summary>
    /// Writes one line. A console that refuses it (the terminal was closed under the game) is let go for the rest of
    /// the run: the log file keeps every line, and the caller, often a game callback, must not fail over it.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message, object context)
    {
        if (_closed || _minimum is not { } minimum || level < minimum) return;
        _line.Clear();
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (_ansi && level != LogLevel.Info) _line.Append(level == LogLevel.Error ? "\x1b[31m" : "\x1b[33m").Append(prefix).Append("\x1b[0m");
        else _line.Append(prefix);
        if (_ansi) AppendAnsi(message, _line, _colours);
        else LogMarkup.AppendPlain(message, _line);
        try { _out.WriteLine(_line.Span); }
        catch (IOException) { _closed = true; }
    }

    /// <summary>Turns colour and bold tags into 24-bit terminal colours; size tags are dropped.</summary>
    public static string ToAnsi(string text)
    {
        var line = new LineBuffer();
        AppendAnsi(text, line, new List<Color?>());
        return line.Span.ToString();
    }

    static readonly string[] TagNames = ["color", "b", "i", "size"];

    // The tags <b>, <i>, <size=…>, <color=…> and their closings; any other '<' is text.
    static void AppendAnsi(ReadOnlySpan<char> text, LineBuffer to, List<Color?> colours)
    {
        colours.Clear();
        while (true)
        {
            int open = text.IndexOf('<');
            if (open < 0)
            {
                to.Append(text);
                break;
            }
            to.Append(text[..open]);
            text = text[open..];
            if (!TryTag(text, out int length, out bool closing, out string name, out var value))
            {
                to.Append('<');
                text = text[1..];
                continue;
            }
            text = text[length..];
            switch (name)
            {
                case "b": to.Append(closing ? "\x1b[22m" : "\x1b[1m"); break;
                case "i": to.Append(closing ? "\x1b[23m" : "\x1b[3m"); break;
                case "color":
                    if (closing)
                    {
                        if (colours.Count > 0) colours.RemoveAt(colours.Count - 1);
                        AppendColour(colours.Count > 0 ? colours[^1] : null, to);
                    }
                    else
                    {
                        Color? colour = Color.TryParseHex(value.TrimStart('='), out var c) ? c : null;
                        colours.Add(colour);
                        AppendColour(colour, to);
                    }
                    break;
            }
        }
        if (colours.Count > 0) to.Append("\x1b[39m");
    }

    /// <summary>Reads one tag at the start of <paramref name="text"/>: "&lt;", "/"?, a name, ("=" value)?, "&gt;".</summary>
    static bool TryTag(ReadOnlySpan<char> text, out int length, out bool closing, out string name, out ReadOnlySpan<char> value)
    {
        int at = 1;
        closing = text.Length > 1 && text[1] == '/';
        if (closing) at++;
        foreach (var candidate in TagNames)
        {
            if (!text[at..].StartsWith(candidate)) continue;
            int end = at + candidate.Length;
            value = default;
            if (end < text.Length && text[end] == '=')
            {
                int close = text[end..].IndexOf('>');
                if (close < 0) continue;
                value = text[(end + 1)..(end + close)];
                end += close;
            }
            if (end >= text.Length || text[end] != '>') continue;
            length = end + 1;
            name = candidate;
            return true;
        }
        length = 0;
        name = null;
        value = default;
        return false;
    }

    static void AppendColour(Color? colour, LineBuffer to)
    {
        if (colour is not { } c)
        {
            to.Append("\x1b[39m");
            return;
        }
        to.Append("\x1b[38;2;").Append((int)(c.R * 255)).Append(';').Append((int)(c.G * 255)).Append(';').Append((int)(c.B * 255)).Append('m');
    }
}

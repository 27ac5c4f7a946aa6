using System.Text;
using System.Text.RegularExpressions;

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Writes log lines to the console: rich-text colour and bold tags become terminal colours when the output is
/// a terminal, and are stripped otherwise.
/// </summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    readonly bool _ansi;
    readonly TextWriter _out;
    readonly LogLevel? _minimum;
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
    public void Write(LogLevel level, string message, object context)
    {
        if (_closed || _minimum is not { } minimum || level < minimum) return;
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        string text = _ansi ? ToAnsi(message) : MemoryLogSink.StripMarkup(message);
        if (_ansi && level != LogLevel.Info) prefix = (level == LogLevel.Error ? "\x1b[31m" : "\x1b[33m") + prefix + "\x1b[0m";
        try { _out.WriteLine(prefix + text); }
        catch (IOException) { _closed = true; }
    }

    [GeneratedRegex("<(/?)(color|b|i|size)(=[^>]*)?>")]
    private static partial Regex Tag();

    /// <summary>Turns colour and bold tags into 24-bit terminal colours; size tags are dropped.</summary>
    public static string ToAnsi(string text)
    {
        var colours = new Stack<string>();
        var sb = new StringBuilder();
        int last = 0;
        foreach (Match m in Tag().Matches(text))
        {
            sb.Append(text, last, m.Index - last);
            last = m.Index + m.Length;
            bool closing = m.Groups[1].Value == "/";
            switch (m.Groups[2].Value)
            {
                case "b": sb.Append(closing ? "\x1b[22m" : "\x1b[1m"); break;
                case "i": sb.Append(closing ? "\x1b[23m" : "\x1b[3m"); break;
                case "color":
                    if (closing)
                    {
                        if (colours.Count > 0) colours.Pop();
                        sb.Append(colours.Count > 0 ? colours.Peek() : "\x1b[39m");
                    }
                    else
                    {
                        string code = AnsiColour(m.Groups[3].Value.TrimStart('='));
                        colours.Push(code);
                        sb.Append(code);
                    }
                    break;
            }
        }
        sb.Append(text, last, text.Length - last);
        if (colours.Count > 0) sb.Append("\x1b[39m");
        return Tag().Replace(sb.ToString(), "");
    }

    static string AnsiColour(string value) =>
        Color.TryParseHex(value, out var c) ? $"\x1b[38;2;{(int)(c.R * 255)};{(int)(c.G * 255)};{(int)(c.B * 255)}m" : "\x1b[39m";
}

namespace Lanternfall.Engine;

/// <summary>The logger's rich-text markup (<c>&lt;b&gt;</c>, <c>&lt;color=#…&gt;</c>): how plain sinks leave it out.</summary>
public static class LogMarkup
{
    /// <summary>
    /// Appends <paramref name="text"/> without its tags: every '&lt;' up to the next '&gt;' goes; a '&lt;' with no
    /// '&gt;' after it stays, with the rest of the text.
    /// </summary>
    public static void AppendPlain(ReadOnlySpan<char> text, LineBuffer to)
    {
        while (true)
        {
            int open = text.IndexOf('<');
            int close = open < 0 ? -1 : text[open..].IndexOf('>');
            if (close < 0)
            {
                to.Append(text);
                return;
            }
            to.Append(text[..open]);
            text = text[(open + close + 1)..];
        }
    }

    /// <summary>The text without its tags; the same string when it has none.</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int open = text.IndexOf('<');
        if (open < 0 || text.IndexOf('>', open) < 0) return text;
        var buffer = new LineBuffer(text.Length);
        AppendPlain(text, buffer);
        return buffer.Span.ToString();
    }
}

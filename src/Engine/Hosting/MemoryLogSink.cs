using System.Text.RegularExpressions;

namespace Lanternfall.Engine.Hosting;

/// <summary>Keeps every log line with its markup stripped, for reports and tests.</summary>
public sealed partial class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Text)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public void Write(LogLevel level, string message, object context) => _lines.Add((level, StripMarkup(message)));

    public void Clear() => _lines.Clear();

    [GeneratedRegex("<[^>]*>", RegexOptions.Multiline)]
    private static partial Regex Markup();

    public static string StripMarkup(string text) => Markup().Replace(text ?? "", "");
}

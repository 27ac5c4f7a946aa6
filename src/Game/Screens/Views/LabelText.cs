using System.Text;

namespace Kettlebay;

/// <summary>Text for labels, which break lines only at '\n': long messages are broken here.</summary>
public static class LabelText
{
    /// <summary>
    /// Breaks <paramref name="aText"/> into lines of about <paramref name="aLineLength"/> characters at spaces, slashes
    /// or dots, so a long path or field name stays readable; line breaks already in the text are kept.
    /// </summary>
    public static string Wrap(string aText, int aLineLength)
    {
        var lines = new StringBuilder();
        int lineStart = 0, lastBreak = -1;
        for (int i = 0; i < aText.Length; i++)
        {
            if (aText[i] == '\n')
            {
                lines.Append(aText, lineStart, i + 1 - lineStart);
                lineStart = i + 1;
                lastBreak = -1;
                continue;
            }
            if (aText[i] is ' ' or '/' or '.') lastBreak = i;
            if (i - lineStart < aLineLength) continue;
            int cut = lastBreak > lineStart ? lastBreak + 1 : i;
            lines.Append(aText, lineStart, cut - lineStart).Append('\n');
            lineStart = cut;
            lastBreak = -1;
        }
        return lines.Append(aText, lineStart, aText.Length - lineStart).ToString();
    }
}

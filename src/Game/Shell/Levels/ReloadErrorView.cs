using System.Text;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Why F5 kept the old level: a panel across the top of the screen that stays until a reload succeeds.</summary>
public class ReloadErrorView : UIElement
{
    const int LineLength = 40;

    public UILabel message;

    public void Show(string text)
    {
        if (message != null) message.Text = Wrap(text);
    }

    /// <summary>Breaks the message into lines at spaces or slashes so a long path or field name stays readable.</summary>
    static string Wrap(string text)
    {
        var lines = new StringBuilder();
        int lineStart = 0, lastBreak = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is ' ' or '/' or '.') lastBreak = i;
            if (i - lineStart < LineLength) continue;
            int cut = lastBreak > lineStart ? lastBreak + 1 : i;
            lines.Append(text, lineStart, cut - lineStart).Append('\n');
            lineStart = cut;
            lastBreak = -1;
        }
        return lines.Append(text, lineStart, text.Length - lineStart).ToString();
    }
}

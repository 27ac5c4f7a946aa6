/*
 * Checks how log markup is treated by the two kinds of sink: MemoryLogSink strips it, and
 * ConsoleLogSink turns it into terminal codes. The static converter and a real Write must agree on
 * the same text.
 */
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Hosting;

public class LogMarkupTests
{
    /// <summary>
    /// A tag runs from a "&lt;" to the next "&gt;", so "&lt;y&lt;z&gt;" goes as one piece. A "&lt;"
    /// that no "&gt;" follows stays as text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <color=#ff0000>red</color>", "bold and red")]
    [InlineData("a < b", "a < b")]
    [InlineData("x<y<z>w", "xw")]
    [InlineData("<>", "")]
    [InlineData("open <tag", "open <tag")]
    public void Plain_sinks_leave_every_tag_out(string text, string plain)
    {
        Assert.Equal(plain, MemoryLogSink.StripMarkup(text));
        var memory = new MemoryLogSink();
        memory.Write(LogLevel.Info, text, null);
        Assert.Equal(plain, memory.Lines[0].Text);
    }

    /// <summary>
    /// Closing a colour restores the outer one, or the default (39) when none is open. Size tags
    /// vanish, while an unknown tag such as &lt;bold&gt; stays as text.
    /// </summary>
    [Theory]
    [InlineData("<b>x</b>", "\x1b[1mx\x1b[22m")]
    [InlineData("<i>x</i>", "\x1b[3mx\x1b[23m")]
    [InlineData("<color=#ff0000>r</color>", "\x1b[38;2;255;0;0mr\x1b[39m")]
    [InlineData("<color=#ff0000>r<color=#00ff00>g</color>r</color>", "\x1b[38;2;255;0;0mr\x1b[38;2;0;255;0mg\x1b[38;2;255;0;0mr\x1b[39m")]
    [InlineData("<color=#f00>left open", "\x1b[38;2;255;0;0mleft open\x1b[39m")]
    [InlineData("<color=nope>x</color>", "\x1b[39mx\x1b[39m")]
    [InlineData("x</color>y", "x\x1b[39my")]   // a closing with no opening
    [InlineData("<size=14>big</size> <bold> a<b", "big <bold> a<b")]
    public void A_terminal_sees_colour_and_bold_tags_as_its_own_codes(string text, string ansi)
    {
        Assert.Equal(ansi, ConsoleLogSink.ToAnsi(text));
        var terminal = new StringWriter();
        new ConsoleLogSink(ansi: true, output: terminal).Write(LogLevel.Info, text, null);
        Assert.Equal(ansi + terminal.NewLine, terminal.ToString());
    }
}

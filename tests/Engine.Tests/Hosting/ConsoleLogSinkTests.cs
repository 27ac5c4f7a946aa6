/*
 * Checks that ConsoleLogSink swallows the IOException of a dead terminal and then stops writing to
 * it, so logging cannot bring down the caller.
 */
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Hosting;

public class ConsoleLogSinkTests
{
    /// <summary>A console whose terminal is gone: every write fails as a closed terminal's does.</summary>
    sealed class ClosedTerminal : TextWriter
    {
        public int Writes;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void WriteLine(ReadOnlySpan<char> value)
        {
            // Counted before the throw, so a failed attempt shows up too. One attempt for two log
            // lines proves the second never reached the terminal.
            Writes++;
            throw new IOException("Input/output error");
        }
    }

    [Fact]
    public void A_console_whose_terminal_closed_is_let_go_without_failing_the_caller()
    {
        var terminal = new ClosedTerminal();
        var sink = new ConsoleLogSink(ansi: false, output: terminal);
        sink.Write(LogLevel.Info, "Focus: False", null);
        sink.Write(LogLevel.Warning, "later", null);
        Assert.Equal(1, terminal.Writes);
    }
}

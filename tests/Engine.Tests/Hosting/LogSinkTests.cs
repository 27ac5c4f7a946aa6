/*
 * Checks the console, file and memory sinks, and EngineLog, which passes lines on to the sinks
 * added to it. Some tests write to a sink directly; the others go through EngineLog. EngineLog and
 * FileFaults hold static state, so the tests that change it undo this in a finally block, or later
 * tests would inherit a sink or a write fault.
 */
using Lanternfall.Engine.Hosting;
using Lanternfall.Tests;

namespace Lanternfall.Engine.Tests.Hosting;

public class LogSinkTests
{
    [Theory]
    [InlineData(LogLevel.Info, "a|warning: b|error: c")]
    [InlineData(LogLevel.Warning, "warning: b|error: c")]
    [InlineData(LogLevel.Error, "error: c")]
    [InlineData(null, "")]
    public void The_console_shows_the_levels_from_its_minimum_up(LogLevel? minimum, string shown)
    {
        var output = new StringWriter();
        var sink = new ConsoleLogSink(ansi: false, output: output, minimum: minimum);
        sink.Write(LogLevel.Info, "<b>a</b>", null);
        sink.Write(LogLevel.Warning, "b", null);
        sink.Write(LogLevel.Error, "<color=#FF0000>c</color>", null);
        // Blank entries are dropped, so a null minimum, which shows nothing, gives an empty
        // string. Info lines carry no prefix, while the other two levels do.
        Assert.Equal(shown, string.Join("|", output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>d",
        "\x1b[38;2;255;0;0mr\x1b[38;2;0;255;0mg\x1b[38;2;255;0;0mr\x1b[39md")]  // a closed colour gives back the outer one
    [InlineData("<color=#0000FF>open", "\x1b[38;2;0;0;255mopen\x1b[39m")]        // one left open ends at the line's end
    [InlineData("<b>x</b><size=40>y</size>", "\x1b[1mx\x1b[22my")]
    public void Markup_becomes_terminal_colours(string markup, string ansi) => Assert.Equal(ansi, ConsoleLogSink.ToAnsi(markup));

    [Fact]
    public void The_log_file_starts_empty_without_markup_and_a_refused_write_stops_it_with_one_warning()
    {
        using var dir = new TempDir();
        var path = dir.File("game.log");
        File.WriteAllText(path, "last run\n");
        // The second sink is there to hear the file sink's warning, which cannot go into the file
        // that has just refused a write.
        var others = new MemoryLogSink();
        using var sink = new FileLogSink(path);
        EngineLog.AddSink(sink);
        EngineLog.AddSink(others);
        try
        {
            EngineLog.Info("<color=#FF0000>red</color> line");
            // Fails writes to this path only. The fault stays in place for "after" as well, so a
            // sink that kept trying would be refused again and could warn twice.
            FileFaults.OnWrite = p => p == path ? new IOException("No space left on device") : null;
            EngineLog.Info("refused");
            EngineLog.Info("after");
        }
        finally
        {
            FileFaults.OnWrite = null;
            EngineLog.RemoveSink(sink);
            EngineLog.RemoveSink(others);
        }
        Assert.False(sink.IsWriting);
        Assert.Single(others.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(path));
        // Closes the file before it is read. The using declaration disposes the sink once more at
        // the end, so Dispose has to stand being called twice.
        sink.Dispose();
        var lines = File.ReadAllLines(path);
        // A single line is left: "last run" is gone from this file and neither refused line
        // reached it. What precedes the level is not checked.
        Assert.EndsWith("Info    red line", Assert.Single(lines));
    }

    [Fact]
    public void A_warm_engine_line_allocates_nothing_and_one_far_longer_than_its_buffer_arrives_whole()
    {
        var memory = new MemoryLogSink();
        string longText = new('x', 5000);
        EngineLog.AddSink(memory);
        try
        {
            // Warms up the path, so that first-call costs fall outside the measurement. The loop
            // after it writes the same ten texts.
            for (int i = 0; i < 10; i++) EngineLog.Warning($"step {i} of {0.5f}");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) EngineLog.Warning($"step {i} of {0.5f}");
            // The counter covers the current thread only, so tests running on other threads do not
            // disturb it.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            EngineLog.Error($"[{longText}] {42}");
        }
        finally { EngineLog.RemoveSink(memory); }
        Assert.Equal("step 9 of 0.5", memory.Lines[^2].Text);
        Assert.Equal($"[{longText}] 42", memory.Lines[^1].Text);
    }

    [Fact]
    public void The_log_of_the_run_before_is_kept_and_a_log_without_end_stops_at_its_limit()
    {
        using var dir = new TempDir();
        var path = dir.File("game.log");
        File.WriteAllText(path, "the run that crashed\n");
        File.WriteAllText(dir.File("game.previous.log"), "the run before that\n");
        // Opening the sink puts the old content of game.log at PreviousPath, even though a log
        // from an earlier run was already kept. The using block closes the file before it is read.
        using (var sink = new FileLogSink(path, maxBytes: 4096))
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Warning, "the same warning every frame", null);

        Assert.Equal("the run that crashed\n", File.ReadAllText(FileLogSink.PreviousPath(path)));
        var lines = File.ReadAllLines(path);
        // The limit is not cut to the byte: the closing note may take the file a little past 4096,
        // so 200 bytes are allowed for it.
        Assert.InRange(new FileInfo(path).Length, 4000, 4096 + 200);
        Assert.Equal("The log reached 4 KB; the rest of this run's log is in the console only.", lines[^1]);
    }

    [Fact]
    public void The_report_log_stops_at_its_limit_with_a_note_and_keeps_the_lines_before()
    {
        var sink = new MemoryLogSink(maxChars: 100);
        for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, $"line {i:D4} of a long session", null);
        var lines = sink.Lines;
        Assert.Equal("line 0000 of a long session", lines[0].Text);
        Assert.Equal((LogLevel.Warning, MemoryLogSink.FullNote), lines[^1]);
        // A line has 27 characters, so three make 81 and a fourth would pass 100. Those three and
        // the note make four entries.
        Assert.Equal(4, lines.Count);
        sink.Clear();
        // Clear must also lift the full state; otherwise this line would be dropped like the ones
        // after the note.
        sink.Write(LogLevel.Info, "after the clear", null);
        Assert.Equal("after the clear", Assert.Single(sink.Lines).Text);
    }

    [Fact]
    public void A_logged_exception_is_an_error_line_and_is_announced()
    {
        LoggedExceptions.Expect("thrown here");
        var lines = new MemoryLogSink();
        Exception heard = null;
        // The event's second argument is ignored here; the sender is checked through the text of
        // the line instead.
        Action<Exception, object> hear = (e, _) => heard = e;
        EngineLog.AddSink(lines);
        EngineLog.ExceptionLogged += hear;
        var thrown = new InvalidOperationException("thrown here");
        try { EngineLog.Exception(thrown, "the sender"); }
        finally
        {
            EngineLog.ExceptionLogged -= hear;
            EngineLog.RemoveSink(lines);
        }
        // Listeners get the thrown object itself, while the sinks get a line built from its type
        // name, the sender and its message.
        Assert.Same(thrown, heard);
        var line = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("InvalidOperationException in the sender: thrown here", line.Text);
    }
}

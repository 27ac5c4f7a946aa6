/*
 * Pins down the static logger `A`: which calls get through its verbosity settings, the exact text
 * it composes, and what reaches the sinks. Tests set the logger's static fields, make a call and
 * read the lines gathered by `CapturedLog`. A forced call passes most verbosity limits but not the
 * `enabled` switch, and editor messages have a verbosity of their own. The allocation test swaps
 * the captured log for three real sinks to measure the whole path from interpolation to output.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Log;

public class LoggerTests
{
    public enum Call { Log, LogForce, Verbose, VerboseForce, Warning, Error }

    static void Send(Call call)
    {
        switch (call)
        {
            case Call.Log: A.Log("m"); break;
            case Call.LogForce: A.LogForce("m"); break;
            case Call.Verbose: A.Verbose("m"); break;
            // There is no public forced verbose call; the composer is public.
            case Call.VerboseForce:
                var r = A.CompileMessage(-1, false, A.LogKind.Normal, null, "m", true, null, true);
                // The composer only returns a result, so the test writes the message itself, and
                // only when `success` says that it passed the filter.
                if (r.success) EngineLog.Write(LogLevel.Info, r.message);
                break;
            case Call.Warning: A.Warning("m"); break;
            case Call.Error: A.Error("m"); break;
        }
    }

    /// <summary>
    /// Each row gives a level, a call and whether one line appears. Forcing carries `Log` past
    /// `Errors` and even `None`, while a plain `Error` is dropped at `None`. A forced verbose
    /// message is still dropped at `Normal` but written at `None`.
    /// </summary>
    [Theory]
    [InlineData(Verbosity.Verbose, Call.Log, true)]
    [InlineData(Verbosity.Verbose, Call.Verbose, true)]
    [InlineData(Verbosity.Normal, Call.Log, true)]
    [InlineData(Verbosity.Normal, Call.Verbose, false)]
    [InlineData(Verbosity.Normal, Call.VerboseForce, false)]
    [InlineData(Verbosity.ErrorsAndWarnings, Call.Log, false)]
    [InlineData(Verbosity.ErrorsAndWarnings, Call.LogForce, true)]
    [InlineData(Verbosity.ErrorsAndWarnings, Call.Warning, true)]
    [InlineData(Verbosity.ErrorsAndWarnings, Call.Error, true)]
    [InlineData(Verbosity.Errors, Call.Warning, false)]
    [InlineData(Verbosity.Errors, Call.Log, false)]
    [InlineData(Verbosity.Errors, Call.Error, true)]
    [InlineData(Verbosity.Errors, Call.LogForce, true)]
    [InlineData(Verbosity.None, Call.Error, false)]
    [InlineData(Verbosity.None, Call.LogForce, true)]
    [InlineData(Verbosity.None, Call.VerboseForce, true)]
    public void Verbosity_decides_what_is_written(Verbosity level, Call call, bool written)
    {
        using var log = new CapturedLog();
        A.verbosity = level;
        Send(call);
        Assert.Equal(written ? 1 : 0, log.Lines.Count);
    }

    [Fact]
    public void Disabled_logger_silences_forced_calls()
    {
        using var log = new CapturedLog();
        // The switch ranks above forcing: with the logger disabled, even forced calls write
        // nothing.
        A.enabled = false;
        A.LogForce("m");
        A.Important.HighForce("m");
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Editor_messages_follow_editor_verbosity()
    {
        using var log = new CapturedLog();
        // The two settings are opposed, first one way and then the other, so a call that followed
        // the wrong one would add or lose a line.
        A.verbosity = Verbosity.None;
        A.editorVerbosity = Verbosity.Normal;
        A.Editor.Log("shown");
        A.Log("hidden");
        A.verbosity = Verbosity.Normal;
        A.editorVerbosity = Verbosity.Errors;
        A.Editor.Warning("hidden");
        Assert.Equal("[Editor] shown", log.Single());
    }

    /// <summary>
    /// The expected texts show how the parts nest. A sender comes before the arrow in its own
    /// colour, and a null sender leaves out both name and arrow. A message colour wraps the whole
    /// line, and works the same with or without the leading hash.
    /// </summary>
    [Theory]
    [InlineData("plain", "LevelManager", "<color=#6b854a>LevelManager</color> ► plain")]
    [InlineData("verbose", "LevelManager", "<color=#666666><color=#6b854a>LevelManager</color> ► verbose</color>")]
    [InlineData("important", "Game", "<b><color=#f4c560><size=14>★ </size></color></b><b><color=#785814>Game</color> ► important</b>")]
    [InlineData("high", null, "<b><color=#f4c560><size=14>★ </size></color></b><size=14><b>high</b></size>")]
    [InlineData("colour", null, "<color=#ff0000>colour</color>")]
    [InlineData("colourHash", null, "<color=#ff0000>colourHash</color>")]
    [InlineData("editor", "S", "<color=#ff0000>[Editor] <color=#6b854a>S</color> ► editor</color>")]
    [InlineData("interpolated", "S", "<color=#6b854a>S</color> ► n=7 at 1.5 [ab   ] [   ab] 0042 Runner")]
    [InlineData("interpolatedWarning", null, "n=7 at 1.5 [ab   ] [   ab] 0042 Runner")]
    public void Composed_texts(string kind, string sender, string expected)
    {
        using var log = new CapturedLog();
        A.verbosity = Verbosity.Verbose;
        A.editorVerbosity = Verbosity.Verbose;
        switch (kind)
        {
            case "plain": A.Log("plain", sender); break;
            case "verbose": A.Verbose("verbose", sender); break;
            case "important": A.Important.Log("important", sender); break;
            case "high": A.Important.High("high", sender); break;
            case "colour": A.Log("colour", sender, null, "ff0000"); break;
            case "colourHash": A.Log("colourHash", sender, null, "#ff0000"); break;
            case "editor": A.Editor.Log("editor", sender, null, "ff0000"); break;
            // Covers the format features an interpolated message has to keep: -5 pads `ab` on the
            // right, 5 pads it on the left, `D4` turns 42 into 0042, and the scene object prints
            // as its name.
            case "interpolated": A.Log($"n={7} at {1.5f} [{"ab",-5}] [{"ab",5}] {42:D4} {Runner}", sender); break;
            case "interpolatedWarning": A.Warning($"n={7} at {1.5f} [{"ab",-5}] [{"ab",5}] {42:D4} {Runner}"); break;
        }
        Assert.Equal(expected, log.Single());
    }

    static readonly SceneObject Runner = new("Runner");

    [Fact]
    public void A_warm_interpolated_line_reaches_every_sink_without_allocating()
    {
        using var dir = new TempDir();
        var memory = new MemoryLogSink();
        // Declared after `dir`, so it is disposed before it, and the log file is closed by the
        // time the directory's own cleanup runs.
        using var file = new FileLogSink(dir.File("log.txt"));
        var console = new ConsoleLogSink(ansi: true, output: new StreamWriter(Stream.Null));
        using var log = new CapturedLog();
        // Takes the captured log out, so that the three sinks below are the ones measured.
        EngineLog.RemoveSink(log);
        foreach (var sink in new ILogSink[] { memory, file, console }) EngineLog.AddSink(sink);
        try
        {
            A.verbosity = Verbosity.Normal;
            void Line(int i) => A.Log($"MenController OnContact collision={Runner} hit {i} at {i * 0.5f}", "Crowd", null, "ff8800");
            // A warm-up: the first lines may allocate while buffers and caches are set up, so they
            // are sent before the counter is read.
            for (int i = 0; i < 20; i++) Line(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Line(i);
            // The counter covers the calling thread alone, and twenty lines through all three
            // sinks must add zero bytes to it.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // The sink list is static, so these sinks would go on receiving lines from later tests
            // if a failed check skipped the removal.
            foreach (var sink in new ILogSink[] { memory, file, console }) EngineLog.RemoveSink(sink);
        }
        // The last line has i = 19, and 19 * 0.5 gives 9.5. The stored text has no colour tags,
        // although the call passed a colour.
        Assert.Equal("Crowd ► MenController OnContact collision=Runner hit 19 at 9.5", memory.Lines[^1].Text);
        Assert.EndsWith("Info    Crowd ► MenController OnContact collision=Runner hit 19 at 9.5", File.ReadAllLines(dir.File("log.txt"))[^1]);
    }

    [Fact]
    public void Levels_and_stripping()
    {
        using var log = new CapturedLog();
        A.stripHtmlTags = true;
        A.Warning("careful", "Ads");
        A.Error("broken");
        // With stripping on, the sender and arrow remain but their markup is gone. Without a
        // sender the message stands alone.
        Assert.Equal(new[] { (LogLevel.Warning, "Ads ► careful"), (LogLevel.Error, "broken") }, log.Lines);
    }

    [Fact]
    public void Assert_composes_without_logging_or_stopping()
    {
        using var log = new CapturedLog();
        A.Assert(false, "never", "S");
        // The condition states the failure: `true` is the call that composes a text. Asking for a
        // break as well must not stop the test run.
        A.Assert(true, "missing thing", "Loader", null, aBreak: true);
        Assert.Empty(log.Lines);
        Assert.Equal("<b>Loader</b> ► missing thing", A.LastAssertText);
    }
}

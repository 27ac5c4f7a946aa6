/*
 * Checks that trouble with the data directory costs at most the saved progress, and that one
 * directory serves one running copy at a time. Faults are made for real, with folders, pipes or
 * overlong names, or injected through the FileFaults hooks, which return an exception to raise or
 * null to let the access through. The tests then read the log, the preferences in memory and the
 * file on disk, where sessionsCount shows whether an earlier save was read and a new one made. The
 * hooks are static, so Dispose clears them after each test.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>A data directory that cannot be used never stops the game, and two runs never share one.</summary>
public class DataDirectoryTests : IDisposable
{
    /// <summary>
    /// The 7 sessions are the yardstick: a boot that reads this file counts 8, and one that cannot
    /// read it counts 1.
    /// </summary>
    const string Stored = "{\"version\": 1, \"entries\": {\"coins\": {\"int\": 500}, \"sessionsCount\": {\"int\": 7}}}";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a root of
    /// its own.
    /// </summary>
    readonly string _root = GameRun.NewDataDir();

    public void Dispose()
    {
        // A hook left set would go on failing file access in whichever test runs next in this
        // process.
        FileFaults.OnRead = null;
        FileFaults.OnWrite = null;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    bool Under(string path, string folder) => Path.GetFullPath(path).StartsWith(Path.GetFullPath(folder));

    [Theory]
    [InlineData("file in its place", 7)]
    [InlineData("path too long", 7)]
    [InlineData("read-only disk", 8)]
    [InlineData("full disk", 8)]
    [InlineData("preferences unreadable", 7)]
    public void TheGamePlaysWithProgressInMemoryAndOneWarning(string fault, int sessionsInMemory)
    {
        string dataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(dataDir);
        string prefs = Path.Combine(dataDir, "preferences.json");
        File.WriteAllText(prefs, Stored);
        // What the warning must mention: the folder, except where a single file is at fault and
        // its own path is expected.
        string named = dataDir;
        switch (fault)
        {
            case "file in its place":
                // The folder has to go first, since a file cannot be written at a path that a
                // folder holds. The stored preferences go with it, so there is nothing to compare
                // afterwards.
                Directory.Delete(dataDir, true);
                File.WriteAllText(dataDir, "not a folder");
                break;
            case "path too long":
                // A name of 300 characters is over the 255 that common file systems allow. The
                // variable prefs still points into the first folder, whose file must stay
                // untouched.
                dataDir = Path.Combine(_root, new string('d', 300));
                named = dataDir;
                break;
            case "read-only disk":
                FileFaults.OnWrite = p => Under(p, dataDir) ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
                break;
            case "full disk":
                FileFaults.OnWrite = p => Under(p, dataDir) ? new IOException("No space left on device") : null;
                break;
            case "preferences unreadable":
                // Reads fail for this one path and writes are not hooked, so the final comparison
                // proves that the game did not overwrite a save it could not read.
                FileFaults.OnRead = p => p == prefs ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
                named = prefs;
                break;
        }
        string before = File.Exists(prefs) ? File.ReadAllText(prefs) : null;

        using (var run = GameRun.Boot(dataDir: dataDir))
        {
            run.RunSeconds(2);
            Assert.NotNull(run.Find<Kettlebay.LevelManager>().LastScene);
            // The parameter is not the expected count itself: rows with 7 expect 1, as the stored
            // file was out of reach, and rows with 8 expect the stored 7 plus this session.
            Assert.Equal(sessionsInMemory == 7 ? 1 : 8, run.World.Preferences.GetInt("sessionsCount"));
            Assert.False(run.World.Preferences.IsSavedToDisk);
            // Single fails on two lines as well as on none, so a warning repeated at each failed
            // save would be caught.
            var warning = Assert.Single(run.Log.Lines, l => l.Level != LogLevel.Info);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains(named, warning.Text);
        }
        // Nothing on disk was replaced by less, and a refused write left no half file.
        if (before != null) Assert.Equal(before, File.ReadAllText(prefs));
        if (Directory.Exists(dataDir)) Assert.Empty(Directory.GetFiles(dataDir, "*.new"));
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderIsRefusedAndAKilledOneDoesNotBlock()
    {
        string dataDir = Path.Combine(_root, "data");
        using (RunningGame.StartAndWaitForFirstSave(dataDir))
        {
            var error = new StringWriter();
            Assert.Equal(2, GameLauncher.Run(["--headless", "--frames", "1", "--data-dir", dataDir], error));
            Assert.Equal($"Lanternfall is already running with the data directory {dataDir}; close that copy first, or give this one another folder with --data-dir.",
                error.ToString().Trim());
        }
        // The first copy has ended with the block above, and its claim on the folder must have
        // ended with it.
        Assert.Equal(0, GameLauncher.Run(["--headless", "--frames", "1", "--data-dir", dataDir], TextWriter.Null));
    }

    [Theory]
    [InlineData("preferences.json")]
    [InlineData("notifications.json")]
    [InlineData("remote-config.json")]
    [InlineData("analytics.jsonl")]
    [InlineData(DataDirectoryClaim.LockFileName)]
    public void A_pipe_in_place_of_a_data_file_neither_holds_the_start_nor_ends_the_run(string file)
    {
        // The test needs the mkfifo command, which Windows does not have.
        if (OperatingSystem.IsWindows()) return;
        string dataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(dataDir);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dataDir, file))) mkfifo.WaitForExit();
        // Starts at a value that is not a success status, so a run that never returned cannot pass
        // the check below.
        int status = -1;
        // Before the mend the open waited for a writer that never comes.
        Lanternfall.Tests.Bounded.Run(() => status = GameLauncher.Run(["--headless", "--frames", "30", "--data-dir", dataDir], TextWriter.Null));
        Assert.Equal(0, status);
        // A save must be readable afterwards, also in the row where the pipe stood at this very
        // path.
        Assert.Equal(1, PreferencesStore.Open(Path.Combine(dataDir, "preferences.json")).GetInt("sessionsCount"));
    }

    [Fact]
    public void A_lock_file_deleted_while_the_game_runs_still_keeps_a_second_copy_out()
    {
        string dataDir = Path.Combine(_root, "data");
        using (RunningGame.StartAndWaitForFirstSave(dataDir))
        {
            // The claim has to hold without the file's name in the folder, since a second copy
            // would find no lock file there.
            File.Delete(Path.Combine(dataDir, DataDirectoryClaim.LockFileName));
            Assert.Equal(2, GameLauncher.Run(["--headless", "--frames", "1", "--data-dir", dataDir], TextWriter.Null));
        }
        // Each run lets go of the folder as it ends: the next one, in this same process, takes it.
        for (int run = 0; run < 2; run++)
            Assert.Equal(0, GameLauncher.Run(["--headless", "--frames", "1", "--data-dir", dataDir], TextWriter.Null));
    }

    [Fact]
    public void ASaveThatFailedIsMadeByALaterOneOnceTheDiskRecovers()
    {
        string dataDir = Path.Combine(_root, "data");
        using var run = GameRun.Boot(dataDir: dataDir);
        // Set after the boot and without a look at the path, so from here each write that goes
        // through the hook fails.
        FileFaults.OnWrite = p => new IOException("No space left on device");
        run.RunSeconds(1);
        Assert.False(run.World.Preferences.IsSavedToDisk);
        FileFaults.OnWrite = null;
        // Writing back what was just loaded changes no progress; it only gives the store a reason
        // to save again.
        Kettlebay.SaveBoxLoader.Write(Kettlebay.SaveBoxLoader.Load());
        Assert.Equal(1, PreferencesStore.Open(Path.Combine(dataDir, "preferences.json")).GetInt("sessionsCount"));
        // However many saves failed during that second, one warning is logged, followed by one
        // line when saving works again.
        Assert.Single(run.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be saved"));
        Assert.Single(run.Log.Lines, l => l.Text.Contains("saved again"));
    }

    [Fact]
    public void ALogFileTheDiskRefusesStopsWithOneWarningAndTheGameGoesOn()
    {
        string dataDir = Path.Combine(_root, "data");
        string log = Path.Combine(dataDir, "lanternfall.log");
        using var run = GameRun.Boot(dataDir: dataDir);
        // Two frames pass before the fault is set, so the log fails in the middle of a run and not
        // at its start.
        run.RunFrames(2);
        FileFaults.OnWrite = p => p == log ? new IOException("No space left on device") : null;
        run.RunSeconds(2);
        Assert.NotNull(run.Find<Kettlebay.LevelManager>().LastScene);
        var warning = Assert.Single(run.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Contains(log, warning.Text);
        Assert.Contains("No space left on device", warning.Text);
    }

    /// <summary>
    /// The rows give a list with a null entry, an object in place of the list, and a date that does
    /// not parse. A null content puts a folder at the file's path.
    /// </summary>
    [Theory]
    [InlineData("notifications.json", "[null]")]
    [InlineData("notifications.json", "{\"Id\": 1}")]
    [InlineData("notifications.json", "[{\"Id\": 1, \"FireAtUtc\": \"tomorrow\"}]")]
    [InlineData("notifications.json", null)]
    [InlineData("analytics.jsonl", null)]
    [InlineData("remote-config.json", null)]
    public void ADamagedServiceFileIsAWarningNamingItAndTheSaveIsMade(string file, string content)
    {
        string dataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, file);
        // No content: a folder where the file should be, which cannot be read or written.
        if (content == null) Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);

        using (var run = GameRun.Boot(dataDir: dataDir))
        {
            run.RunFrames(3);
            // Going to the background schedules the reminders, which writes their file.
            run.World.Application.IsFocused = false;
            run.RunFrames(2);
            var problems = run.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
            // The joined lines are the failure message, so a wrong count shows which problems were
            // logged.
            Assert.True(problems.Count == 1 && problems[0].Contains(path), string.Join("\n", problems));
        }
        Assert.Equal(1, PreferencesStore.Open(Path.Combine(dataDir, "preferences.json")).GetInt("sessionsCount"));
    }

    [Fact]
    public void ARelativeXdgDataHomeIsIgnoredSoTheSaveDoesNotMoveWithTheWorkingDirectory()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so its value is kept here and put back in the
        // finally block, even when an assertion fails.
        string kept = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            string home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", DataDirectory.AppFolder);
            foreach (var (xdg, expected) in new[] { ("relative/data", home), ("", home), (_root, Path.Combine(_root, DataDirectory.AppFolder)) })
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
                Assert.Equal(expected, DataDirectory.Resolve());
            }
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", kept); }
    }
}

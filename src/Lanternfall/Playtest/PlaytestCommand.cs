using System.CommandLine;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Playtest;

/// <summary>
/// <c>playtest [--level N | --all] [--out DIR]</c>: the bot plays each level headless, searches for a winning
/// schedule, measures its room for error and a human-like win rate, prints a line per level and the table with
/// the curve check, and writes each winning schedule as an input script. Status 0 when every level was won and
/// the curve holds, 1 when not, 2 when refused.
/// </summary>
public static class PlaytestCommand
{
    public sealed record Options(int[] Levels, bool All, string Out, int Workers, double Budget, int Players, string ContentRoot, int Seed);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var level = new Option<string>("--level") { Description = "Play level N of the levels list (1-based)." };
        var all = new Option<bool>("--all") { Description = "Play every level of the levels list (the default)." };
        var outDir = new Option<string>("--out") { Description = "Folder for the winning input scripts and the table.", DefaultValueFactory = _ => "playtest" };
        var workers = new Option<string>("--workers") { Description = "Headless games side by side (default: the processor count, at most 8)." };
        var budget = new Option<string>("--budget") { Description = "Seconds of search per level (default 30)." };
        var players = new Option<string>("--players") { Description = "Human-like players per level for the win rate (default 48)." };
        var content = new Option<string>("--content") { Description = "Content folder to play (default: the one beside the program)." };
        var seed = new Option<string>("--seed") { Description = "Seed of every game the bot plays (default 0, as headless runs); written into the scripts." };
        // A child process of the playtest: plays the schedules it reads on standard input.
        var worker = new Option<bool>("--worker") { Hidden = true };
        var command = new Command("playtest", "Lanternfall playtest: a bot proves each level winnable and measures how hard it is.")
        {
            level, all, outDir, workers, budget, players, content, seed, worker,
        };
        // Under the program's name, so the help's usage line reads "Lanternfall playtest [options]".
        var root = new RootCommand { command };
        var faults = new List<string>();
        Options options = null;
        bool serve = false;
        command.SetAction(result =>
        {
            var check = new CommandLine.ValueCheck(faults);
            int? n = check.Whole("--level", result.GetValue(level), 1, 1000, "a whole level number from 1 up");
            options = new Options(n is int one ? [one] : [], result.GetValue(all) || n == null,
                check.NotEmpty("--out", result.GetValue(outDir)),
                check.Whole("--workers", result.GetValue(workers), 1, 64, "a whole number of games from 1 to 64") ?? Math.Min(8, Environment.ProcessorCount),
                check.Whole("--budget", result.GetValue(budget), 1, 3600, "a whole number of seconds from 1 to 3600") ?? 30,
                check.Whole("--players", result.GetValue(players), 1, 10000, "a whole number of players from 1 to 10000") ?? 48,
                check.NotEmpty("--content", result.GetValue(content)),
                check.Whole("--seed", result.GetValue(seed), int.MinValue, int.MaxValue, $"a whole number from {int.MinValue} to {int.MaxValue}") ?? GameSession.HeadlessSeed);
            if (n != null && result.GetValue(all)) faults.Add("--level: give --level N or --all, not both");
            if (options.ContentRoot != null && !Directory.Exists(options.ContentRoot)) faults.Add($"--content: \"{options.ContentRoot}\" is not a folder");
            serve = result.GetValue(worker);
            return 0;
        });
        var parse = root.Parse(["playtest", .. args]);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) error.WriteLine(e.Message + " (playtest --help lists the options)");
            return CommandLine.Refused;
        }
        int status = parse.Invoke(new InvocationConfiguration { Output = output });
        if (faults.Count > 0)
        {
            foreach (var f in faults) error.WriteLine(f);
            return CommandLine.Refused;
        }
        if (options == null) return status; // --help
        if (serve) return PlayWorkers.Serve(options.ContentRoot, Console.In, output);
        // Checked now, not after the whole run has played.
        if (LaunchPaths.CanWriteInto(options.Out) is { } fault)
        {
            error.WriteLine($"--out: \"{options.Out}\" cannot be written ({fault})");
            return CommandLine.Refused;
        }

        List<string> scenes;
        try { scenes = LevelScenes(options.ContentRoot); }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            error.WriteLine($"playtest: the levels list does not load: {e.Message}");
            return CommandLine.Refused;
        }
        if (scenes.Count == 0)
        {
            error.WriteLine("playtest: the levels list has no levels, so there is nothing to play");
            return CommandLine.Refused;
        }
        if (options.Levels.Any(l => l > scenes.Count))
        {
            error.WriteLine($"--level: \"{options.Levels[0]}\" is not accepted; the levels list has {scenes.Count} levels");
            return CommandLine.Refused;
        }
        var levels = options.All ? Enumerable.Range(1, scenes.Count).ToArray() : options.Levels;
        // A level that does not load would only look unwinnable after a whole search.
        var unloadable = Unloadable(options.ContentRoot, levels, scenes);
        if (unloadable.Count > 0)
        {
            foreach (var line in unloadable) error.WriteLine($"playtest: {line}");
            return CommandLine.Refused;
        }
        output.WriteLine($"Playtest of {levels.Length} level(s) with {options.Workers} games side by side");
        using var games = new PlayWorkers(options.Workers, options.ContentRoot);
        var results = levels.Select(l => PlayLevel(games, l, scenes[l - 1], options, output)).ToList();
        return Finish(results, options, output, error);
    }

    static LevelPlaytest PlayLevel(PlayWorkers games, int level, string scene, Options options, TextWriter output)
    {
        output.WriteLine($"Level {level} ({scene}): searching…");
        var search = new ScheduleSearch { Budget = TimeSpan.FromSeconds(options.Budget), Progress = line => output.WriteLine("  " + line) };
        var result = LevelPlaytest.Run(level, scene, games.For(level, options.Seed), search, options.Players, games.Seeded(level, options.Seed));
        output.WriteLine(result.Summary());
        if (result.Search.Won)
        {
            var path = Path.Combine(options.Out, Path.GetFileName(scene) + ".win.json");
            LiftedAfterTheWin(result).ToScript(options.Seed).Save(path);
            output.WriteLine($"  winning schedule: {Path.GetFullPath(path)}");
        }
        return result;
    }

    /// <summary>
    /// The plan with the finger lifted a second after the win, so a replay leaves the pointer free for the
    /// debriefing's buttons.
    /// </summary>
    static HoldSchedule LiftedAfterTheWin(LevelPlaytest result)
    {
        var plan = result.Plan;
        if (plan.Toggles.Count % 2 == 0) return plan;
        return plan.Then(Math.Max(result.PlanOutcome.Time, plan.Toggles[^1]) + 1);
    }

    static int Finish(List<LevelPlaytest> results, Options options, TextWriter output, TextWriter error)
    {
        var table = LevelPlaytest.TableHeader + "\n" + string.Join("\n", results.Select(r => r.TableRow()));
        output.WriteLine();
        output.WriteLine(table);
        var faults = new List<string>();
        foreach (var r in results.Where(r => !r.Search.Won)) faults.Add($"level {r.Level} ({r.Scene}): no winning schedule found in {options.Budget} s");
        // The curve is a property of the whole list; a single level has none.
        if (options.All) faults.AddRange(DifficultyCurve.Check(results.Select(r => r.WinRate).ToList()));
        output.WriteLine();
        output.WriteLine(faults.Count == 0 ? (options.All ? "Every level won; the curve holds." : "Won.") : "Not passed:");
        foreach (var f in faults) output.WriteLine("- " + f);
        Directory.CreateDirectory(options.Out);
        File.WriteAllText(Path.Combine(options.Out, "playtest.md"), table + "\n");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>The scene of each level of the levels list, read in a scratch world so no game code runs.</summary>
    public static List<string> LevelScenes(string contentRoot = null) =>
        InScratchWorld(contentRoot, library => library.Load<Kettlebay.LevelsPreset>("Kettlebay/LevelsPreset").levels.Select(l => l?.sceneName).ToList());

    /// <summary>Why each of these levels does not load, its scene built away from any world the game runs in.</summary>
    static List<string> Unloadable(string contentRoot, int[] levels, List<string> scenes) => InScratchWorld(contentRoot, library =>
    {
        var faults = new List<string>();
        foreach (int level in levels)
        {
            string scene = scenes[level - 1];
            if (string.IsNullOrWhiteSpace(scene)) { faults.Add($"level {level}: its entry of the levels list names no scene"); continue; }
            try { library.CheckScene(scene); }
            catch (ContentException e) { faults.Add($"level {level} ({scene}) does not load: {e.Message}"); }
        }
        return faults;
    });

    static T InScratchWorld<T>(string contentRoot, Func<ContentLibrary, T> read)
    {
        var previous = World.Current;
        try
        {
            foreach (var assembly in GameAssemblies.All) TypeRegistry.Register(assembly);
            return read(new World().AddModule(new ContentLibrary(contentRoot ?? ContentLibrary.FindRoot())));
        }
        finally { previous?.MakeCurrent(); }
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lanternfall.Playtest;

/// <summary>
/// Several headless games side by side: the engine keeps one current world per process, so each game is a child
/// process of this program (<c>playtest --worker</c>) that plays one schedule after another, each on a fresh game.
/// A request goes down its standard input as one line, the level number, the seed and the schedule; the outcome
/// comes back as one line starting "@@ ". The workers outlive a level, so a run over the whole list starts them once.
/// </summary>
public sealed class PlayWorkers : IDisposable
{
    public readonly record struct Request(int Level, int Seed, HoldSchedule Schedule);

    public const string ReplyPrefix = "@@ ";

    readonly List<Worker> _workers = new();

    public PlayWorkers(int count, string contentRoot = null)
    {
        for (int i = 0; i < count; i++) _workers.Add(new Worker(contentRoot));
    }

    public int Count => _workers.Count;

    /// <summary>The workers as a player of one level with one seed.</summary>
    public ILevelPlayer For(int level, int seed = GameSession.HeadlessSeed) => new LevelView(this, level, seed);

    /// <summary>The workers playing one level in games seeded past <paramref name="seed"/>.</summary>
    public SeededPlays Seeded(int level, int seed) => plays => PlayAll(plays.Select(p => new Request(level, seed + p.SeedOffset, p.Schedule)).ToList());

    sealed class LevelView(PlayWorkers workers, int level, int seed) : ILevelPlayer
    {
        public PlayOutcome[] PlayAll(IReadOnlyList<HoldSchedule> schedules) => workers.PlayAll(schedules.Select(s => new Request(level, seed, s)).ToList());
    }

    /// <summary>Plays every schedule, each worker taking the next one as it becomes free.</summary>
    public PlayOutcome[] PlayAll(IReadOnlyList<Request> schedules)
    {
        var results = new PlayOutcome[schedules.Count];
        int next = -1;
        var faults = new ConcurrentQueue<Exception>();
        var threads = _workers.Select(worker => new Thread(() =>
        {
            try
            {
                for (int i = Interlocked.Increment(ref next); i < schedules.Count; i = Interlocked.Increment(ref next))
                    results[i] = worker.Ask(schedules[i]);
            }
            catch (Exception e) { faults.Enqueue(e); }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (!faults.IsEmpty) throw new AggregateException("a playtest worker failed", faults);
        return results;
    }

    /// <summary>One child process, its standard error kept (the last lines) to say why it ended.</summary>
    sealed class Worker : IDisposable
    {
        const int KeptLines = 20;
        readonly Process _process;
        readonly Queue<string> _errors = new();

        public Worker(string contentRoot)
        {
            var (program, prefix) = ThisProgram();
            var info = new ProcessStartInfo(program) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix) info.ArgumentList.Add(a);
            info.ArgumentList.Add("playtest");
            info.ArgumentList.Add("--worker");
            if (contentRoot != null)
            {
                info.ArgumentList.Add("--content");
                info.ArgumentList.Add(Path.GetFullPath(contentRoot));
            }
            _process = Process.Start(info) ?? throw new InvalidOperationException("a playtest worker did not start");
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (_errors)
                {
                    _errors.Enqueue(e.Data);
                    if (_errors.Count > KeptLines) _errors.Dequeue();
                }
            };
            _process.BeginErrorReadLine();
        }

        public PlayOutcome Ask(Request request)
        {
            _process.StandardInput.WriteLine($"{request.Level} {request.Seed} {request.Schedule}");
            _process.StandardInput.Flush();
            while (_process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith(ReplyPrefix, StringComparison.Ordinal)) return PlayOutcome.Parse(line[ReplyPrefix.Length..]);
            _process.WaitForExit(5000);
            lock (_errors)
                throw new InvalidOperationException($"a playtest worker ended (status {(_process.HasExited ? _process.ExitCode : -1)}): {string.Join(" | ", _errors)}");
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000)) _process.Kill();
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }

    /// <summary>This program as a command: its own executable, or the runtime with its assembly (a test or `dotnet run`).</summary>
    static (string Program, string[] Prefix) ThisProgram()
    {
        var assembly = typeof(PlayWorkers).Assembly.Location;
        var process = Environment.ProcessPath;
        bool host = process == null || Path.GetFileNameWithoutExtension(process) is "dotnet" or "testhost";
        return host || Path.GetFileNameWithoutExtension(process) != Path.GetFileNameWithoutExtension(assembly)
            ? ("dotnet", ["exec", assembly])
            : (process, []);
    }

    /// <summary>The worker's side: plays each schedule read from standard input until it closes.</summary>
    public static int Serve(string contentRoot, TextReader input, TextWriter output)
    {
        var players = new Dictionary<(int, int), LevelPlayer>();
        while (input.ReadLine() is { } line)
        {
            var parts = line.Split(' ', 3);
            if (parts.Length < 3) continue;
            int level = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), seed = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (!players.TryGetValue((level, seed), out var player)) players[(level, seed)] = player = new LevelPlayer(level, contentRoot, seed);
            output.WriteLine(ReplyPrefix + player.Play(HoldSchedule.Parse(parts[2])));
            output.Flush();
        }
        return 0;
    }

    public void Dispose()
    {
        foreach (var w in _workers) w.Dispose();
        _workers.Clear();
    }
}

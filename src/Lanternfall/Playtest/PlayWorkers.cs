using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lanternfall.Playtest;

/// <summary>
/// Several headless games side by side: the engine keeps one current world per process, so each game is a child
/// process of this program (<c>playtest --worker</c>) that plays one schedule after another, each on a fresh game.
/// A schedule goes down its standard input as one line; the outcome comes back as one line starting "@@ ".
/// </summary>
public sealed class PlayWorkers : ILevelPlayer, IDisposable
{
    public const string ReplyPrefix = "@@ ";

    readonly List<Process> _workers = new();

    public PlayWorkers(int level, int count, string contentRoot = null)
    {
        for (int i = 0; i < count; i++) _workers.Add(Start(level, contentRoot));
    }

    public int Count => _workers.Count;

    /// <summary>Plays every schedule, each worker taking the next one as it becomes free.</summary>
    public PlayOutcome[] PlayAll(IReadOnlyList<HoldSchedule> schedules)
    {
        var results = new PlayOutcome[schedules.Count];
        int next = -1;
        var faults = new ConcurrentQueue<Exception>();
        var threads = _workers.Select(worker => new Thread(() =>
        {
            try
            {
                for (int i = Interlocked.Increment(ref next); i < schedules.Count; i = Interlocked.Increment(ref next))
                    results[i] = Ask(worker, schedules[i]);
            }
            catch (Exception e) { faults.Enqueue(e); }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (!faults.IsEmpty) throw new AggregateException("a playtest worker failed", faults);
        return results;
    }

    static PlayOutcome Ask(Process worker, HoldSchedule schedule)
    {
        worker.StandardInput.WriteLine(schedule.ToString());
        worker.StandardInput.Flush();
        while (worker.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(ReplyPrefix, StringComparison.Ordinal)) return PlayOutcome.Parse(line[ReplyPrefix.Length..]);
        throw new InvalidOperationException($"a playtest worker ended (status {(worker.HasExited ? worker.ExitCode : -1)}): {worker.StandardError.ReadToEnd()}");
    }

    static Process Start(int level, string contentRoot)
    {
        var (program, prefix) = ThisProgram();
        var info = new ProcessStartInfo(program) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) info.ArgumentList.Add(a);
        info.ArgumentList.Add("playtest");
        info.ArgumentList.Add("--worker");
        info.ArgumentList.Add("--level");
        info.ArgumentList.Add(level.ToString());
        if (contentRoot != null)
        {
            info.ArgumentList.Add("--content");
            info.ArgumentList.Add(Path.GetFullPath(contentRoot));
        }
        return Process.Start(info) ?? throw new InvalidOperationException("a playtest worker did not start");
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
    public static int Serve(int level, string contentRoot, TextReader input, TextWriter output)
    {
        var player = new LevelPlayer(level, contentRoot);
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            output.WriteLine(ReplyPrefix + player.Play(HoldSchedule.Parse(line)));
            output.Flush();
        }
        return 0;
    }

    public void Dispose()
    {
        foreach (var w in _workers)
        {
            try
            {
                w.StandardInput.Close();
                if (!w.WaitForExit(5000)) w.Kill();
            }
            catch (InvalidOperationException) { }
            w.Dispose();
        }
        _workers.Clear();
    }
}

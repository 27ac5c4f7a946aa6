// Start-up of the game's window, measured from outside and from the game's own log line.
//
//   xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run bench/startup.cs -- [--runs N] [--modes published,run,built]
//
// Modes: "published" publishes the game into a temporary folder (as the README says) and starts it from another
// folder; "run" is the README's play command, `dotnet run --project src/Lanternfall`, on a warm tree; "built" is
// the program that command builds, started directly. Every launch asks for two frames and ends by itself.
// For each mode it prints min, median and max of:
//   window (log), world (log): the game's "Window shown … and first frame … after start" line, measured from the
//                              game process's start (the kernel's start time, 10 ms steps);
//   window mapped (outside):   from the launch to the X server mapping a window (an X client watching the root);
//   world line (outside):      from the launch to that log line reaching this program;
//   exit (outside):            from the launch to the process's end.
// One launch per mode goes first and is not counted, so the tree is built and the disk cache warm.
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

int runs = 15;
var modes = new List<string> { "published", "run", "built" };
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: runs = n; i++; break;
        case "--modes" when i + 1 < args.Length: modes = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).ToList(); break;
        default:
            Console.Error.WriteLine("usage: dotnet run bench/startup.cs -- [--runs N] [--modes published,run,built]");
            return 2;
    }
}
var unknown = modes.Except(new[] { "published", "run", "built" }).ToList();
if (unknown.Count > 0) { Console.Error.WriteLine($"unknown mode: {string.Join(", ", unknown)}"); return 2; }

var repo = FindRepository();
var temp = Directory.CreateTempSubdirectory("lanternfall-startup-").FullName;
var maps = new MapWatcher();
if (!maps.Start()) { Console.Error.WriteLine("no X display: run under xvfb-run (see the first lines of this file)"); return 2; }

try
{
    foreach (var mode in modes)
    {
        var (program, programArgs) = Prepare(mode);
        var dataDir = Path.Combine(temp, "data-" + mode);
        var samples = new List<Sample>();
        for (int i = 0; i <= runs; i++)
        {
            var s = Launch(program, programArgs.Concat(new[] { "--frames", "2", "--data-dir", dataDir }), temp);
            if (s == null) return 1;
            if (i > 0) samples.Add(s);
        }
        Console.WriteLine($"\n{mode}: {Describe(program, programArgs)}  ({runs} launches)");
        Console.WriteLine($"  {"",-24} {"min",7} {"median",7} {"max",7}");
        Row("window (log)", samples.Select(s => s.WindowLog));
        Row("world (log)", samples.Select(s => s.WorldLog));
        Row("window mapped (outside)", samples.Select(s => s.MappedOutside));
        Row("world line (outside)", samples.Select(s => s.WorldLineOutside));
        Row("exit (outside)", samples.Select(s => s.ExitOutside));
    }
    return 0;
}
finally
{
    try { Directory.Delete(temp, true); } catch (IOException) { }
}

(string, string[]) Prepare(string mode)
{
    switch (mode)
    {
        case "published":
            var output = Path.Combine(temp, "published");
            Console.WriteLine($"publishing into {output} …");
            var publish = Process.Start("dotnet", new[]
            {
                "publish", Path.Combine(repo, "src", "Lanternfall"), "-c", "Release", "-o", output,
                "--artifacts-path", Path.Combine(temp, "publish-build"), "-nologo", "-v", "q",
            })!;
            publish.WaitForExit();
            if (publish.ExitCode != 0) throw new InvalidOperationException("dotnet publish failed");
            return (Path.Combine(output, OperatingSystem.IsWindows() ? "Lanternfall.exe" : "Lanternfall"), Array.Empty<string>());
        case "run":
            return ("dotnet", new[] { "run", "--project", Path.Combine(repo, "src", "Lanternfall"), "--" });
        default:
            var build = Process.Start("dotnet", new[] { "build", Path.Combine(repo, "src", "Lanternfall"), "-nologo", "-v", "q" })!;
            build.WaitForExit();
            return (Path.Combine(repo, "src", "Lanternfall", "bin", "Debug", "net10.0", OperatingSystem.IsWindows() ? "Lanternfall.exe" : "Lanternfall"), Array.Empty<string>());
    }
}

Sample Launch(string program, IEnumerable<string> programArgs, string workingDirectory)
{
    var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
    foreach (var a in programArgs) info.ArgumentList.Add(a);
    var line = new Regex(@"Window shown (\d+) ms and first frame (\d+) ms after start");
    var sample = new Sample();
    var output = new System.Text.StringBuilder();
    long launched = Stopwatch.GetTimestamp();
    using var process = new Process { StartInfo = info };
    process.OutputDataReceived += (_, e) =>
    {
        if (e.Data == null) return;
        lock (output) output.AppendLine(e.Data);
        var m = line.Match(e.Data);
        if (!m.Success || sample.WorldLineOutside > 0) return;
        sample.WorldLineOutside = Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
        sample.WindowLog = double.Parse(m.Groups[1].Value);
        sample.WorldLog = double.Parse(m.Groups[2].Value);
    };
    process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
    process.Start();
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    if (!process.WaitForExit(120_000))
    {
        process.Kill(entireProcessTree: true);
        Console.Error.WriteLine("a launch did not end within 120 s");
        return null;
    }
    process.WaitForExit();
    sample.ExitOutside = Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
    sample.MappedOutside = maps.FirstAfter(launched) is long mapped ? Stopwatch.GetElapsedTime(launched, mapped).TotalMilliseconds : double.NaN;
    if (process.ExitCode != 0 || sample.WorldLineOutside == 0)
    {
        Console.Error.WriteLine($"the launch failed (exit code {process.ExitCode}, start-up line {(sample.WorldLineOutside > 0 ? "seen" : "missing")}):\n{output}");
        return null;
    }
    return sample;
}

static void Row(string name, IEnumerable<double> values)
{
    var v = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
    if (v.Count == 0) { Console.WriteLine($"  {name,-24} {"-",7}"); return; }
    Console.WriteLine($"  {name,-24} {v[0],7:F0} {v[v.Count / 2],7:F0} {v[^1],7:F0}  ms");
}

static string Describe(string program, string[] programArgs) => string.Join(' ', new[] { program }.Concat(programArgs));

static string FindRepository([System.Runtime.CompilerServices.CallerFilePath] string self = "")
{
    for (var dir = new DirectoryInfo(Path.GetDirectoryName(self)!); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Lanternfall.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("no Lanternfall.slnx above " + self);
}

sealed class Sample
{
    public double WindowLog, WorldLog, MappedOutside, WorldLineOutside, ExitOutside;
}

/// <summary>An X client that notes the time of every window mapped on the root, on its own thread.</summary>
sealed class MapWatcher
{
    const long SubstructureNotifyMask = 1L << 19;
    const int MapNotify = 19;
    readonly List<long> _maps = new();

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, IntPtr ev);

    public bool Start()
    {
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { return false; }
        if (display == IntPtr.Zero) return false;
        XSelectInput(display, XDefaultRootWindow(display), SubstructureNotifyMask);
        XFlush(display);
        new Thread(() =>
        {
            var ev = Marshal.AllocHGlobal(256);
            while (true)
            {
                XNextEvent(display, ev);
                if (Marshal.ReadInt32(ev) == MapNotify) lock (_maps) _maps.Add(Stopwatch.GetTimestamp());
            }
        }) { IsBackground = true }.Start();
        return true;
    }

    public long? FirstAfter(long timestamp)
    {
        lock (_maps)
            foreach (var t in _maps)
                if (t >= timestamp) return t;
        return null;
    }
}

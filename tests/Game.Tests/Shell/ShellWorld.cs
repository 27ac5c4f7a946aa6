using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>
/// A world as the start scene gives it to the shell: the real content, preferences and service records in a fresh
/// data directory, a wall clock the test moves, and the log kept for inspection.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "lanternfall-shell-" + Guid.NewGuid().ToString("N")[..8]);
    public World World { get; private set; }
    public ServiceContext Services { get; private set; }
    public MemoryLogSink Log { get; } = new();
    public DateTime UtcNow { get; set; } = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);

    public ShellWorld()
    {
        Directory.CreateDirectory(DataDir);
        TypeRegistry.Register(typeof(Kettlebay.StatsWrapper).Assembly);
        EngineLog.AddSink(Log);
        Relaunch();
    }

    /// <summary>A new run of the program on the same data directory.</summary>
    public void Relaunch(string openedFromNotification = null)
    {
        World?.Preferences.Save();
        World = new World();
        World.Preferences = PreferencesStore.Open(Path.Combine(DataDir, "preferences.json"));
        World.AddModule(new ContentLibrary(ContentLibrary.FindRoot()));
        if (openedFromNotification != null) World.Application.LaunchOptions["opened-from-notification"] = openedFromNotification;
        Services = Lanternfall.Engine.Services.Install(World, DataDir, () => UtcNow);
        Log.Clear();
    }

    public void WriteRemoteConfig(string json) => File.WriteAllText(Path.Combine(DataDir, "remote-config.json"), json);

    /// <summary>Builds an object with the given components, lets <paramref name="setup"/> set fields, then wakes it.</summary>
    public SceneObject Spawn(string name, Action<SceneObject> setup, params Type[] components)
    {
        var obj = World.CreateDormant(name, World.ActiveScene);
        foreach (var t in components) obj.AddComponent(t);
        setup?.Invoke(obj);
        World.MakeLive(obj);
        return obj;
    }

    public SceneObject Spawn(string name, params Type[] components) => Spawn(name, null, components);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.RunFrame(1 / 60.0);
    }

    public void SetFocus(bool focused)
    {
        World.Application.IsFocused = focused;
        Frames(1);
    }

    public bool Logged(LogLevel level, string part) => Log.Lines.Any(l => l.Level == level && l.Text.Contains(part));

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

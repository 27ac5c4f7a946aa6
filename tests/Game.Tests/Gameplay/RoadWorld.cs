using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>
/// A road level built from a small scene file over the real templates: a temporary content folder whose
/// resources are the game's own and whose one scene is the fixture. Frames run at 1/60 s with 0.02 s steps.
/// </summary>
public sealed class RoadWorld : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "lanternfall-road-" + Guid.NewGuid().ToString("N")[..8]);

    public World World { get; } = new();
    public Scene Scene { get; }

    public RoadWorld(string sceneJson)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "resources"), Path.Combine(ContentLibrary.FindRoot(), "resources"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Fixture.json"), sceneJson);
        TypeRegistry.Register(typeof(Kettlebay.Game).Assembly);
        World.MakeCurrent();
        World.Random.Seed(1);
        World.AddModule(new ContentLibrary(_root));
        World.AddModule(new PhysicsWorld());
        World.AddModule(new TweenSystem());
        World.AddModule(new UISystem());
        Scene = ContentLibrary.Current.LoadScene("Fixture");
        World.ActiveScene = Scene;
    }

    /// <summary>A level of one straight road along +Z from z = 0 to <paramref name="roadEnd"/>, the runner at z = 2
    /// and the finish at <paramref name="finishZ"/>, with <paramref name="extra"/> objects beside them.</summary>
    public static RoadWorld Level(float roadEnd = 60, float finishZ = 40, string extra = "", string roads = null, string runnerRoads = "")
    {
        roads ??= $$"""{ "name": "Road 1", "components": [ { "type": "Road", "points": [[0, 0, 0], [0, 0, {{roadEnd / 2}}], [0, 0, {{roadEnd}}]] } ] }""";
        return new RoadWorld($$"""
        { "objects": [ { "name": "Stage", "children": [
          { "name": "Ground", "tag": "ground", "position": [0, -0.5, 50], "components": [ { "type": "BoxCollider", "size": [100, 1, 200] } ] },
          { "template": "Gameplay/CameraRig", "name": "Camera", "position": [0, 6.5, -5.5],
            "overrides": { ".": { "components": { "CameraFollowTargetController": { "Target": "Stage/Runner", "RotationTarget": "Stage/Runner/LookPoint" } } } } },
          { "name": "Roads", "children": [ {{roads}} ] },
          { "template": "Gameplay/Runner", "name": "Runner", "position": [0, 0, 2],
            "overrides": { ".": { "components": { "PlayerController": { "CameraFollowTarget": "Stage/Camera", "FailController": "Stage/Flow/Fail", "Roads": [{{runnerRoads}}] } } } } },
          { "name": "Flow", "children": [
            { "name": "Start", "components": [ { "type": "StartController", "PlayerController": "Stage/Runner", "CameraFollowTarget": "Stage/Camera", "WinController": "Stage/Flow/Win", "FailController": "Stage/Flow/Fail" } ] },
            { "name": "Win", "components": [ { "type": "WinController", "CameraFollow": "Stage/Camera", "PlayerController": "Stage/Runner", "WinTriggerDetect": "Stage/Finish/Volume", "FailController": "Stage/Flow/Fail", "WinWffect": "Stage/Finish/Confetti" } ] },
            { "name": "Fail", "components": [ { "type": "FailController", "PlayerController": "Stage/Runner", "WinController": "Stage/Flow/Win", "CameraFollow": "Stage/Camera" } ] } ] },
          { "template": "Gameplay/LevelCanvas", "name": "Level Canvas" },
          { "template": "Gameplay/Props/FinishGate", "name": "Finish", "position": [0, 0, {{finishZ}}] },
          {{extra}}
        ] } ] }
        """);
    }

    public T Find<T>(string path = null) where T : class =>
        path == null ? World.FindFirst<T>(includeInactive: true) : Scene.FindByPath(path)?.GetComponent<T>();

    public PlayerController Runner => Find<PlayerController>();
    public ERMovingPerformer Mover => Find<ERMovingPerformer>("Stage/Runner");
    public StartController Start => Find<StartController>();
    public WinController Win => Find<WinController>();
    public FailController Fail => Find<FailController>();

    public RoadWorld Frames(int n)
    {
        World.MakeCurrent();
        for (int i = 0; i < n; i++) World.RunFrame(1 / 60.0);
        return this;
    }

    /// <summary>Frames of one physics step each.</summary>
    public RoadWorld Steps(int n)
    {
        World.MakeCurrent();
        for (int i = 0; i < n; i++) World.RunFrame(Time.FixedDeltaTime);
        return this;
    }

    public RoadWorld Seconds(double s) => Frames((int)System.Math.Round(s * 60));

    /// <summary>The finger on the level's touch panel, as the left mouse button or a touch gives it.</summary>
    public RoadWorld Hold(bool held)
    {
        UIManager.Current.GetController<TouchPanelCanvas>().OnPress(held);
        return this;
    }

    /// <summary>Waits out the start delay and taps: the level is playing and the runner runs.</summary>
    public RoadWorld StartRunning() => Seconds(0.6).Hold(true).Frames(1);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

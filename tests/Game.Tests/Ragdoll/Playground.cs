using System.Globalization;
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>
/// The ragdoll playground booted headless through the real session, with the spawner and the debris off and the
/// bystander standing still, so that mouse clicks can be aimed at bones by where they are on screen.
/// </summary>
internal sealed class Playground : IDisposable
{
    public readonly GameRun Run;
    public readonly PlayerControl Player;
    public readonly Character Controlled;
    public readonly Character Bystander;

    public Playground(bool busy = false, int seed = 1)
    {
        Run = GameRun.Boot(s => { s.Scene = "Demo/Ragdoll"; s.Seed = seed; });
        Player = Run.Find<PlayerControl>();
        Controlled = new Character(Run.World.Find("Ragdoll/Player"));
        Bystander = new Character(Run.World.Find("Ragdoll/Bystander"));
        if (!busy)
        {
            Run.Find<DemoSceneController>().Enabled = false;
            Bystander.Controller.GetComponent<AIControl>().Enabled = false;
        }
        Run.RunSeconds(1);
    }

    public Actor ActorOf(Character c) => c.Controller.GetComponent<Actor>();

    public void Seconds(double seconds) => Run.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds or the seconds are up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60f && !condition(); i++) Run.RunFrames(1);
        return condition();
    }

    /// <summary>Plays script events (JSON objects, frames counted from now), then runs on to the given frame count.</summary>
    public void Play(int frames, params string[] events) =>
        Run.RunFrames(frames, InputScript.Parse("{ \"events\": [" + string.Join(",", events) + "] }"));

    /// <summary>The script position of a world point: screen fractions from the bottom-left.</summary>
    public (float X, float Y) ScreenOf(Vector3 world)
    {
        Run.World.MakeCurrent();
        var p = Camera.Main.WorldToScreenPoint(world);
        return (p.X / Screen.Width, p.Y / Screen.Height);
    }

    static string F(float v) => v.ToString("0.#####", CultureInfo.InvariantCulture);

    /// <summary>A left click (a shot) on a bone, aimed where the bone is now.</summary>
    public void Shoot(Character c, HumanBone bone)
    {
        var (x, y) = ScreenOf(c.Bone(bone).transform.Position);
        Play(10, $$"""{ "frame": 0, "pointer": "down", "x": {{F(x)}}, "y": {{F(y)}} }""", """{ "frame": 1, "pointer": "up" }""");
    }

    /// <summary>A right click on a bone (or the mouse where it is, when none is given).</summary>
    public void RightClick(Character c = null, HumanBone bone = HumanBone.Chest)
    {
        var move = c == null ? null : MoveTo(c.Bone(bone).transform.Position);
        var events = new List<string>();
        if (move != null) events.Add(move);
        events.Add("""{ "frame": 0, "key": "MouseRight" }""");
        events.Add("""{ "frame": 1, "key": "MouseRight", "held": false }""");
        Play(10, events.ToArray());
    }

    public string MoveTo(Vector3 world)
    {
        var (x, y) = ScreenOf(world);
        return $$"""{ "frame": 0, "pointer": "move", "x": {{F(x)}}, "y": {{F(y)}} }""";
    }

    public void Press(string key, params string[] more) =>
        Play(10, [$$"""{ "frame": 0, "key": "{{key}}" }""", $$"""{ "frame": 1, "key": "{{key}}", "held": false }""", .. more]);

    public static List<string> Reasons(Character c) => c.Controller.stateChanges.Select(s => s.Reason).ToList();

    public void Dispose() => Run.Dispose();
}

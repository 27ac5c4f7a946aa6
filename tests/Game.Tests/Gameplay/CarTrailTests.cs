/*
 * Plays level 7 with its winning input script and watches the trail on each frame once the car has
 * pieces. The stop callback does the checking: it notes the first fault and ends the run, and the
 * asserts after the run report it.
 */
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>The car player's trail: a fixed set of pieces made with the level, laid again oldest first under the car.</summary>
public class CarTrailTests
{
    /// <summary>
    /// Finds the pieces as the template's siblings of the same name, leaving out the template
    /// itself.
    /// </summary>
    static List<Transform> Pieces(CarPlayer car)
    {
        var parent = car.Transform.Parent;
        var pieces = new List<Transform>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == car.TrackTemplate.SceneObject.Name && child != car.TrackTemplate) pieces.Add(child);
        }
        return pieces;
    }

    [Fact]
    public void TheTrailKeepsItsSixtyFourPiecesAndLaysTheOldestAgainUnderTheCar()
    {
        using var run = GameRun.Boot(s => s.Level = 7);
        var script = InputScript.Load(Path.Combine(ContentLibrary.FindRoot(), "scenes", "Levels", "Level7.win.json"));
        double end = script.Events.Max(e => e.Time ?? 0);
        string fault = null;
        int checkedFrames = 0;
        // Host.Run is called directly here, without the RunFrames wrapper that would make the
        // world current.
        run.World.MakeCurrent();
        run.Host.Run(new HeadlessOptions
        {
            Frames = (int)(end * 60),
            Script = script,
            StopWhen = _ =>
            {
                var car = run.Find<CarPlayer>();
                // Until the level has loaded there is no car or trail to judge; false lets the run
                // go on.
                if (car == null || Pieces(car).Count == 0) return false;
                var pieces = Pieces(car);
                var at = car.Transform.Position;
                // Distance is measured on the ground plane, ignoring height. Min throws on an
                // empty sequence, so at least one piece must be active.
                float nearest = pieces.Where(p => p.SceneObject.ActiveSelf)
                    .Min(p => new System.Numerics.Vector2(p.Position.X - at.X, p.Position.Z - at.Z).Length());
                checkedFrames++;
                if (pieces.Count != 64) fault = $"{pieces.Count} pieces";
                else if (nearest > 1.5f) fault = $"the nearest piece lies {nearest} m from the car";
                return fault != null;
            },
        });
        Assert.Null(fault);
        // Guards against a pass that checked nothing: over ten seconds of frames must have been
        // judged.
        Assert.True(checkedFrames > 60 * 10);
        // Level 7's run lays well over 64 pieces of 1.4 m, so every piece has been laid.
        Assert.All(Pieces(run.Find<CarPlayer>()), p => Assert.True(p.SceneObject.ActiveSelf));
    }
}

using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>Every listed level won by its script while no solid shape hides the runner from the camera.</summary>
public class RunnerInSightTests
{
    // A blade sweeping through the sight line for a few frames is a glimpse; a shape that stays is a hidden runner.
    const int GlimpseFrames = 6;

    [Theory]
    [MemberData(nameof(LevelTableTests.Levels), MemberType = typeof(LevelTableTests))]
    public void NoSolidShapeStandsBetweenTheCameraAndTheRunnersMiddleForMoreThanAGlimpse(int level)
    {
        using var run = GameRun.Boot(s => s.Level = level);
        var script = InputScript.Load(Path.Combine(ContentLibrary.FindRoot(), "scenes", "Levels", $"Level{level}.win.json"));
        double end = script.Events.Max(e => e.Time ?? 0);
        var spans = new Dictionary<string, (int Last, int Length, int Longest)>();
        int frame = 0;
        run.World.MakeCurrent();
        run.Host.Run(new HeadlessOptions
        {
            Frames = (int)((end + 4) * 60),
            Script = script,
            StopWhen = _ =>
            {
                frame++;
                var camera = Camera.Main;
                var runner = camera?.KeepVisible;
                if (runner == null) return false;
                var middle = runner.Position + camera.KeepVisibleOffset;
                foreach (var r in run.World.FindAll<MeshRenderer>())
                {
                    // Marked shapes turn see-through while they hide it; the runner's own body is what is seen.
                    if (!r.Enabled || r.FadeWhenOccluding || r.Transform.IsChildOf(runner)) continue;
                    if (!Occlusion.Hides(r, camera.Transform.Position, middle, 0f)) continue;
                    var path = r.SceneObject.HierarchyPath;
                    var span = spans.GetValueOrDefault(path);
                    int length = span.Last == frame - 1 ? span.Length + 1 : 1;
                    spans[path] = (frame, length, Math.Max(length, span.Longest));
                }
                return false;
            },
        });
        var hiding = spans.Where(s => s.Value.Longest > GlimpseFrames).Select(s => $"{s.Key} for {s.Value.Longest} frames up to {s.Value.Last}");
        Assert.Empty(hiding);
    }
}

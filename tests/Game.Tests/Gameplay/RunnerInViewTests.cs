using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>
/// Every listed level won by its script while the camera keeps the runner in view: on the screen (the headless
/// screen has the window's portrait shape) and not hidden behind a solid shape.
/// </summary>
public class RunnerInViewTests
{
    // A blade sweeping through the sight line for a few frames is a glimpse; a shape that stays is a hidden runner.
    const int GlimpseFrames = 6;
    // The body's joints (its parts' centres) stay this far inside the screen's edges, as a share of the screen.
    const float EdgeMargin = 0.01f;

    [Theory]
    [MemberData(nameof(LevelTableTests.Levels), MemberType = typeof(LevelTableTests))]
    public void TheCameraKeepsTheRunnerOnScreenAndInSightOnTheWayToTheFinish(int level)
    {
        using var run = GameRun.Boot(s => s.Level = level);
        var script = InputScript.Load(Path.Combine(ContentLibrary.FindRoot(), "scenes", "Levels", $"Level{level}.win.json"));
        double end = script.Events.Max(e => e.Time ?? 0);
        var hiddenBy = new Dictionary<string, (int Last, int Length, int Longest)>();
        var offScreen = new List<string>();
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
                var eye = camera.Transform.Position;
                var middle = runner.Position + camera.KeepVisibleOffset;
                foreach (var r in run.World.FindAll<MeshRenderer>())
                {
                    if (!r.Enabled) continue;
                    if (r.Transform.IsChildOf(runner))
                    {
                        var at = camera.WorldToViewportPoint(r.Transform.Position);
                        if (at.Z <= 0 || at.X < EdgeMargin || at.X > 1 - EdgeMargin || at.Y < EdgeMargin || at.Y > 1 - EdgeMargin)
                            offScreen.Add($"frame {frame}: {r.SceneObject.Name} at ({at.X:F2}, {at.Y:F2})");
                        continue;
                    }
                    // Marked shapes turn see-through while they hide it.
                    if (r.FadeWhenOccluding || !Occlusion.Hides(r, eye, middle, 0f)) continue;
                    var path = r.SceneObject.HierarchyPath;
                    var span = hiddenBy.GetValueOrDefault(path);
                    int length = span.Last == frame - 1 ? span.Length + 1 : 1;
                    hiddenBy[path] = (frame, length, Math.Max(length, span.Longest));
                }
                return false;
            },
        });
        Assert.True(frame > 60 * end, "the level ended early");
        Assert.Empty(offScreen.Take(5));
        Assert.Empty(hiddenBy.Where(h => h.Value.Longest > GlimpseFrames).Select(h => $"{h.Key} for {h.Value.Longest} frames up to {h.Value.Last}"));
    }
}

using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>A level's steady play allocates nothing: no garbage, so no collector pause, however long it runs.</summary>
public class LevelAllocationTests
{
    /// <summary>Plays the level by its winning script; the frames from its first second to two seconds after the
    /// script's last event that allocated, as "game seconds: bytes".</summary>
    static List<string> AllocatingFrames(int level)
    {
        var script = InputScript.Load(Path.Combine(ContentLibrary.FindRoot(), "scenes", "Levels", $"Level{level}.win.json"));
        int frames = (int)((script.Events.Max(e => e.Time ?? 0) + 2) * 60);
        using var run = GameRun.Boot(s => s.Level = level);
        var world = run.World;
        world.MakeCurrent();
        world.Application.IsHeadless = true;
        world.Screen.SetSize(828, 1792);
        var allocating = new List<string>(frames);
        double time = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            script.Apply(world, frame, time);
            time += 1.0 / 60;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(1.0 / 60);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame >= 60 && bytes != 0) allocating.Add($"{(frame + 1) / 60.0:F2} s: {bytes} B");
        }
        Assert.True(run.Find<Kettlebay.WinController>().HasWon, $"level {level} won by its script");
        return allocating;
    }

    [Theory]
    [InlineData(9)]  // physics cars crashing, bystanders knocked over and lying, a stretch switched off
    [InlineData(10)] // three roads, every kind of obstacle, pickups taken
    public void A_warm_level_allocates_nothing_once_past_its_first_second(int level)
    {
        // The first play meets every method, static cache and pool of the process once, as a player's first level does.
        AllocatingFrames(level);
        Assert.Empty(AllocatingFrames(level));
    }
}

using System.Numerics;
using Kettlebay;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>The self-running demo of falls, played headless for a minute.</summary>
public class RagdollFallsSceneTests
{
    [Fact]
    public void For_a_minute_every_character_keeps_falling_and_each_fall_starts_from_where_it_first_stood()
    {
        using var run = GameRun.Boot(s => s.Scene = "Demo/RagdollFalls");
        var cycles = run.World.FindAll<FallCycle>().ToList();
        var homes = cycles.ToDictionary(c => c, c => c.character.Transform.Position);
        var farthest = cycles.ToDictionary(c => c, _ => 0f);
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            run.RunFrames(1);
            // Standing before a fall (the pause): back where it first stood, not a fall's length further off.
            foreach (var c in cycles.Where(c => c.Pausing))
                farthest[c] = MathF.Max(farthest[c], Vector3.Distance(homes[c], c.character.Transform.Position));
        }
        Assert.Equal(3, cycles.Count);
        Assert.All(cycles, c => Assert.True(c.Cycles >= 3, $"{c.GetType().Name}: {c.Cycles} falls, {c.Missed} missed"));
        Assert.All(cycles, c => Assert.True(farthest[c] < 0.1f, $"{c.GetType().Name} stood {farthest[c]:F2} m from its place between falls"));
    }
}

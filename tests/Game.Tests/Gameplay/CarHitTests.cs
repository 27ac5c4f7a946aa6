using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>The car player of level 7 hit by its crossing traffic: knocked aside onto the ground, never thrown up.</summary>
public class CarHitTests
{
    [Fact]
    public void ATrafficHitKnocksThePlayersCarAsideWhereItComesToRest()
    {
        // Holding from a spread of moments meets the crossing cars at different points of their bodies, whatever
        // the level's timings are tuned to.
        int hits = 0;
        for (double hold = 1.0; hold <= 4.0; hold += 0.25)
        {
            using var run = GameRun.Boot(s => s.Level = 7);
            int start = (int)(hold * 60) + 2;
            run.RunFrames(start, new InputScript(new[] { new InputScript.Event(hold, null, "down", 0.5f, 0.3f, Key.None, null, null) }));
            var player = run.Find<CarPlayer>();
            var body = player.GetComponent<PhysicsBody>();
            float highest = float.MinValue;
            for (int frame = start; frame < 20 * 60; frame++)
            {
                run.RunFrames(1);
                if (!body.IsKinematic) highest = MathF.Max(highest, body.Position.Y);
            }
            if (body.IsKinematic) continue;
            hits++;
            Assert.True(highest < 1f, $"holding from {hold} s: the hit car rose to {highest} m");
            Assert.True(body.Velocity.Length() < 0.5f, $"holding from {hold} s: the hit car still moves at {body.Velocity} at 20 s");
        }
        Assert.True(hits > 0, "no hold met the traffic");
    }
}

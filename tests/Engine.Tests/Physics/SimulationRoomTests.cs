using System.Numerics;
using Lanternfall.Tests;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>The room given to the simulation library's own bookkeeping before play needs it.</summary>
public class SimulationRoomTests
{
    [Fact]
    public void The_library_still_has_every_collection_the_room_sizes()
    {
        // Renamed or gone after an upgrade, the room only warns and play allocates again as bodies first meet.
        Assert.Empty(SimulationRoom.Missing);
    }

    /// <summary>
    /// Boxes dropped in a row and in a stack, and one thrown down swept: the library meets its first contacts (the
    /// ground's contact set) and sweeps (its sweep queries), merges the stack's islands (their body sets, the island
    /// pool) and puts them all to sleep in one step (its sleep queue). Returns the bytes allocated after the first
    /// step.
    /// </summary>
    static long FirstLandingAndSleep(out PhysicsScene scene)
    {
        var s = scene = new PhysicsScene();
        s.Ground();
        var boxes = new List<PhysicsBody>();
        for (int i = 0; i < 8; i++) boxes.Add(s.Box($"row {i}", new Vector3(i * 1.5f - 6f, 0.6f, 3f), Vector3.One));
        for (int i = 0; i < 4; i++) boxes.Add(s.Box($"stack {i}", new Vector3(0, 0.55f + i * 1.05f, 0), Vector3.One));
        var swept = s.Box("swept", new Vector3(5f, 4f, -3f), Vector3.One);
        swept.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        swept.Velocity = new Vector3(0, -30f, 0);
        boxes.Add(swept);
        s.Step();
        long allocated = Allocations.Of(() => s.Step(400));
        Assert.All(boxes, b => Assert.True(b.IsSleeping, $"{b.SceneObject.Name} asleep"));
        return allocated;
    }

    [Fact]
    public void A_fresh_world_meets_its_first_contacts_merges_and_sleep_without_allocating()
    {
        // The first world meets every method and static cache once; the later ones start with the library's
        // collections as empty as the first did. A missing room allocates in every world alike; the least of three
        // keeps out a count thrown off once by a collection another thread set off on a loaded machine.
        FirstLandingAndSleep(out _);
        long least = long.MaxValue;
        for (int i = 0; i < 3 && least > 0; i++) least = Math.Min(least, FirstLandingAndSleep(out _));
        Assert.Equal(0L, least);
    }
}

/*
 * Checks ray, sphere and capsule casts and the overlap query against one fixed row of three
 * spheres. Lane builds the row, and the static Physics calls then find it, although the tests drop
 * the returned scene. No step is run in between, so queries must see colliders as soon as they are
 * created. Expected distances follow from the sphere centres and their radius of 0.5.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public class QueryTests
{
    static PhysicsScene Lane()
    {
        // Along +Z: a trigger at 2, a solid sphere on layer 9 at 4, a solid sphere on the default layer at 6.
        var s = new PhysicsScene();
        s.Sphere("trigger", new Vector3(0, 0, 2), 0.5f, trigger: true);
        s.Sphere("layer9", new Vector3(0, 0, 4), 0.5f, layer: 9);
        s.Sphere("plain", new Vector3(0, 0, 6), 0.5f);
        return s;
    }

    [Theory]
    [InlineData(Physics.AllLayers, QueryTriggers.Collide, "trigger", 1.5f)]
    [InlineData(Physics.AllLayers, QueryTriggers.Ignore, "layer9", 3.5f)]
    [InlineData(~(1 << 9), QueryTriggers.Ignore, "plain", 5.5f)]
    [InlineData(1 << 9, QueryTriggers.Collide, "layer9", 3.5f)]
    public void RaycastRespectsLayerMaskAndTriggerSwitch(int mask, QueryTriggers triggers, string expected, float distance)
    {
        Lane();
        // The nearest collider that passes both filters wins. With layer 9 masked out and triggers
        // ignored only the sphere at 6 is left, hit on its near side at 6 - 0.5 = 5.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask, triggers));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(hit.Normal.Z < -0.99f);
    }

    [Fact]
    public void RaycastMissesBeyondItsDistanceAndIgnoresWhatItStartsIn()
    {
        Lane();
        // The trigger's near side is at 1.5, so a ray of 1.4 ends just short of it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 1.4f, Physics.AllLayers, QueryTriggers.Collide));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        // Starts at the centre of the layer 9 sphere, which must not count as a hit, so the ray
        // goes on to the next one.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 4), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("plain", hit.Collider.Name);
    }

    [Fact]
    public void RaycastAllSphereCastAndOverlapSeeTheSameWorld()
    {
        Lane();
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers, QueryTriggers.Collide);
        Assert.Equal(new[] { "trigger", "layer9", "plain" }, all.Select(h => h.Collider.Name));

        // The path runs 0.8 beside the row. The spheres touch when their centres are 0.5 + 0.5 = 1
        // apart, which leaves 0.6 along Z, so the hit comes at about 4 - 0.6 = 3.4.
        Assert.True(Physics.SphereCast(new Vector3(0, 0.8f, 0), 0.5f, Vector3.UnitZ, out var hit, 100f, Physics.AllLayers, QueryTriggers.Ignore));
        Assert.Equal("layer9", hit.Collider.Name);
        Assert.InRange(hit.Distance, 3.2f, 3.6f);

        // The capsule lies across the path and meets the sphere head on: 4 - 0.5 - 0.25 = 3.25.
        Assert.True(Physics.CapsuleCast(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.25f, Vector3.UnitZ, out hit, 100f, Physics.AllLayers, QueryTriggers.Ignore));
        Assert.Equal("layer9", hit.Collider.Name);
        Assert.Equal(3.25f, hit.Distance, 2);

        var near = Physics.OverlapSphere(new Vector3(0, 0, 5), 1.2f, Physics.AllLayers, QueryTriggers.Ignore);
        // Sorted by name first, so this checks which colliders are found and not their order.
        Assert.Equal(new[] { "layer9", "plain" }, near.Select(c => c.Name).OrderBy(n => n));
    }
}

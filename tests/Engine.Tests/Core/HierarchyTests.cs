/*
 * Pins down the behaviour of Transform and SceneObject: world poses derived from parents,
 * reparenting, sibling order, searching, copying and the roots of scenes. The geometry tests fix
 * the conventions that other code relies on: forward is +Z, a yaw of 90 degrees turns it to +X and
 * a pitch of 90 degrees turns it straight down. Tests that build objects create a World first,
 * even when they do not keep it, because new SceneObjects join the current world. Positions are
 * compared within a tolerance, since the results pass through trigonometry.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Core;

public class HierarchyTests
{
    [Fact]
    public void WorldTransformsFollowParentsAndCacheInvalidates()
    {
        // The instance is dropped on purpose: constructing it makes it the current world, which
        // the SceneObject constructor takes no argument for.
        new World();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        // The child's offset (0, 0, 1) is turned by the parent's yaw into (1, 0, 0) and added to
        // (10, 0, 0), giving (11, 0, 0).
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The scale doubles the offset to 2, so x becomes 12. The position was read just before,
        // so a cached value that the parent's change did not invalidate would still give 11.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void SetParentKeepsWorldPoseWhenAsked()
    {
        new World();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Rotations.FromEuler(0, 45, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(5, 5, 5);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        AssertNear(new Vector3(5, 5, 5), b.Transform.Position);
        Assert.True(Rotations.Angle(Quaternion.Identity, b.Transform.Rotation) < 0.01f);
        AssertNear(Vector3.One, b.Transform.LossyScale);
        // To stay at world scale 1 under a parent scaled by 2, the local scale has to become 1 / 2
        // = 0.5.
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), b.Transform.LocalScale);
        // No loops; without the guard the walks up the parents never end, so the step is bounded.
        Assert.Throws<InvalidOperationException>(() => Bounded.Run(() => a.Transform.SetParent(b.Transform)));
        // The refused call must leave both parents as they were, not half changed.
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void Turns_directions_sibling_order_and_paths()
    {
        new World();
        var parent = new SceneObject("parent").Transform;
        parent.Rotation = Rotations.FromEuler(0, 90, 0);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalRotation = Rotations.FromEuler(90, 0, 0); // looks straight down
        // The pitch points the child down, and the parent's yaw is about the vertical axis, so it
        // cannot move a vertical direction.
        AssertNear(-Vector3.UnitY, child.Forward);
        child.Rotate(new Vector3(0, 90, 0), worldSpace: true); // about the world's up: still looking down
        AssertNear(-Vector3.UnitY, child.Forward);
        child.Rotate(new Vector3(0, 90, 0));                   // about its own up, which lies flat: no longer
        // Turned about its own flat up axis, forward swings from straight down to level, so Y goes
        // from -1 to about 0; -0.5 separates the two clearly.
        Assert.True(child.Forward.Y > -0.5f, $"forward {child.Forward}");

        var d = new Vector3(0.3f, -0.5f, 0.8f);
        // The two conversions must undo each other, whatever the combined rotation of parent and
        // child.
        AssertNear(d, child.InverseTransformDirection(child.TransformDirection(d)));
        // A leading "." stands for the transform itself, so the path still leads to the child.
        Assert.Same(child, parent.Find("./child"));

        var second = new SceneObject("second").Transform;
        second.SetParent(parent, false);
        var third = new SceneObject("third").Transform;
        third.SetParent(parent, false);
        child.SetAsLastSibling();
        // Moving one sibling closes the gap and keeps the others in their order: child, second,
        // third becomes second, third, child.
        Assert.Equal(new[] { second, third, child }, parent.Children);
        child.SetAsFirstSibling();
        Assert.Equal(new[] { child, second, third }, parent.Children);
    }


    [Fact]
    public void Setting_world_position_and_rotation_together_under_a_turned_scaled_parent_lands_both()
    {
        new World();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Rotations.FromEuler(30, 60, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform, worldPositionStays: false);
        grandchild.Transform.LocalPosition = new Vector3(0, 1, 0);
        _ = grandchild.Transform.Position; // cached, so the set must invalidate it
        var rotation = Rotations.FromEuler(0, 0, 45);
        // Both arguments are world values, so the parent's turn and its scale of 2 have to be
        // taken out before they are stored as local ones.
        child.Transform.SetPositionAndRotation(new Vector3(-4, 5, 6), rotation);
        AssertNear(new Vector3(-4, 5, 6), child.Transform.Position);
        Assert.True(Rotations.Angle(rotation, child.Transform.Rotation) < 0.01f);
        // The child below follows: one unit up in the child's frame is two in the world, turned by 45 degrees.
        AssertNear(new Vector3(-4, 5, 6) + Vector3.Transform(new Vector3(0, 2, 0), rotation), grandchild.Transform.Position);
    }
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 0, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(300, 120, 200)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // Compares rotations and not angles, because several triples describe one rotation: a
        // pitch of 300 may well come back as -60 and still be right.
        Assert.True(Rotations.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // Pitch down 90° then yaw 90°: forward ends up pointing down, up points along -X... check one known vector.
        var q = Rotations.FromEuler(0, 90, 0);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        var pitch = Rotations.FromEuler(90, 0, 0);
        // Fixes the sign of pitch: a positive angle tips forward towards the ground.
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, pitch));
    }

    [Fact]
    public void FindingWalksDepthFirstAndRespectsInactive()
    {
        new World();
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var a1 = new SceneObject("a1"); a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(root.Transform);
        var pa1 = a1.AddComponent<Probe>(); pa1.Label = "a1";
        var pb = b.AddComponent<Probe>(); pb.Label = "b";
        // a1 lies deeper than b but comes first, since the walk finishes the subtree of a before
        // it moves on to b.
        Assert.Equal(new[] { "a1", "b" }, root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        a.SetActive(false);
        // Only a was switched off, yet a1 disappears from the result, because the search goes by
        // the state of the whole chain of parents.
        Assert.Equal(new[] { "b" }, root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Count);
        // pa1 comes earlier in the walk but is inactive, so the first match is the Probe on b.
        Assert.Same(pb, SceneObject.FindFirst<Probe>());
        Assert.Null(SceneObject.Find("a1"));
        // Find takes a path as well as a bare name; here it starts at the root object.
        Assert.Same(b, SceneObject.Find("root/b"));
        Assert.Same(root.Transform, a1.GetComponentInParent<Transform>(includeInactive: true).Root);
        // Added only now, so that the counts and the first match above are not affected by it.
        var proot = root.AddComponent<Probe>();
        Assert.Same(proot, a1.GetComponentInParent<Probe>()); // its own and its parent's are inactive
        Assert.Same(pa1, a1.GetComponentInParent<Probe>(includeInactive: true));
    }

    /// <summary>
    /// Holds one field for each case that copying must tell apart: a reference inside the copied
    /// tree, one outside it, a list of references, a plain value and a private value.
    /// </summary>
    class Holder : Behaviour
    {
        public SceneObject Inner;
        public Transform Outer;
        public List<Probe> Probes = new();
        public int Number = 7;
        /// <summary>
        /// Private, and copied because of the Authored attribute. Its initial 1 differs from the 9
        /// set in the test, so a field that was skipped would show.
        /// </summary>
        [Authored] int _secret = 1;
        public int Secret { get => _secret; set => _secret = value; }
    }

    [Fact]
    public void InstantiateCopiesAuthoredFieldsAndRemapsInnerReferences()
    {
        new World();
        var outside = new SceneObject("outside");
        // Only root and what is below it gets copied; the object called outside is a separate
        // root, which makes a reference to it an outer one.
        var root = new SceneObject("root");
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(root.Transform);
        var probe = inner.AddComponent<Probe>();
        var holder = root.AddComponent<Holder>();
        holder.Inner = inner;
        holder.Outer = outside.Transform;
        holder.Probes.Add(probe);
        holder.Number = 42;
        holder.Secret = 9;

        var copy = SceneObject.Instantiate(root);
        var copyHolder = copy.GetComponent<Holder>();
        Assert.NotSame(holder, copyHolder);
        Assert.Same(copy.Transform.Find("inner").SceneObject, copyHolder.Inner);
        // There is no copy of this object to point to, so the reference is kept as it is.
        Assert.Same(outside.Transform, copyHolder.Outer);
        Assert.Same(copy.Transform.Find("inner").SceneObject.GetComponent<Probe>(), copyHolder.Probes[0]);
        // The list must be new as well as its contents remapped, or editing the copy's list would
        // change the original's.
        Assert.NotSame(holder.Probes, copyHolder.Probes);
        Assert.Equal(42, copyHolder.Number);
        Assert.Equal(9, copyHolder.Secret);
        // Skip(1) sets aside the first entry of the log, so the copy passes only if a "p.wake"
        // comes after it.
        Assert.Contains("p.wake", copyHolder.Probes[0].Log.Skip(1));
    }

    class CurveCopyHolder : Behaviour
    {
        public AnimationCurve Curve = new(new Keyframe(0, 0), new Keyframe(1, 2));
    }

    [Fact]
    public void CopiesCarryTheirCurvesKeys()
    {
        new World();
        var holder = new SceneObject("c").AddComponent<CurveCopyHolder>();
        // Given a component, Instantiate returns the matching component of the copy, so its fields
        // can be read directly.
        var copy = SceneObject.Instantiate(holder);
        Assert.NotSame(holder.Curve, copy.Curve);
        // With keys (0, 0) and (1, 2), the value halfway is 1, compared to three decimals. The new
        // curve must therefore hold the keys and not just be a separate object.
        Assert.Equal(1f, copy.Curve.Evaluate(0.5f), 3);
    }

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers the combined error of
    /// the three axes.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_destroyed_root_leaves_its_scene_and_unloading_the_active_scene_makes_another_active()
    {
        var world = new World();
        var level = world.CreateScene("Level");
        var a = new SceneObject("a");
        var b = world.CreateDormant("b", level);
        world.MakeLive(b);
        // Left dormant, unlike b, so the test covers a root that is destroyed without having gone
        // live.
        var c = world.CreateDormant("c", level);
        SceneObject.Destroy(a);
        SceneObject.Destroy(c);
        // The frame gives Destroy the chance to take effect before the roots are examined.
        world.RunFrame(1 / 60.0);
        Assert.Empty(world.ActiveScene.Roots);
        // Only c has gone from the level; b shows that roots that were not destroyed stay listed.
        Assert.Equal(new[] { "b" }, level.Roots.Select(r => r.Name));

        world.ActiveScene = level;
        world.UnloadScene(level);
        // The world must not keep an unloaded scene as active, since new objects are placed in the
        // active scene; the replacement has to be one that it still lists.
        Assert.NotSame(level, world.ActiveScene);
        Assert.Contains(world.ActiveScene, world.Scenes);
    }
}

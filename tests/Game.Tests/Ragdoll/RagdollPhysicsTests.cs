/*
 * Checks how RagdollPhysics hangs one body from another and releases it, and which components a
 * bone and a trigger detector bring along. Both tests use a RagdollWorld without ground, so in the
 * hanging test only the joint can hold the load up.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>Hanging one body from another with a fixed joint, once, and letting it go.</summary>
public class RagdollPhysicsTests
{
    [Fact]
    public void A_body_hangs_where_it_is_only_once_and_drops_when_detached()
    {
        var world = new RagdollWorld(ground: false);
        var hook = world.Box("Hook", new Vector3(0, 3, 0), new Vector3(0.2f), 1f).GetComponent<PhysicsBody>();
        // Kinematic, so gravity and the load's weight do not move the hook.
        hook.IsKinematic = true;
        var load = world.Box("Load", new Vector3(0.5f, 2.5f, 0), new Vector3(0.2f), 1f).GetComponent<PhysicsBody>();
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            RagdollPhysics.HangRigidbody(load, hook);
            // The second call must change nothing but the log; had it taken effect, the anchor
            // checked below would be zero.
            RagdollPhysics.HangRigidbody(load, hook, Vector3.Zero);
            Assert.Single(load.SceneObject.GetComponents<FixedJoint>());
            Assert.Contains(log.Lines, l => l.Text == "Load is already hanging");
        }
        finally { EngineLog.RemoveSink(log); }
        var joint = load.GetComponent<FixedJoint>();
        // The load's offset from the hook: (0.5, 2.5, 0) - (0, 3, 0).
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), joint.ConnectedAnchor);
        world.Seconds(1f);
        Assert.True(Vector3.Distance(load.Transform.Position, new Vector3(0.5f, 2.5f, 0)) < 0.05f, $"the load sagged to {load.Transform.Position}");
        RagdollPhysics.DetachRigidbody(load);
        world.Seconds(0.5f);
        // Half a second of free fall is about 1.23 m, which takes the load from 2.5 to roughly
        // 1.27.
        Assert.True(load.Transform.Position.Y < 1.5f, $"the load still hangs at {load.Transform.Position}");
    }

    [Fact]
    public void A_bone_component_brings_its_body_with_it_and_a_detector_its_trigger_capsule_and_kinematic_body()
    {
        var world = new RagdollWorld(ground: false);
        var bone = new SceneObject("Bone").AddComponent<RagdollBone>();
        Assert.NotNull(bone.GetComponent<PhysicsBody>());
        var detector = new SceneObject("Detector").AddComponent<TriggerDetector>();
        Assert.True(detector.capsule.IsTrigger);
        Assert.Same(detector.capsule, detector.GetComponent<CapsuleCollider>());
        Assert.True(detector.GetComponent<PhysicsBody>().IsKinematic);
    }
}

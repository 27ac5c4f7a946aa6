/*
 * Drops a jointed figure on the ground and checks that it neither comes apart nor leaves the
 * scene. The Bones table drives the build: a loop makes one object per row, nests it under its
 * parent's object, and adds a capsule, a body and, except for the hips, a joint to the parent's
 * body. After 200 steps each joint's two anchor points are compared in world space, and each
 * bone's position is checked.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>A humanoid of nested bone objects, each with a body, a collider and a driven joint to its parent bone.</summary>
public class RagdollChainTests
{
    /// <summary>
    /// Parent is an index into this same table, -1 for the root, and must point to an earlier row
    /// because the build loop uses the parent's object at once. Positions are offsets from the
    /// ragdoll's root, not from the parent bone.
    /// </summary>
    static readonly (string Name, int Parent, Vector3 Position, float Radius, float Length, int Direction)[] Bones =
    {
        ("hips", -1, new Vector3(0, 1.0f, 0), 0.15f, 0.3f, 0),
        ("chest", 0, new Vector3(0, 1.3f, 0), 0.15f, 0.35f, 1),
        ("head", 1, new Vector3(0, 1.65f, 0), 0.12f, 0.24f, 1),
        ("lthigh", 0, new Vector3(-0.1f, 0.7f, 0), 0.07f, 0.4f, 1),
        ("lshin", 3, new Vector3(-0.1f, 0.3f, 0), 0.06f, 0.4f, 1),
        ("rthigh", 0, new Vector3(0.1f, 0.7f, 0), 0.07f, 0.4f, 1),
        ("rshin", 5, new Vector3(0.1f, 0.3f, 0), 0.06f, 0.4f, 1),
        ("larm", 1, new Vector3(-0.35f, 1.4f, 0), 0.05f, 0.3f, 0),
        ("lfore", 7, new Vector3(-0.65f, 1.4f, 0), 0.045f, 0.3f, 0),
        ("rarm", 1, new Vector3(0.35f, 1.4f, 0), 0.05f, 0.3f, 0),
        ("rfore", 9, new Vector3(0.65f, 1.4f, 0), 0.045f, 0.3f, 0),
    };

    [Fact]
    public void ANestedDrivenRagdollFallsAndStaysInOnePiece()
    {
        var s = new PhysicsScene();
        s.Ground();
        var root = new SceneObject("ragdoll");
        root.Transform.Position = new Vector3(0, 0.3f, 0);
        var objects = new SceneObject[Bones.Length];
        var joints = new List<Joint6>();
        for (int i = 0; i < Bones.Length; i++)
        {
            var (name, parent, position, radius, length, direction) = Bones[i];
            var o = objects[i] = new SceneObject(name);
            o.Transform.SetParent(parent < 0 ? root.Transform : objects[parent].Transform, false);
            // The world position is set after parenting, so the table's offsets hold however deep
            // the bone is nested.
            o.Transform.Position = root.Transform.Position + position;
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = length;
            c.Direction = direction;
            var body = o.AddComponent<PhysicsBody>();
            body.Mass = 1.5f;
            body.Interpolation = BodyInterpolation.Interpolate;
            if (parent < 0) continue;
            var j = o.AddComponent<Joint6>();
            j.ConnectedBody = objects[parent].GetComponent<PhysicsBody>();
            // Puts the joint halfway between the two bone centres, in the bone's own space. For
            // the chest that is (1.0 - 1.3) * 0.5 = -0.15 in Y. The plain difference works as a
            // local point only because the bones are built without rotation or scale.
            j.Anchor = (Bones[parent].Position - position) * 0.5f;
            j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
            // The locked axes above hold the bones together, while these let them bend within the
            // limits below.
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
            j.LowAngularXLimit = new JointLimit(-45f);
            j.HighAngularXLimit = new JointLimit(45f);
            j.AngularYLimit = new JointLimit(30f);
            j.AngularZLimit = new JointLimit(20f);
            j.SlerpDrive = new SlerpDrive(50f, 2f);
            joints.Add(j);
        }
        s.Step(200);
        foreach (var j in joints)
        {
            // The same joint point seen from both bodies. The connected anchor is not set in this
            // test, so the joint itself has to supply a matching one.
            var here = j.Transform.TransformPoint(j.Anchor);
            var there = j.ConnectedBody.Transform.TransformPoint(j.ConnectedAnchor);
            Assert.True(Vector3.Distance(here, there) < 0.05f, $"{j.Name} came apart by {Vector3.Distance(here, there)}");
        }
        foreach (var o in objects)
        {
            var p = o.Transform.Position;
            // One sum tests all three components, since a NaN or an infinity in any of them makes
            // the sum non-finite.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{o.Name} at {p}");
            // The head starts highest, at 1.95, so this range catches bones that sink through the
            // ground as well as bones thrown upward.
            Assert.InRange(p.Y, 0f, 2f);
        }
    }
}

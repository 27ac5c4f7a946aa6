/*
 * Checks how a single physics body behaves: coming to rest, being pushed, moved, teleported and
 * smoothed, and answering forces, drag, frozen axes, offset colliders and scale. The tests share
 * one pattern: make a PhysicsScene, add a ground whose top is at height 0 and some bodies, set
 * their properties, step, then compare poses and velocities with values worked out by hand. A step
 * is 0.02 s, so 50 steps are one second, and many expected numbers follow from that. A second
 * class checks the cap on how fast an overlapping body is pushed out.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public class BodyTests
{
    /// <summary>
    /// Run with one and with two workers, since the outcome must hold for both. The box starts
    /// tilted so that it has to topple onto a face, and 300 steps give it 6 s to do so.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void DroppedBoxComesToRestOnTheGround(int workers)
    {
        var s = new PhysicsScene();
        s.Physics.Workers = workers;
        s.Ground();
        var box = s.Box("box", new Vector3(0, 2, 0), Vector3.One);
        box.Transform.Rotation = Rotations.FromEuler(10, 20, 5);
        s.Step(300);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        // Resting flat: its up axis is one of the box's face normals.
        float up = MathF.Max(MathF.Abs(Vector3.Dot(box.Transform.Up, Vector3.UnitY)),
            MathF.Max(MathF.Abs(Vector3.Dot(box.Transform.Right, Vector3.UnitY)), MathF.Abs(Vector3.Dot(box.Transform.Forward, Vector3.UnitY))));
        // 0.99 is the cosine of about 8°, the most tilt allowed.
        Assert.True(up > 0.99f);
    }

    [Fact]
    public void KinematicBodyMovedByMovePositionPushesADynamicOne()
    {
        var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Box("pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 2), kinematic: true);
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // Lets both boxes settle before the push starts.
        s.Step(10);
        for (int i = 0; i < 100; i++)
        {
            // The target is worked out from the body's present position, so a step must run
            // between calls for the moves to add up: 100 moves of 0.03 m take it from -2 to 1.
            pusher.MovePosition(pusher.Position + new Vector3(0.03f, 0, 0));
            s.Step();
        }
        Assert.InRange(pusher.Transform.Position.X, 0.95f, 1.05f); // kinematic: exactly where it was sent
        // Two half-widths make 1 m between centres when the boxes touch; 0.9 leaves room for
        // slight overlap.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(0)] // one sideways capsule, off the object's centre
    [InlineData(1)] // two sideways capsules on children
    [InlineData(2)] // a sideways and an upright capsule on children
    public void SidewaysCollidersSitWhereTheyAreAuthoredOnATurnedBody(int layout)
    {
        var s = new PhysicsScene();
        var root = new SceneObject("root");
        var origin = new Vector3(1, 2, 3);
        // Turned a quarter about Y: the object's X runs along world -Z.
        root.Transform.SetPositionAndRotation(origin, Rotations.AngleAxis(90f, Vector3.UnitY));
        const float r = 0.1f, h = 0.8f;
        // Half-sizes of a capsule whose long axis, local X, lies along world Z after the turn: the
        // radius in X and Y, half the height in Z.
        var lying = new Vector3(r, r, h / 2f);
        var expected = new List<(CapsuleCollider Collider, Vector3 Center, Vector3 Extents)>();
        // Adds a capsule to the root itself when the local offset is zero, otherwise to a new
        // child at that offset. Direction 0 lays it along X, 1 stands it along Y.
        CapsuleCollider Add(Vector3 local, int direction, Vector3 center)
        {
            var o = local == Vector3.Zero ? root : new SceneObject("part");
            if (o != root) { o.Transform.SetParent(root.Transform, false); o.Transform.LocalPosition = local; }
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = r;
            c.Height = h;
            c.Direction = direction;
            c.Center = center;
            return c;
        }
        switch (layout)
        {
            case 0:
                // The quarter turn takes local +X to world -Z, so a centre 0.2 along X ends up 0.2
                // back along Z.
                expected.Add((Add(Vector3.Zero, 0, new Vector3(0.2f, 0, 0)), origin + new Vector3(0, 0, -0.2f), lying));
                break;
            case 1:
                expected.Add((Add(new Vector3(0, 0.3f, 0), 0, Vector3.Zero), origin + new Vector3(0, 0.3f, 0), lying));
                expected.Add((Add(new Vector3(0, -0.3f, 0), 0, Vector3.Zero), origin + new Vector3(0, -0.3f, 0), lying));
                break;
            default:
                expected.Add((Add(new Vector3(0, 0.3f, 0), 0, Vector3.Zero), origin + new Vector3(0, 0.3f, 0), lying));
                // Upright, so the turn about Y leaves its axis alone; only its place swings from
                // +X to -Z.
                expected.Add((Add(new Vector3(0.5f, 0, 0), 1, Vector3.Zero), origin + new Vector3(0, 0, -0.5f), new Vector3(r, h / 2f, r)));
                break;
        }
        // Added after the colliders, so it has to gather those already present on the object and
        // its children.
        var body = root.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        s.Step();

        // The body must report the object's origin, even where its colliders' centre lies
        // elsewhere.
        Assert.True(Vector3.Distance(body.Position, origin) < 1e-5f, $"the body reads {body.Position}");
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(body.Rotation, root.Transform.Rotation)) > 0.99999f, $"the body reads {body.Rotation}");
        foreach (var (collider, center, extents) in expected)
        {
            var b = collider.Bounds;
            Assert.True(Vector3.Distance(b.Center, center) < 1e-4f && Vector3.Distance(b.Extents, extents) < 1e-4f,
                $"{collider.SceneObject.Name} at {b}, expected centre {center}, extents {extents}");
            // Bounds could be right while the simulated shape is not, so a ray along -X must also
            // strike this very collider, one radius out from its centre.
            Assert.True(Physics.Raycast(center + new Vector3(2, 0, 0), -Vector3.UnitX, out var hit, 10f));
            Assert.Same(collider, hit.Collider);
            Assert.Equal(center.X + r, hit.Point.X, 3);
        }
    }

    /// <summary>
    /// How the new pose is given: written to the transform, ordered by the Move methods, or ordered
    /// while a dynamic body is made kinematic just for those calls.
    /// </summary>
    public enum KinematicDrive { TransformWrite, Move, MoveWhileSwitched }

    /// <summary>
    /// A small enough change counts as motion and gives the body velocity; a larger one places it
    /// there with none. Of the values here, 60° and 0.5 m are motion, while 120°, 200° and 3 m are
    /// teleports. The pose is reached either way.
    /// </summary>
    [Theory]
    [InlineData(KinematicDrive.TransformWrite, 60f, 0f, true)]
    [InlineData(KinematicDrive.TransformWrite, 120f, 0f, false)]
    [InlineData(KinematicDrive.TransformWrite, 200f, 0f, false)]
    [InlineData(KinematicDrive.Move, 60f, 0f, true)]
    [InlineData(KinematicDrive.Move, 200f, 0f, false)]
    [InlineData(KinematicDrive.Move, 0f, 3f, false)]
    [InlineData(KinematicDrive.MoveWhileSwitched, 60f, 0.5f, true)]
    [InlineData(KinematicDrive.MoveWhileSwitched, 200f, 0f, false)]
    public void AKinematicTurnOrJumpTooWideForOneStepIsATeleport(KinematicDrive drive, float degrees, float jump, bool moves)
    {
        var s = new PhysicsScene();
        var bar = s.Capsule("bar", new Vector3(0, 1, 0), 0.1f, 2f, direction: 0, kinematic: drive != KinematicDrive.MoveWhileSwitched);
        bar.UseGravity = false;
        s.Step();
        var position = new Vector3(jump, 1, 0);
        var rotation = Rotations.AngleAxis(degrees, Vector3.UnitY);
        if (drive == KinematicDrive.TransformWrite) bar.Transform.SetPositionAndRotation(position, rotation);
        else
        {
            bar.IsKinematic = true;
            bar.MovePosition(position);
            // Skipped without a turn, so the 3 m case orders a position alone.
            if (degrees != 0f) bar.MoveRotation(rotation);
            // For MoveWhileSwitched the body is dynamic again before the step, and the ordered
            // move must still be carried out.
            bar.IsKinematic = drive == KinematicDrive.Move;
        }
        s.Step();

        Assert.True(Vector3.Distance(bar.Transform.Position, position) < 1e-4f, $"ended at {bar.Transform.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(bar.Transform.Rotation, rotation)) > 0.99999f, $"ended turned {bar.Transform.Rotation}");
        Assert.True(MathF.Abs(Quaternion.Dot(bar.Rotation, rotation)) > 0.99999f, $"simulated turned {bar.Rotation}");
        // 60° is 1.047 rad, and over 0.02 s that is about 52.4 rad/s; likewise 0.5 m gives 25 m/s.
        // A teleport must leave both at zero.
        var spin = moves ? degrees * Rotations.Deg2Rad / Time.FixedDeltaTime : 0f;
        var speed = moves ? jump / Time.FixedDeltaTime : 0f;
        Assert.True(Vector3.Distance(bar.AngularVelocity, new Vector3(0, spin, 0)) < 0.01f * MathF.Max(1f, spin), $"spins at {bar.AngularVelocity}");
        Assert.True(MathF.Abs(bar.Velocity.Length() - speed) < 0.01f * MathF.Max(1f, speed), $"moves at {bar.Velocity}");
    }

    /// <summary>
    /// The step starts from the written position and adds 1 m/s × 0.02 s, giving 10.02. Had the
    /// jump been taken for motion, the speed would read near 500 m/s.
    /// </summary>
    [Fact]
    public void WritingTheTransformTeleportsAndKeepsVelocity()
    {
        var s = new PhysicsScene();
        var ball = s.Box("ball", Vector3.Zero, Vector3.One);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1, 0, 0);
        s.Step();
        ball.Transform.Position = new Vector3(10, 5, 0);
        s.Step();
        Assert.InRange(ball.Transform.Position.X, 10.01f, 10.03f);
        Assert.Equal(5f, ball.Transform.Position.Y, 3);
        Assert.Equal(1f, ball.Velocity.X, 3);
    }

    /// <summary>
    /// None shows the last step's pose. Interpolate draws one step behind, blending the last two
    /// poses: halfway after the first step it shows 0.01. Extrapolate carries the last pose on by
    /// its velocity, so it is already at 0.01 before any step has run.
    /// </summary>
    [Theory]
    // Frames of half a step at 1 m/s: a step runs on every second frame.
    [InlineData(BodyInterpolation.None, new[] { 0f, 0.02f, 0.02f, 0.04f, 0.04f, 0.06f })]
    [InlineData(BodyInterpolation.Interpolate, new[] { 0f, 0f, 0.01f, 0.02f, 0.03f, 0.04f })]
    [InlineData(BodyInterpolation.Extrapolate, new[] { 0.01f, 0.02f, 0.03f, 0.04f, 0.05f, 0.06f })]
    public void InterpolationSmoothsTheDrawnPoseBetweenSteps(BodyInterpolation mode, float[] expected)
    {
        var s = new PhysicsScene();
        var b = s.Box("b", Vector3.Zero, Vector3.One);
        b.UseGravity = false;
        b.Drag = 0;
        b.AngularDrag = 0;
        b.Interpolation = mode;
        b.Velocity = new Vector3(1, 0, 0);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            // Each pair of frames adds up to one step, and the first is a hair short of half, so
            // rounding cannot bring the step on a frame early.
            s.World.RunFrame(i % 2 == 0 ? 0.0099999 : 0.0100001);
            seen.Add(b.Transform.Position.X);
        }
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 3);
        Assert.Equal(0.06f, b.Position.X, 3); // the simulation itself is not smoothed
    }

    /// <summary>
    /// With a push of 2, a mass of 2 and one step: an impulse is divided by mass (1), a velocity
    /// change is not (2), a force is divided by mass and multiplied by 0.02 s (0.02), and an
    /// acceleration is only multiplied by the time (0.04).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 2f, 0.02f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float mass, float expectedSpeed)
    {
        var s = new PhysicsScene();
        var b = s.Box("b", Vector3.Zero, Vector3.One, mass);
        b.UseGravity = false;
        b.Drag = 0;
        // Must come before the good push in the same step: a sum containing NaN stays NaN, so the
        // final check would show it.
        b.AddForce(new Vector3(float.NaN, 0, 0), mode); // a push that is not a number is ignored
        b.AddForce(new Vector3(2, 0, 0), mode);
        s.Step();
        Assert.Equal(expectedSpeed, b.Velocity.X, 3);
    }

    [Fact]
    public void A_push_above_the_centre_turns_the_body_over_the_way_it_pushes()
    {
        var s = new PhysicsScene();
        var b = s.Box("b", Vector3.Zero, Vector3.One, 2f);
        b.UseGravity = false;
        // Half a metre above the centre, a push of 2 along X gives an angular impulse of -1 about
        // Z. For a solid unit cube of mass 2 that is about -3 rad/s, besides the 1 m/s along X.
        b.AddForceAtPosition(new Vector3(2, 0, 0), new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        s.Step();
        Assert.True(b.Velocity.X > 0.9f && b.AngularVelocity.Z < -1f, $"moved {b.Velocity}, turned {b.AngularVelocity}");
    }

    [Fact]
    public void OffsetCollidersPutTheCentreOfMassBetweenThem()
    {
        var s = new PhysicsScene();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        foreach (var x in new[] { 1f, 3f })
        {
            var part = new SceneObject("part");
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        var body = root.AddComponent<PhysicsBody>();
        // Equal spheres at 1 and 3 balance at 2. The value is read before any step, so it must be
        // ready once the body is added.
        Assert.Equal(new Vector3(2, 0, 0), body.CenterOfMass);
        Assert.Equal(new Vector3(2, 5, 0), body.WorldCenterOfMass);
        Assert.All(root.GetComponentsInChildren<SphereCollider>(), c => Assert.Same(body, c.AttachedBody));
        // A body spinning about its centre of mass leaves that centre in place.
        body.UseGravity = false;
        body.AngularVelocity = new Vector3(0, 3, 0);
        // 20 steps at 3 rad/s turn the body about 1.2 rad. Were it to spin about its origin, the
        // centre of mass would move more than 2 m.
        s.Step(20);
        Assert.True(Vector3.Distance(new Vector3(2, 5, 0), body.WorldCenterOfMass) < 1e-3f);
    }

    [Fact]
    public void DragSlowsABodyAndFrozenAxesStayPut()
    {
        var s = new PhysicsScene();
        var b = s.Box("b", Vector3.Zero, Vector3.One);
        b.UseGravity = false;
        b.Drag = 1f;
        b.Constraints = BodyConstraints.FreezePositionY;
        b.Velocity = new Vector3(10, 0, 0);
        // A strong push along the frozen axis, which must not move the body at all.
        b.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        s.Step(50);
        // One second at drag 1: 10 / (1 + 0.02)^50 ≈ 3.7 m/s.
        Assert.InRange(b.Velocity.X, 3.5f, 3.9f);
        Assert.Equal(0f, b.Transform.Position.Y, 4);
    }

    [Fact]
    public void ScaledObjectsCollideWithTheirScaledSize()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 3, 0), Vector3.One);
        // Scaled after the box was made, so the simulated shape has to follow. Twice as tall, it
        // rests with its centre at 1 instead of 0.5.
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        s.Step(200);
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);
        // A slight tilt makes axis-aligned bounds larger, hence the wider room above 2.
        Assert.InRange(box.GetComponent<BoxCollider>().Bounds.Size.Y, 1.95f, 2.1f);
    }
}

/// <summary>
/// Checks the speed limit on pushing an overlapping body out. Ten steps last 0.2 s, so a cap of 0.5
/// allows about 0.1 m of rise and a cap of 2 about 0.4 m. Both are short of the 0.5 m needed to get
/// clear, so the body is still being pushed when it is measured.
/// </summary>
public class DepenetrationTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void ABodyDeepInTheGroundRisesNoFasterThanItsCap(float cap)
    {
        var s = new PhysicsScene();
        s.Ground();
        // Half a metre into the ground.
        var box = s.Box("box", Vector3.Zero, Vector3.One);
        box.MaxDepenetrationVelocity = cap;
        s.Step(10);
        Assert.InRange(box.Position.Y, 0.7f * 0.2f * cap, 1.1f * 0.2f * cap);
    }
}

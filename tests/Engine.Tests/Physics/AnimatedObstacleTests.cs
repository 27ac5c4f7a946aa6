/*
 * Swings a kinematic box on an arm through a loose box and checks that the hit carries the speed
 * of the swing, whichever way the arm is driven. Build sets up the pendulum and starts it by a
 * script that writes the pivot each frame, or by an animator updated per frame or per physics
 * step; one curve serves them all, so the tests can share their expected numbers. A Recorder on
 * the loose box logs contacts and relative velocities, which the tests read after running 1/60 s
 * frames. A further test checks the speed of a moved body whose shape lies away from its origin.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public class AnimatedObstacleTests
{
    /// <summary>
    /// What turns the pivot: a behaviour writing it every frame, an animator updated every frame,
    /// or an animator updated in the physics step.
    /// </summary>
    public enum Driver { FrameWrites, FrameAnimator, PhysicsStepAnimator }

    /// <summary>
    /// Arm length from pivot to head centre. At Omega, about 4.19 rad/s, the head travels at about
    /// 6.7 m/s.
    /// </summary>
    const float Radius = 1.6f;
    const float SwingStart = 0.4f, SwingEnd = 0.9f;
    /// <summary>The pivot's turn rate while swinging: 120° in half a second.</summary>
    static readonly float Omega = 120f * Rotations.Deg2Rad / (SwingEnd - SwingStart);

    /// <summary>The pivot's angle about Z: held at −60°, then a steady swing to +60°.</summary>
    static AnimationCurve SwingCurve() => new(
        new Keyframe(0f, -60f, 0f, 0f),
        new Keyframe(SwingStart, -60f, 0f, 120f / (SwingEnd - SwingStart)),
        new Keyframe(SwingEnd, 60f, 120f / (SwingEnd - SwingStart), 0f));

    /// <summary>
    /// Turns the pivot from game code once a frame, outside the physics step. Both fields must be
    /// set before the first frame runs, as OnFrame uses them unchecked.
    /// </summary>
    sealed class Swinger : Behaviour
    {
        public Transform Pivot;
        public AnimationCurve Curve;
        protected internal override void OnFrame() => Pivot.LocalRotation = Rotations.FromEuler(0, 0, Curve.Evaluate(Time.Now));
    }

    /// <summary>A pendulum: a kinematic head box on an arm from a pivot 2 m up, swinging through a loose box.</summary>
    static (PhysicsBody Loose, Recorder Seen, Transform Pivot) Build(PhysicsScene s, Driver driver)
    {
        s.Ground();
        var root = new SceneObject("swing");
        root.Transform.Position = new Vector3(0, 2, 0);
        var pivot = new SceneObject("Pivot").Transform;
        pivot.SetParent(root.Transform, false);
        // Matches the curve's first key, so the first update does not jerk the head.
        pivot.LocalRotation = Rotations.FromEuler(0, 0, -60);
        var head = new SceneObject("head");
        head.Transform.SetParent(pivot, false);
        // At angle a the head is at X = 1.6 sin a, so it swings from about -1.39 to +1.39, towards
        // +X, and passes lowest at 0.4 m.
        head.Transform.LocalPosition = new Vector3(0, -Radius, 0);
        head.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        head.AddComponent<PhysicsBody>().IsKinematic = true;

        if (driver == Driver.FrameWrites)
        {
            var w = root.AddComponent<Swinger>();
            w.Pivot = pivot;
            w.Curve = SwingCurve();
        }
        else
        {
            // The track finds its target by the path "Pivot", which must match the child's name
            // under the animator's object. Only the Z curve turns it. The clip lasts 2 s, longer
            // than the 1.5 s the tests run, so its end is not reached.
            var clip = new AnimationClip
            {
                Name = "swing", length = 2f,
                tracks = new[] { new BoneTrack { path = "Pivot", rotation = new Vector3Curve(AnimationCurve.Constant(0, 2, 0), AnimationCurve.Constant(0, 2, 0), SwingCurve()) } },
            };
            var controller = new AnimatorController { Name = "swing" };
            controller.AddState("Swing", clip);
            var animator = root.AddComponent<Animator>();
            animator.UpdateMode = driver == Driver.PhysicsStepAnimator ? AnimatorUpdateMode.PhysicsStep : AnimatorUpdateMode.Frame;
            animator.Controller = controller;
        }

        // Stands on the ground at X 0.8, in the head's path just after its lowest point.
        var loose = s.Box("loose", new Vector3(0.8f, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        return (loose, loose.SceneObject.AddComponent<Recorder>(), pivot);
    }

    /// <summary>
    /// The shape sits 2 m from the body's origin, and that offset must not leak into the velocity.
    /// Moving 0.01 m per 1/60 s frame is 0.6 m/s, while a 0.02 s step that sees one frame's move
    /// reads 0.5, so the range takes in both. Checking the length as well as X catches a false
    /// sideways part.
    /// </summary>
    [Fact]
    public void AKinematicBodyWhoseShapeIsOffItsOriginMovesAtTheSpeedItIsMoved()
    {
        var s = new PhysicsScene();
        var mover = new SceneObject("mover");
        mover.Transform.Position = new Vector3(0, 5, 0);
        var shape = new SceneObject("shape");
        shape.Transform.SetParent(mover.Transform, false);
        shape.Transform.LocalPosition = new Vector3(0, 0, 2);
        shape.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = mover.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        for (int i = 0; i < 30; i++)
        {
            mover.Transform.Position += new Vector3(0.01f, 0, 0);
            s.World.RunFrame(1.0 / 60.0);
        }
        Assert.InRange(body.Velocity.X, 0.4f, 0.8f);
        Assert.InRange(body.Velocity.Length(), 0.4f, 0.8f);
    }

    [Theory]
    [InlineData(Driver.FrameWrites)]
    [InlineData(Driver.FrameAnimator)]
    [InlineData(Driver.PhysicsStepAnimator)]
    public void SwingingKinematicBoxKnocksALooseBoxAway(Driver driver)
    {
        var s = new PhysicsScene();
        var (loose, seen, _) = Build(s, driver);
        for (int i = 0; i < 90; i++) s.World.RunFrame(1.0 / 60.0);

        Assert.Contains("contact head", seen.Events);
        // Events and RelativeVelocities run in parallel: the same index is the same contact.
        var hit = seen.RelativeVelocities[seen.Events.IndexOf("contact head")];
        Assert.True(hit.X > 2f, $"the head hit at {hit}, not with its swing");
        // The head's centre stops at X 1.39, so a box past 2.5 was thrown, not merely pushed
        // along.
        Assert.True(loose.Transform.Position.X > 2.5f, $"the loose box stayed at {loose.Transform.Position}");
    }

    [Fact]
    public void AnAnimatorInThePhysicsStepMovesItsBodyAtTheAnimatedSpeed()
    {
        var s = new PhysicsScene();
        var (_, seen, pivot) = Build(s, Driver.PhysicsStepAnimator);
        var head = pivot.GetChild(0).SceneObject.GetComponent<PhysicsBody>();
        var speeds = new List<float>();
        // Frames of 1/60 s against steps of 1/50 s: a frame animator would move the body by uneven amounts per step.
        for (int i = 0; i < 90; i++)
        {
            long steps = s.World.Clock.PhysicsStepCount;
            s.World.RunFrame(1.0 / 60.0);
            float t = s.World.Clock.Time;
            // Samples only frames in which a step ran, keeps 0.05 s clear of both ends of the
            // swing, where the speed changes, and stops at the first contact.
            if (s.World.Clock.PhysicsStepCount > steps && t > SwingStart + 0.05f && t < SwingEnd - 0.05f && !seen.Events.Contains("contact head"))
                speeds.Add(head.Velocity.Length());
        }
        Assert.NotEmpty(speeds);
        foreach (var v in speeds) Assert.InRange(v, Omega * Radius * 0.97f, Omega * Radius * 1.03f);

        var hit = seen.RelativeVelocities[seen.Events.IndexOf("contact head")];
        // The contact may be anywhere on the head, whose corners lie about 0.35 m from its centre,
        // so the arm there is 1.6 ± 0.4 m and the speed between about 5.0 and 8.4 m/s.
        Assert.InRange(hit.Length(), Omega * (Radius - 0.4f), Omega * (Radius + 0.4f));
    }
}

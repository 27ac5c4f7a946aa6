/*
 * Drives a capsule mover over steps, slopes, walls and flat ground and checks where it ends up,
 * what it reports hitting and whether it counts as grounded. Walker builds the common scene, and a
 * test adds its obstacle and then alternates Move with a physics step. Moves carry a downward part
 * to press the capsule onto the ground, and results are read from the mover's transform, whose
 * origin is at the capsule's feet.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public class MoverTests
{
    sealed class HitLog : Behaviour, IMoverHitHandler
    {
        public readonly List<string> Names = new();
        public void OnMoverHit(ControllerHit hit) => Names.Add(hit.Collider.Name);
    }

    static (PhysicsScene, CapsuleMover) Walker()
    {
        var s = new PhysicsScene();
        s.Ground();
        var o = new SceneObject("walker");
        o.Transform.Position = new Vector3(0, 0.05f, 0);
        var mover = o.AddComponent<CapsuleMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.3f;
        // Half the height, so the capsule's lowest point is at the object's origin and Position.Y
        // reads directly as the height of its feet.
        mover.Center = new Vector3(0, 0.9f, 0);
        mover.StepOffset = 0.3f;
        return (s, mover);
    }

    static void Walk(PhysicsScene s, CapsuleMover mover, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // 0.05 m forward a step makes 2 m in 40 steps, enough to reach past obstacles that
            // begin at z = 1 or 1.5.
            mover.Move(new Vector3(0, -0.2f, 0.05f));
            s.Step();
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void ClimbsStepsBelowItsStepOffsetAndStopsAtHigherOnes(float stepHeight, bool climbs)
    {
        var (s, mover) = Walker();
        var step = new SceneObject("step");
        // Centred at half its height, the step stands on the ground with its top at stepHeight and
        // its front face at z = 1.5.
        step.Transform.Position = new Vector3(0, stepHeight / 2f, 2f);
        step.AddComponent<BoxCollider>().Size = new Vector3(4, stepHeight, 1);
        var log = mover.SceneObject.AddComponent<HitLog>();
        Walk(s, mover, 40);
        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.05f);
            Assert.True(p.Z > 1.6f, $"at {p}");
        }
        else
        {
            Assert.InRange(p.Y, -0.01f, 0.05f);
            // The face at 1.5 less the radius of 0.3 puts the centre at 1.2, or slightly less with
            // the skin between them.
            Assert.InRange(p.Z, 1.1f, 1.25f); // the capsule's front against the step at z = 1.5
            Assert.Contains("step", log.Names);
        }
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void ARejectedStepUpReportsOnlyTheHitsOfTheMoveMade()
    {
        var (s, mover) = Walker();
        var step = new SceneObject("step");
        step.Transform.Position = new Vector3(0, 0.25f, 2f);
        step.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 1);
        // The capsule's front is at 1.1 + 0.3 = 1.4, so a single move of 0.1 brings it up against
        // the step's face at 1.5.
        mover.Transform.Position = new Vector3(0, 0.05f, 1.1f);
        s.Step();
        var hits = new List<(string Name, Vector3 Direction)>();
        mover.Hit += h => hits.Add((h.Collider.Name, h.MoveDirection));

        // Lifted, it would land on the step's edge, too high: that attempt is undone, and so are its hits.
        mover.Move(new Vector3(0, -0.2f, 0.1f));

        // Exact list and order: the forward part of the move meets the step, then the downward
        // part meets the ground. Hits from the undone attempt would show up as extra entries.
        Assert.Equal(new[] { "step", "ground" }, hits.Select(h => h.Name));
        Assert.True(hits[0].Direction.Z > 0.99f, $"the step was met going {hits[0].Direction}");
    }

    [Theory]
    [InlineData(0f, 0.02f)]
    [InlineData(0.4f, 0.02f)]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0f)]
    public void AMoverPlacedExactlyOnASurfaceStaysOnItFromItsFirstMove(float top, float forward)
    {
        var (s, mover) = Walker();
        if (top > 0f)
        {
            var block = new SceneObject("block");
            block.Transform.Position = new Vector3(0, top / 2f, 0);
            block.AddComponent<BoxCollider>().Size = new Vector3(4, top, 4);
        }
        // No gap at all between feet and surface, unlike Walker's start 0.05 m up, so the very
        // first move has to find a surface it already touches.
        mover.Transform.Position = new Vector3(0, top, 0);

        for (int i = 0; i < 5; i++)
        {
            mover.Move(new Vector3(0, -0.2f, forward));
            Assert.True(mover.IsGrounded, $"move {i} found nothing below at {mover.Transform.Position}");
            Assert.InRange(mover.Transform.Position.Y, top - 1e-3f, top + 0.03f);
            s.Step();
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesWithinItsSlopeLimitOnly(float degrees, bool climbs)
    {
        var (s, mover) = Walker();
        var ramp = new SceneObject("ramp");
        // A slab whose top face rises from z = 1 toward +z at the given angle.
        ramp.Transform.Rotation = Rotations.AngleAxis(-degrees, Vector3.UnitX);
        // The offset goes from the slab's lower top edge to its centre, half the thickness down
        // and half the length along. Turned with the ramp, it keeps that edge at (0, 0, 1) for any
        // angle.
        ramp.Transform.Position = new Vector3(0, 0, 1) + Vector3.Transform(new Vector3(0, -0.5f, 3f), ramp.Transform.Rotation);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 6);
        Walk(s, mover, 40);
        float y = mover.Transform.Position.Y;
        if (climbs) Assert.True(y > 0.3f, $"stayed at {mover.Transform.Position}");
        else Assert.True(y < 0.35f, $"climbed to {mover.Transform.Position}");
    }

    /// <summary>A wall whose near face is at z 0.9, and thirty steps of the given move toward it.</summary>
    static void IntoTheWall(PhysicsScene s, CapsuleMover mover, Vector3 move)
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 1);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 0.2f);
        for (int i = 0; i < 30; i++)
        {
            mover.Move(move);
            s.Step();
        }
    }

    [Fact]
    public void SlidesAlongAWallAndReportsItsVelocity()
    {
        var (s, mover) = Walker();
        IntoTheWall(s, mover, new Vector3(0.05f, -0.1f, 0.05f));
        var p = mover.Transform.Position;
        // The wall's face at 0.9 less the radius of 0.3 is as far as the centre can get.
        Assert.True(p.Z < 0.6f, $"went through the wall: {p}");
        // Thirty moves of 0.05 make 1.5 m along X, so the wall may cost the slide little of its
        // sideways part.
        Assert.True(p.X > 1.3f, $"did not slide: {p}");
        Assert.True((mover.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.InRange(mover.Velocity.X, 2.4f, 2.6f); // 0.05 m per 0.02 s step
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    public void Walking_into_a_wall_stops_a_skin_width_from_it(float skin)
    {
        var (s, mover) = Walker();
        mover.SkinWidth = skin;
        IntoTheWall(s, mover, new Vector3(0, -0.1f, 0.05f));
        // The capsule's side is its radius ahead of its centre.
        float gap = 0.9f - (mover.Transform.Position.Z + mover.Radius);
        // The gap has to follow the skin set on the mover, which is why two widths are tried: a
        // fixed gap could not pass both.
        Assert.InRange(gap, skin - 0.003f, skin + 0.003f);
    }

    [Fact]
    public void DynamicBodiesBumpIntoTheMoverUnlessSwitchedOff()
    {
        var (s, mover) = Walker();
        var ball = s.Box("ball", new Vector3(0, 0.9f, -2), Vector3.One * 0.3f);
        ball.UseGravity = false;
        // At 3 m/s for 60 steps (1.2 s) it would travel 3.6 m, from z = -2 to 1.6, so it ends past
        // the mover at z = 0 unless blocked.
        ball.Velocity = new Vector3(0, 0, 3);
        s.Step(60);
        Assert.True(ball.Transform.Position.Z < 0f, $"the mover should block: {ball.Transform.Position}");

        Physics.IgnoreCollision(mover, ball.GetComponent<BoxCollider>());
        // The same throw again from the same place, so the ignored pair is the difference between
        // the two outcomes.
        ball.Transform.Position = new Vector3(0, 0.9f, -2);
        ball.Velocity = new Vector3(0, 0, 3);
        s.Step(60);
        Assert.True(ball.Transform.Position.Z > 1f, $"switched off, it should pass: {ball.Transform.Position}");
    }
}

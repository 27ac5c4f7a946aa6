using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>Continuous detection: fast bodies are swept, slow ones and discrete teleports are not.</summary>
public class SweptContactTests
{
    [Theory]
    // A 10 cm box at 40 m/s travels 80 cm a step: only a sweep stops it at a 10 cm wall.
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void A_fast_small_box_is_stopped_by_a_thin_wall_only_when_continuous(CollisionDetectionMode mode, bool stopped)
    {
        var s = new PhysicsScene();
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(2, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 4, 4);
        var bullet = s.Box("bullet", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f));
        bullet.UseGravity = false;
        bullet.CollisionDetectionMode = mode;
        bullet.Velocity = new Vector3(40, 0, 0);
        s.Step(10);
        Assert.Equal(stopped, bullet.Position.X < 2f);
    }

    [Fact]
    public void A_continuous_body_at_rest_is_not_swept_and_one_falling_is()
    {
        var s = new PhysicsScene();
        s.Ground();
        var resting = s.Box("resting", new Vector3(0, 0.5f, 0), Vector3.One);
        var falling = s.Box("falling", new Vector3(5, 20, 0), Vector3.One);
        resting.CollisionDetectionMode = falling.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        s.Step(60);
        Assert.False(resting.Sim.EnableCcd);
        Assert.True(falling.Sim.EnableCcd);
    }

    [Theory]
    // Switched kinematic (and discrete, when asked) around a jump of 0.9 m through a ball (a jump of over 1 m would be a placement): a swept jump knocks it,
    // a discrete teleport passes it by, as a ragdoll copy following its animation must.
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void A_teleport_made_kinematic_keeps_the_detection_mode_it_was_made_with(CollisionDetectionMode duringMove, bool knocks)
    {
        var s = new PhysicsScene();
        var ball = s.Box("ball", new Vector3(0.45f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        ball.UseGravity = false;
        var mover = s.Box("mover", Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
        mover.UseGravity = false;
        mover.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        s.Step();
        mover.CollisionDetectionMode = duringMove;
        mover.IsKinematic = true;
        mover.MovePosition(new Vector3(0.9f, 0, 0));
        mover.IsKinematic = false;
        mover.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        s.Step();
        Assert.Equal(knocks, ball.Velocity.Length() > 0.1f);
    }
}

/*
 * Pushes a 2 kg box with the same force before each of two steps and reports the force, velocities
 * and active state through Assert.Fail.
 */
using System.Numerics;
namespace Lanternfall.Engine.Tests.PhysicsTests;
public class ProbeTests
{
    [Fact]
    public void Probe()
    {
        var s = new PhysicsScene();
        var b = s.Box("b", Vector3.Zero, Vector3.One, 2);
        b.UseGravity = false;
        b.AddForce(new Vector3(2, 0, 0));
        var f = b.Sim.Force;
        s.Step();
        var v1 = b.Velocity;
        b.AddForce(new Vector3(2, 0, 0));
        s.Step();
        Assert.Fail($"force {f} v1 {v1} v2 {b.Velocity} active {b.Sim.IsActive}");
    }
}

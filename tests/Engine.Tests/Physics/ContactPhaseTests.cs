using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>Contacts begin once, stay while they last and exit once, however the body got there.</summary>
public class ContactPhaseTests
{
    [Fact]
    public void ARestingBoxBeginsOnceStaysAndExitsWhenLifted()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 0.6f, 0), Vector3.One);
        var log = box.SceneObject.AddComponent<Recorder>();
        s.Step(30);
        Assert.Equal(new[] { "contact ground" }, log.Events);
        Assert.InRange(log.Stays, 20, 30);
        Assert.Empty(log.Exits);
        box.Position = new Vector3(0, 5, 0);
        s.Step(2);
        Assert.Equal(new[] { "ground" }, log.Exits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyTeleportedThroughAWallStepByStepTouchesItOnce(bool asKinematic)
    {
        var s = new PhysicsScene();
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2, 2);
        var body = s.Box("walker", new Vector3(-1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        body.UseGravity = false;
        var log = body.SceneObject.AddComponent<Recorder>();
        s.Physics.ReportTeleportedTouches = true;
        for (int i = 0; i < 40; i++)
        {
            var to = new Vector3(-1 + 0.05f * (i + 1), 0, 0);
            if (asKinematic)
            {
                body.IsKinematic = true;
                body.Transform.Position = to;
                body.MovePosition(to);
                body.IsKinematic = false;
            }
            else body.Transform.Position = to;
            s.Step();
        }
        Assert.Equal(new[] { "contact wall" }, log.Events);
        Assert.Equal(new[] { "wall" }, log.Exits);
    }
}

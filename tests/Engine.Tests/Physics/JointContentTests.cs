/*
 * Writes a template with a joint drive to a temporary folder, loads it through the content library
 * and checks the drive's values.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Tests.Content;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public class JointContentTests
{
    [Fact]
    public void ADriveWrittenWithoutAForceCapIsUncapped()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "resources"));
        File.WriteAllText(Path.Combine(dir.Path, "resources", "Arm.json"), """
            { "name": "Arm", "components": [
              { "type": "PhysicsBody" },
              { "type": "Joint6", "slerpDrive": { "PositionSpring": 200, "PositionDamper": 5 } } ] }
            """);
        var (_, library) = ContentFixtures.Open(dir.Path);
        var joint = library.LoadTemplate("Arm").GetComponent<Joint6>();
        Assert.Equal(200f, joint.SlerpDrive.PositionSpring);
        // The JSON gives no maximum force, so this value has to come from the default, which must
        // survive reading the two that are given.
        Assert.Equal(float.MaxValue, joint.SlerpDrive.MaximumForce);
    }
}

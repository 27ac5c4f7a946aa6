using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>A runner that fails stays in the picture, low on the screen where the game-over panel leaves it visible.</summary>
public class FailFramingTests
{
    [Theory]
    [InlineData(2)] // thrown sideways by a blade
    [InlineData(9)] // hit by a car while the camera looks from the side
    public void TheCrumpledRunnerSitsBelowTheGameOverPanel(int level)
    {
        using var run = GameRun.Boot(s => s.Level = level);
        run.RunFrames(4 * 60, new InputScript(new[] { new InputScript.Event(3.0, null, "down", 0.5f, 0.3f, Key.None, null, null) }));
        var fail = run.Find<FailController>();
        for (int frame = 0; frame < 20 * 60 && !fail.HasFailed; frame++) run.RunFrames(1);
        Assert.True(fail.HasFailed, $"holding through level {level} met no obstacle");
        run.RunSeconds(3);

        var hips = run.Find<PlayerController>().CharacterContainer.SceneObject.GetComponentInChildren<PhysicsBody>(true).Transform;
        var onScreen = Camera.Main.WorldToViewportPoint(hips.Position);
        Assert.True(onScreen.Z > 0 && onScreen.X is > 0.1f and < 0.9f && onScreen.Y is > 0.05f and < 0.3f,
            $"level {level}: the hips are at {onScreen} of the view (x, y from the bottom-left, z depth)");
    }
}

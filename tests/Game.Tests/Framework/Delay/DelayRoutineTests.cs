/*
 * Checks the waits of Zelkova.Delay against a world that is stepped by hand. Each test starts a
 * fresh world and driver, begins a wait on a Target behaviour, runs frames of a fixed length and
 * looks at when the callback fired. Frame waits are measured in the driver's physics steps, the
 * others in real or game time.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Delay;

public class DelayRoutineTests
{
    readonly World _world;
    readonly FrameworkDriver _driver;

    public DelayRoutineTests() => (_world, _driver) = FrameworkDriver.Start();

    public class Target : Behaviour { }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Frames_waits_exactly_that_many_physics_steps(int steps)
    {
        var target = new SceneObject("t").AddComponent<Target>();
        int firedAtStep = -1;
        Zelkova.Delay.Frames(target, steps, () => firedAtStep = _driver.PhysicsSteps);
        // A wait of zero steps fires inside the call itself, before any frame has run.
        if (steps == 0) Assert.Equal(0, firedAtStep);
        // A frame of 0.01 s runs a step every other frame, so counting steps (not frames) is what matters.
        for (int i = 0; i < 12; i++) _world.RunFrame(0.01);
        // Twelve frames give about six steps, so a wait of 3 has time to fire late, and the
        // recorded step would show it.
        Assert.Equal(steps, firedAtStep);
    }

    [Fact]
    public void Frames_unscaled_waits_a_sixtieth_of_a_second_per_frame()
    {
        var target = new SceneObject("t").AddComponent<Target>();
        float firedAt = -1;
        Time.TimeScale = 0.1f;
        // 30 frames at a sixtieth of a second make 0.5 s of real time, reached around the 25th
        // frame of 0.02 s. All 40 frames bring only 0.08 s of game time at this scale, so a scaled
        // wait could not pass.
        Zelkova.Delay.Frames(target, 30, () => firedAt = Time.RealTime, unscaledTime: true);
        for (int i = 0; i < 40; i++) _world.RunFrame(0.02);
        Assert.InRange(firedAt, 0.5f, 0.52f);
    }

    [Fact]
    public void Second_waits_game_time()
    {
        var target = new SceneObject("t").AddComponent<Target>();
        float firedAt = -1;
        Zelkova.Delay.Second(target, 0.09f, () => firedAt = Time.Now);
        for (int i = 0; i < 10; i++) _world.RunFrame(0.02);
        // Four frames reach 0.08 s, short of the delay, so the fifth fires it at 0.10 s.
        Assert.InRange(firedAt, 0.099f, 0.101f);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("componentDestroyed")]
    public void Callback_is_skipped_when_the_behaviour_is_gone(string how)
    {
        var obj = new SceneObject("t");
        var target = obj.AddComponent<Target>();
        bool fired = false;
        Zelkova.Delay.Frames(target, 2, () => fired = true);
        Zelkova.Delay.Second(target, 0.01f, () => fired = true);
        switch (how)
        {
            case "destroyed": SceneObject.DestroyImmediate(obj); break;
            case "deactivated": obj.SetActive(false); break;
            case "componentDestroyed": SceneObject.DestroyImmediate(target); break;
        }
        // Switching the object back on must not revive the waits: deactivation drops them for good
        // rather than pausing them.
        if (how == "deactivated") obj.SetActive(true);
        for (int i = 0; i < 10; i++) _world.RunFrame(0.02);
        Assert.False(fired);
    }

    [Fact]
    public void A_wait_started_on_an_inactive_object_fires_only_once_the_object_is_active()
    {
        var obj = new SceneObject("t");
        var target = obj.AddComponent<Target>();
        obj.SetActive(false);
        int fired = 0;
        // On an active object a wait of zero fires at once; here it has to hold until activation.
        Zelkova.Delay.Frames(target, 0, () => fired++);
        Zelkova.Delay.Second(target, 0.01f, () => fired++);
        for (int i = 0; i < 10; i++) _world.RunFrame(0.02);
        Assert.Equal(0, fired);
        obj.SetActive(true);
        for (int i = 0; i < 2; i++) _world.RunFrame(0.02);
        Assert.Equal(2, fired);
    }
}

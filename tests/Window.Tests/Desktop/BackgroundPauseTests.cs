using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Window.Tests.Desktop;

public class BackgroundPauseTests
{
    class Watcher : Behaviour
    {
        public int Frames;
        public readonly List<bool> Focus = new();
        protected override void OnFrame() => Frames++;
        protected override void OnFocusChanged(bool focused) => Focus.Add(focused);
    }

    [Theory]
    // Played by hand: the first frame in the background tells the game, then its world waits for the window.
    [InlineData(true, 5)]
    // Scripted or timed: every frame runs, so the run ends when it should.
    [InlineData(false, 8)]
    public void A_window_in_the_background_stands_its_game_still_after_telling_it(bool interactive, int framesRun)
    {
        var world = new World();
        var watcher = new SceneObject("watcher").AddComponent<Watcher>();
        var pause = new BackgroundPause(interactive);
        foreach (bool focused in new[] { true, true, false, false, false, false, true, true })
        {
            world.Application.IsFocused = focused;
            if (pause.Runs(focused)) world.RunFrame(1.0 / 60.0);
        }
        Assert.Equal(framesRun, watcher.Frames);
        Assert.Equal(framesRun / 60.0, world.Clock.RealTimeDouble, 9);
        Assert.Equal(new[] { false, true }, watcher.Focus);
    }
}

/*
 * Plays the extra levels in the booted game, by recorded win scripts or by moving the stick player
 * straight into trigger volumes, and checks screens, saved progress and outcomes. Boot starts a
 * level, RunUntil steps the game until a condition holds, and Screen looks up a controller through
 * the Menu, so a game must be running first. Tests that an ending happens once count the pending
 * delayed calls before and after a further trigger entry.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>The extra levels played through the real start scene (--scene), and the stick level's triggers.</summary>
public class ExtraLevelTests
{
    static T Screen<T>() where T : class => Zelkova.ZelEngine.Get<Menu>().GetController<T>();

    static GameRun Boot(string level) => GameRun.Boot(s => s.Scene = "Levels/Extra/" + level);

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frames. It is
    /// tested once more after the loop, which makes running out of frames a failure that names the
    /// limit.
    /// </summary>
    static void RunUntil(GameRun run, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) run.RunFrames(1);
        Assert.True(done(), "not reached within " + maxFrames + " frames");
    }

    [Theory]
    [InlineData("HoldAndSwipe")]
    [InlineData("Stick")]
    public void TheWinScriptReachesTheDebriefing(string level)
    {
        using var run = Boot(level);
        var script = InputScript.Load(Path.Combine(ContentLibrary.FindRoot(), "scenes", "Levels", "Extra", level + ".win.json"));
        // Events placed by frame have no time and count as 0 here. The run then goes on for one
        // second past the last timed event, at 60 frames a second.
        double end = script.Events.Max(e => e.Time ?? 0);
        run.RunFrames((int)((end + 1) * 60), script);
        RunUntil(run, () => Screen<DebriefingController>().IsShowing, 60 * 10);
        Assert.False(Screen<GameOverController>().IsShowing);
        Assert.Equal("Levels/Extra/" + level, run.Find<LevelManager>().LastScene);
        // The stick player's bar fills with its way from the start to the finish.
        if (level == "Stick") Assert.InRange(Screen<InGameController>().LevelProgress, 0.85f, 1f);
    }

    [Fact]
    public void A_restarted_stick_level_shows_one_health_bar()
    {
        using var run = Boot("Stick");
        run.RunSeconds(2);
        var levels = run.Find<LevelManager>();
        int loads = 0;
        // Subscribed after the first load and before the restart, so a count of 1 means that the
        // restarted level has finished loading.
        levels.EventFinishLoading += () => loads++;
        levels.UnloadCurrentAndLoad(levels.LastScene);
        RunUntil(run, () => loads == 1 && levels.IsLevelLoaded, 600);
        run.RunSeconds(1);
        // A bar left over from the first load would make two active ones.
        Assert.Single(Screen<HealthBarController>().view.Bars, b => b.Active);
    }

    // The lobby names what it covers: a level's own title and tip, else the number and the runner's tip.
    [Theory]
    [InlineData("Levels/Extra/HoldAndSwipe", null, "Bonus", "Hold to roll, swipe to steer")]
    [InlineData("Levels/Extra/Stick", null, "Bonus", "Drag to walk, avoid the red")]
    [InlineData("Start", 7, "Level 7", "Hold to drive, let go to wait")]
    [InlineData("Start", 2, "Level 2", "Hold to run, let go to wait")]
    public void TheLobbyShowsTheLevelsOwnTitleAndTip(string scene, int? level, string caption, string hint)
    {
        // A null level leaves the launch setting empty, so the scene alone decides what is loaded.
        using var run = GameRun.Boot(s => { s.Scene = scene; s.Level = level; });
        run.RunSeconds(2);
        var lobby = Screen<LobbyController>();
        Assert.True(lobby.View.Active);
        Assert.Equal((caption, hint), (lobby.View.lblLevel.Text, lobby.View.Hint));
    }

    [Fact]
    public void WinningALevelOutsideTheListPaysButKeepsTheSavedLevelNext()
    {
        using var run = Boot("HoldAndSwipe");
        var script = InputScript.Load(Path.Combine(ContentLibrary.FindRoot(), "scenes", "Levels", "Extra", "HoldAndSwipe.win.json"));
        run.RunFrames((int)((script.Events.Max(e => e.Time ?? 0) + 1) * 60), script);
        var progress = Screen<InGameController>().View.levelProgress;
        // A level outside the list has no number, so the labels for the current and next level
        // stay empty.
        Assert.Equal(("", ""), (progress.currentLevel.Text, progress.nextLevel.Text));
        var debriefing = Screen<DebriefingController>();
        // The debriefing can be showing before this button is active, so the wait is for the
        // button that is tapped next.
        RunUntil(run, () => debriefing.View.btnNoThanks.SceneObject.ActiveSelf, 60 * 12);
        Assert.Equal("Bonus", debriefing.View.lblLevel.Text);
        var levels = run.Find<LevelManager>();
        int loads = 0;
        levels.EventFinishLoading += () => loads++;
        run.Tap(debriefing.View.btnNoThanks.Widget);
        RunUntil(run, () => loads == 1, 60 * 8);
        // The save loader is handed no world, so the run's world is made current before it is
        // called.
        run.World.MakeCurrent();
        var save = SaveBoxLoader.Load();
        // The win pays 50 coins, while the level index stays at 0 and the displayed number at 1,
        // so Level 1 is loaded next.
        Assert.Equal((50, 0, 1), (save.coins, save.levelIndex, save.displayLevelIndex));
        Assert.Equal("Levels/Level1", levels.LastScene);
        run.RunSeconds(1);
        Assert.Equal(("Level 1", "Hold to run, let go to wait"), (Screen<LobbyController>().View.lblLevel.Text, Screen<LobbyController>().View.Hint));
    }

    [Fact]
    public void HoldingWithoutSteeringRollsIntoTheFirstGapAndFails()
    {
        using var run = Boot("HoldAndSwipe");
        // The pointer goes down at 2 s in the middle of the width and neither moves nor lifts, so
        // the player rolls on without steering.
        run.RunFrames(60 * 8, new InputScript(new[] { new InputScript.Event(2.0, null, "down", 0.5f, 0.4f, Key.None, null, null) }));
        RunUntil(run, () => Screen<GameOverController>().IsShowing, 60 * 4);
        Assert.True(run.Find<FailController>().HasFailed);
        Assert.False(Screen<DebriefingController>().IsShowing);
        Assert.Equal("Bonus", Screen<GameOverController>().View.lblLevel.Text);
    }

    /// <summary>Puts the stick player into a volume and out again, a few physics steps each.</summary>
    static void Enter(GameRun run, string volume)
    {
        var player = run.World.Find("Stage/Player").GetComponent<PhysicsBody>();
        // Only x and z come from the volume; the height is fixed at 0.9. The player is then put
        // back near the start, so that entering the same volume again counts as a new entry.
        var at = run.World.Find(volume).Transform.Position;
        player.Position = new Vector3(at.X, 0.9f, at.Z);
        run.RunFrames(3);
        player.Position = new Vector3(0f, 0.9f, -1.5f);
        run.RunFrames(3);
    }

    /// <summary>
    /// Stands in for "an ending was started". The tests compare it with &lt;= because calls already
    /// pending may run out in the meantime, while a new ending would add to them.
    /// </summary>
    static int PendingDelayedCalls => Zelkova.ZelDelayed.Scenario.Count;

    [Fact]
    public void EachObstacleEntryCosts25AndTheFourthFailsOnceWithOops()
    {
        using var run = Boot("Stick");
        run.RunSeconds(2);
        var player = run.Find<PlayerMovement>();
        // Health goes 75, 50, 25 over the three entries, and the level is still being played at
        // 25.
        for (int i = 1; i <= 3; i++)
        {
            Enter(run, "Stage/Obstacles/Hot " + i);
            Assert.Equal(100 - 25 * i, player.Health);
        }
        Assert.Equal(StickLevelOutcome.Playing, player.Outcome);
        Enter(run, "Stage/Obstacles/Hot 4");
        Assert.Equal(0, player.Health);
        Assert.Equal(StickLevelOutcome.Lost, player.Outcome);
        Assert.Equal("Oops!", Screen<PopupNotifyController>().View.description.Text);
        // Taken after the loss has scheduled its ending, so that the two entries below can be
        // shown to add nothing.
        int pending = PendingDelayedCalls;
        Enter(run, "Stage/Obstacles/Hot 5");
        Enter(run, "Stage/Finish Volume");
        Assert.Equal(0, player.Health);
        // Reaching the finish after the loss must not turn it into a win.
        Assert.Equal(StickLevelOutcome.Lost, player.Outcome);
        Assert.True(PendingDelayedCalls <= pending, "a later entry started the ending again");
        RunUntil(run, () => Screen<GameOverController>().IsShowing, 120);
        Assert.False(Screen<DebriefingController>().IsShowing);
    }

    [Fact]
    public void AGemShowsPlusOneOnceAndTheFinishEndsTheLevelOnce()
    {
        using var run = Boot("Stick");
        run.RunSeconds(2);
        var gem = run.World.Find("Stage/Gems/Gem 1");
        Enter(run, "Stage/Gems/Gem 1");
        Assert.False(gem.ActiveSelf);
        var labels = Screen<FlyingLabelsController>();
        Assert.NotNull(labels);
        // The pool also holds labels that are not in use, so only the busy ones are counted.
        var shown = labels.Pool.Where(l => !l.IsFree).ToList();
        Assert.Single(shown);
        Assert.Equal("+1", shown[0].Caption);

        var player = run.Find<PlayerMovement>();
        // A loose body through the finish is no win.
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>();
        var boxBody = box.AddComponent<PhysicsBody>();
        // Without gravity the box stays at the height of the finish volume for the frames it is
        // given.
        boxBody.UseGravity = false;
        boxBody.Position = run.World.Find("Stage/Finish Volume").Transform.Position with { Y = 0.9f };
        int beforeBox = PendingDelayedCalls;
        run.RunFrames(5);
        // Removed before the player's turn, so that the win below can come only from the player.
        SceneObject.Destroy(box);
        run.RunFrames(1);
        Assert.Equal(StickLevelOutcome.Playing, player.Outcome);
        Assert.True(PendingDelayedCalls <= beforeBox, "a loose body through the finish ended the level");

        Enter(run, "Stage/Finish Volume");
        Assert.Equal(StickLevelOutcome.Won, player.Outcome);
        int pending = PendingDelayedCalls;
        Enter(run, "Stage/Finish Volume");
        Enter(run, "Stage/Obstacles/Hot 1");
        // Once the level is won an obstacle costs nothing: health is still the full 100.
        Assert.Equal(100, player.Health);
        Assert.True(PendingDelayedCalls <= pending, "a second entry ended the level again");
        RunUntil(run, () => Screen<DebriefingController>().IsShowing, 60);
    }
}

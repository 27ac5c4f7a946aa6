/*
 * Boots the whole game on a damaged copy of its content and checks what the player is told. A test
 * makes a ContentCopy, breaks something in it through Write or Delete, calls Boot, lets time pass
 * for the fault to surface, then reads the cover, the log or the save. One test also mends a file
 * while a run is alive and reloads it. Taps and keys are scripted, with frames counted from the
 * RunFrames call that takes the script. A run has to be disposed before the ContentCopy it reads
 * from, which the order of the using statements ensures.
 */
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>A level or a screen that cannot load leaves the game on the cover, saying what happened, never on a spinner;
/// a settings file read before the start scene stops the start with its name.</summary>
public class ContentFaultScreenTests
{
    /// <summary>
    /// The level argument counts from 1 while the messages index the list from 0, so level 3 meets
    /// levels[2]. The text after the file name is matched too, which ties these rows to the exact
    /// wording of the messages.
    /// </summary>
    [Theory]
    [InlineData("missing view", 1, "content/resources/UI/LobbyView/LobbyView.json")]
    [InlineData("missing touch stick view", 1, "content/resources/UI/TouchStickView/TouchStickView.json: the view template does not exist")]
    [InlineData("asset that fails its own check", 1, "content/resources/Characters/RunnerController.json: animator controller Characters/RunnerController: default state \"Nowhere\" does not exist")]
    [InlineData("view without its part", 1, "content/resources/UI/FlyingCoinsView/FlyingCoinsView.json: the template has no FlyingCoinsView")]
    [InlineData("broken level", 1, "content/scenes/Levels/Level1.json")]
    [InlineData("missing level", 2, "content/scenes/Levels/NoSuchLevel.json")]
    [InlineData("null entry", 3, "content/resources/Kettlebay/LevelsPreset.json: levels[2] is null")]
    [InlineData("empty entry", 4, "content/resources/Kettlebay/LevelsPreset.json: levels[3] names no scene")]
    [InlineData("entry outside the content", 5, "content/resources/Kettlebay/LevelsPreset.json: levels[4].sceneName \"../../Outside\" is not a path inside the content folder")]
    [InlineData("no levels", 1, "content/resources/Kettlebay/LevelsPreset.json: \"levels\" is empty")]
    [InlineData("null levels", 1, "content/resources/Kettlebay/LevelsPreset.json: \"levels\" is empty")]
    public void TheCoverSaysWhatHappenedAndNamesTheFile(string fault, int level, string named)
    {
        using var content = new ContentCopy();
        const string Preset = "resources/Kettlebay/LevelsPreset.json";
        content.Write(Preset, """
            { "type": "LevelsPreset", "levels": [
              { "sceneName": "Levels/Level1" }, { "sceneName": "Levels/NoSuchLevel" }, null, { "sceneName": "" },
              { "sceneName": "../../Outside" } ] }
            """);
        // Faults without a case here, such as "null entry", need no further damage: their level
        // number already points at a bad entry of the preset above.
        switch (fault)
        {
            case "missing view": content.Delete("resources/UI/LobbyView/LobbyView.json"); break;
            case "missing touch stick view": content.Delete("resources/UI/TouchStickView/TouchStickView.json"); break;
            case "asset that fails its own check":
                const string Controller = "resources/Characters/RunnerController.json";
                // Replace returns the text unchanged when it finds no match, so the state name
                // searched for must stay equal to the one in the shipped asset, or the fault never
                // comes about.
                content.Write(Controller, content.Read(Controller).Replace("\"defaultState\": \"Offensive Idle\"", "\"defaultState\": \"Nowhere\""));
                break;
            case "view without its part": content.Write("resources/UI/FlyingCoinsView/FlyingCoinsView.json", "{ \"name\": \"FlyingCoins\" }"); break;
            // The JSON stops in the middle of a value, so the level's file is found but cannot be
            // parsed.
            case "broken level": content.Write("scenes/Levels/Level1.json", "{ \"objects\": [ { \"name\": "); break;
            case "no levels": content.Write(Preset, "{ \"type\": \"LevelsPreset\", \"levels\": [] }"); break;
            case "null levels": content.Write(Preset, "{ \"type\": \"LevelsPreset\", \"levels\": null }"); break;
        }

        using (var run = content.Boot(level))
        {
            run.RunSeconds(3);
            var view = run.Find<TransitionView>();
            Assert.True(view.SceneObject.ActiveInHierarchy, "the cover went away");
            Assert.False(view.preloader.SceneObject.ActiveInHierarchy, "the preloader still spins");
            Assert.True(view.error.SceneObject.ActiveInHierarchy, "no text on the cover");
            // Both sides lose their whitespace first, because the cover may break a long path at a
            // point where the expected text has no break.
            Assert.Contains(Flat(named), Flat(view.error.Text));
            // The log is searched for the part before the first colon, the bare path:
            // "content/resources/Kettlebay/LevelsPreset.json: levels[2] is null" is cut to
            // "content/resources/Kettlebay/LevelsPreset.json".
            Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(named.Split(':')[0]));
            // The report still reads every screen, also one whose view never loaded.
            Assert.NotNull(ScreensReport.Build());
        }
    }

    [Fact]
    public void ATapOnTheMessageOfALevelThatDidNotLoadGoesOnToTheNextLevel()
    {
        using var content = new ContentCopy();
        // The runs below lean on these positions, counted from 0: 1 is missing, 2 is null, 3 and 4
        // load, 5 is broken. Only 4 and 5 allow random selection.
        content.Write("resources/Kettlebay/LevelsPreset.json", """
            { "type": "LevelsPreset", "levels": [ { "sceneName": "Levels/Level1" }, { "sceneName": "Levels/NoSuchLevel" }, null,
              { "sceneName": "Levels/Level2" }, { "sceneName": "Levels/Level3", "isAllowForRandomSelection": true },
              { "sceneName": "Levels/Broken", "isAllowForRandomSelection": true } ] }
            """);
        // This parses as JSON but has the wrong shape: a number where a level holds a list of
        // objects.
        content.Write("scenes/Levels/Broken.json", "{ \"objects\": 7 }");
        static Lanternfall.Engine.Hosting.InputScript Tap() => new([
            new(null, 0, "down", 0.5f, 0.5f, Key.None, null, null), new(null, 2, "up", 0.5f, 0.5f, Key.None, null, null)]);
        using (var run = content.Boot(2))
        {
            // Gives null while no message is visible, so the same helper serves the checks for a
            // text and the check that the message has gone. Line breaks become spaces so that a
            // phrase matches across them.
            string Shown() => run.Find<TransitionView>() is var cover && cover.error.SceneObject.ActiveInHierarchy ? cover.error.Text.Replace("\n", " ") : null;
            (int, int) Saved() { run.World.MakeCurrent(); var s = SaveBoxLoader.Load(); return (s.levelIndex, s.displayLevelIndex); }

            // A missing level, then an empty entry of the list: each says so and a tap goes past it.
            foreach (var (named, next) in new[] { ("NoSuchLevel.json", (2, 3)), ("levels[2] is null", (3, 4)) })
            {
                // Two seconds let the load fail and the prompt come up before the tap; one sent as
                // the message appears is not taken as an answer, as the second run shows.
                run.RunSeconds(2);
                Assert.Contains(named, Shown());
                Assert.Contains(BrokenLevelSkip.Prompt, Shown());
                run.RunFrames(4, Tap());
                // The saved index counts from 0 and the displayed number is one higher, so passing
                // levels[1] saves (2, 3) and passing levels[2] saves (3, 4).
                Assert.Equal(next, Saved());
            }
            run.RunSeconds(2);
            Assert.Equal("Levels/Level2", run.Find<LevelManager>().LastScene);
            Assert.Null(Shown());
            Assert.True(Zelkova.ZelEngine.Get<Menu>().GetController<LobbyController>().View.Active);
        }

        // The last level of the list is broken: past it random picks begin, and they pass it over. A tap as the
        // message comes up is the press that ended the last level, not an answer; Space answers as a tap does.
        using (var past = content.Boot(6))
        {
            var levels = past.Find<LevelManager>();
            // Stepping one frame at a time stops on the first frame that offers the skip, so the
            // tap that follows lands just as the message appears. The bound of 600 frames, ten
            // seconds, ends the loop if the offer never comes.
            for (int i = 0; i < 600 && past.Find<BrokenLevelSkip>() is not { IsOffered: true }; i++) past.RunFrames(1);
            Assert.Equal("Levels/Broken", levels.FailedScene);
            past.RunFrames(4, Tap());
            past.RunSeconds(1);
            // FailedScene would have changed by now had the early tap been taken as an answer.
            Assert.Equal("Levels/Broken", levels.FailedScene);
            past.RunFrames(4, new([new(null, 0, null, 0, 0, Key.Space, true, null), new(null, 2, null, 0, 0, Key.Space, false, null)]));
            past.RunSeconds(2);
            // With the broken level passed over, Level3 is the one candidate left for a random
            // pick, which makes the outcome certain.
            Assert.Equal(("Levels/Level3", null), (levels.LastScene, levels.FailedScene));
            // Index 5 is Levels/Broken. Twenty draws are made because a single random pick could
            // miss it by luck.
            Assert.DoesNotContain(5, Enumerable.Range(0, 20).Select(_ => levels.SelectRandomLevel()));
        }

        // Mended and loaded again with F5, the level stays: a tap then starts it and skips nothing.
        using (var mended = content.Boot(6))
        {
            var levels = mended.Find<LevelManager>();
            for (int i = 0; i < 600 && mended.Find<BrokenLevelSkip>() is not { IsOffered: true }; i++) mended.RunFrames(1);
            // Level3's content goes in under the broken level's own name, so the reload can
            // succeed while LastScene still tells the two levels apart.
            content.Write("scenes/Levels/Broken.json", content.Read("scenes/Levels/Level3.json"));
            Assert.True(mended.Find<LevelHotReload>().Reload());
            mended.RunSeconds(2);
            mended.RunFrames(4, Tap());
            mended.RunSeconds(1);
            Assert.Equal(("Levels/Broken", null), (levels.LastScene, levels.FailedScene));
        }
    }

    [Theory]
    [InlineData("resources/UI/RateUsView/StarButton.json", "the template \"Star\" of RateUsView.starButtonTemplate has no StarButton")]
    [InlineData("resources/UI/TransitionView/PreloaderDot.json", "the template \"Dot\" of the preloader `Preloader` has no UISprite")]
    public void APlacedTemplateWithoutThePartItIsPlacedForIsNamedAndLeftOut(string template, string said)
    {
        using var content = new ContentCopy();
        // The template keeps just the name that the message quotes and loses its components. The
        // name follows from the path: "Star" for StarButton.json, "Dot" for PreloaderDot.json.
        content.Write(template, "{ \"name\": \"" + (template.Contains("Star") ? "Star" : "Dot") + "\" }");
        using var run = content.Boot();
        run.RunSeconds(2);
        Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("content/" + template + ": " + said));
        // A template without its part is logged as an error yet is not fatal: the first level
        // loads all the same.
        Assert.Equal("Levels/Level1", run.Find<LevelManager>().LastScene);
        // Every section of the report still reads, the screens' included.
        Assert.Null(Lanternfall.Engine.Hosting.RunReport.Build(run.World, run.Host, run.Log)["screens"]!["error"]);
    }

    /// <summary>
    /// Each row quotes a piece of the canvas file exactly, line break and indentation included. Its
    /// component type is swapped for UIWidget, so the object stays and the component that the start
    /// looks for is gone.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"TouchPanelCanvas\"", "the level's UIManager has no TouchPanelCanvas")]
    [InlineData("\"type\": \"UIManager\",\n   \"UseChildrenControllers\": true", "has no TouchPanelCanvas")]
    public void ALevelThatLoadsWithoutThePartsItsStartNeedsIsCoveredAndCanBeSkipped(string part, string said)
    {
        using var content = new ContentCopy();
        const string Canvas = "resources/Gameplay/LevelCanvas.json";
        string text = content.Read(Canvas);
        // Without this check a reformatted canvas file would turn Replace into a no-op, and the
        // test would run on an undamaged level.
        Assert.Contains(part, text);
        content.Write(Canvas, text.Replace(part, "\"type\": \"UIWidget\""));
        using var run = content.Boot();
        run.RunSeconds(2);
        var cover = run.Find<TransitionView>();
        // Being active is not enough, since a cover that is fading out is active too; full alpha
        // shows that it has not begun to lift.
        Assert.True(cover.SceneObject.ActiveInHierarchy && cover.Alpha == 1f, "the cover went away over a level that cannot start");
        string shown = Flat(cover.error.Text);
        Assert.Contains(Flat("content/scenes/Levels/Level1.json: object \"Stage/Flow/Start\", StartController"), shown);
        Assert.Contains(Flat(said), shown);
        Assert.Contains(Flat(BrokenLevelSkip.Prompt), shown);
        Assert.False(Zelkova.ZelEngine.Get<Menu>().GetController<LobbyController>().View.Active);

        run.RunFrames(4, new Lanternfall.Engine.Hosting.InputScript([
            new(null, 0, "down", 0.5f, 0.5f, Key.None, null, null), new(null, 2, "up", 0.5f, 0.5f, Key.None, null, null)]));
        run.RunSeconds(2);
        // Every level has the same canvas: the next one is covered the same way.
        Assert.Equal("Levels/Level2", run.Find<LevelManager>().FailedScene);
        Assert.Contains("content/scenes/Levels/Level2.json", Flat(cover.error.Text));
    }

    [Fact]
    public void A_level_whose_roads_end_before_the_finish_is_covered_as_one_that_cannot_be_won_and_can_be_skipped()
    {
        using var content = new ContentCopy();
        const string Level = "scenes/Levels/Level1.json";
        string text = content.Read(Level);
        string finish = "\"name\": \"Finish\",\n     \"position\": [\n      0,\n      0,\n      110";
        Assert.Contains(finish, text);
        // Cutting the last three characters, "110", and adding "400" moves the finish from 110 to
        // 400 on the last axis, beyond the end of the roads.
        content.Write(Level, text.Replace(finish, finish[..^3] + "400"));
        using var run = content.Boot();
        // Held from the first second to past the end of the road.
        run.RunFrames(60 * 30, new Lanternfall.Engine.Hosting.InputScript([new(null, 60, "down", 0.5f, 0.5f, Key.None, null, null)]));

        var cover = run.Find<TransitionView>();
        Assert.True(cover.SceneObject.ActiveInHierarchy && cover.Alpha == 1f, "the runner stands at the end of the road with no way on");
        Assert.Contains(Flat("content/scenes/Levels/Level1.json: the runner (object \"Stage/Runner\") came to the end of its roads without reaching the finish"), Flat(cover.error.Text));
        Assert.Contains(Flat(BrokenLevelSkip.Prompt), Flat(cover.error.Text));

        // The long run pressed at frame 60 and never released, so the pointer is still down. It is
        // lifted at frame 0 to make the press at 1 and the release at 3 a new tap.
        run.RunFrames(4, new Lanternfall.Engine.Hosting.InputScript([
            new(null, 0, "up", 0.5f, 0.5f, Key.None, null, null), new(null, 1, "down", 0.5f, 0.5f, Key.None, null, null), new(null, 3, "up", 0.5f, 0.5f, Key.None, null, null)]));
        run.RunSeconds(3);
        Assert.Equal("Levels/Level2", run.Find<LevelManager>().LastScene);
        var save = SaveBoxLoader.Load();
        // Skipping moves the save on to index 1 but pays no coins, unlike a level that was won.
        Assert.Equal((1, 0), (save.levelIndex, save.coins));
    }

    /// <summary>The cover breaks its text into lines; compared without the breaks.</summary>
    static string Flat(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

    [Fact]
    public void WhenTheCoverItselfDoesNotLoadAPlainOneSaysSo()
    {
        using var content = new ContentCopy();
        content.Delete("resources/UI/TransitionView/TransitionView.json");
        using var run = content.Boot();
        run.RunSeconds(1);
        // The usual cover cannot be looked up here, so the message is sought among the visible
        // labels of the world.
        var shown = run.World.FindAll<UILabel>().Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.Text.Replace("\n", ""));
        Assert.Contains(shown, t => t.Contains("The game could not start.") && t.Contains("content/resources/UI/TransitionView/TransitionView.json"));
    }

    [Fact]
    public void ABrokenPhysicsSettingsFileStopsTheStartWithTheFileNamedNotAsAnUnexpectedError()
    {
        using var content = new ContentCopy();
        content.Write("resources/PhysicsSettings.json", "{ \"type\": \"PhysicsSettings\", \"gravity\": 1 }");
        // Boot itself throws, so there is no run to step or to dispose.
        var e = Assert.Throws<InvalidOperationException>(() => content.Boot());
        Assert.Contains("content/resources/PhysicsSettings.json", e.Message);
        Assert.Contains("\"gravity\"", e.Message);
    }

    /// <summary>The game's content copied into a fresh folder for one test to damage, with a data directory beside it.</summary>
    sealed class ContentCopy : IDisposable
    {
        readonly TempDir _dir = new("content");
        string Root => Path.Combine(_dir.Path, "content");

        public ContentCopy()
        {
            string from = ContentLibrary.FindRoot();
            // Folders are made before files because File.Copy does not create missing ones.
            // Swapping the source root for Root in each full path keeps the relative layout.
            foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, Root));
            Directory.CreateDirectory(Root);
            foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, Root));
        }

        public void Write(string file, string text) => File.WriteAllText(Path.Combine(Root, file), text);
        public string Read(string file) => File.ReadAllText(Path.Combine(Root, file));
        /// <summary>
        /// File.Delete is silent about a file that is not there, so a mistyped path shows up only
        /// in a later check.
        /// </summary>
        public void Delete(string file) => File.Delete(Path.Combine(Root, file));

        /// <summary>
        /// Runs booted from one copy are given the same data directory, so they do not start from
        /// separate saves.
        /// </summary>
        public GameRun Boot(int? level = null) => GameRun.Boot(s => { s.ContentRoot = Root; s.Level = level; }, Path.Combine(_dir.Path, "data"));

        public void Dispose() => _dir.Dispose();
    }
}

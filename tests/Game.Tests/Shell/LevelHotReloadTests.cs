/*
 * Boots the game on a private copy of the content folder, edits or breaks level and template files
 * there while it runs, presses F5 and checks which scene is live afterwards. The constructor makes
 * the copy before the boot and waits for a loaded level, so a test begins with something to
 * reload. Scene and file lookups go through Levels.LastScene at each use, so a test keeps the old
 * scene in a local and detects a reload by comparing references. Dispose ends the run before the
 * copy is deleted.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>F5 on a copy of the content: an edited level and template come back with the level, a broken file keeps the old one.</summary>
public sealed class LevelHotReloadTests : IDisposable
{
    /// <summary>
    /// The parser rejects comments and trailing commas by default; with these options a content
    /// file that has either can still be edited here.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix keeps cases from
    /// sharing, and breaking, one another's content.
    /// </summary>
    readonly string _content = Path.Combine(Path.GetTempPath(), "lanternfall-content-" + Guid.NewGuid().ToString("N")[..8]);
    readonly GameRun _run;

    public LevelHotReloadTests()
    {
        Copy(Lanternfall.Engine.Content.ContentLibrary.FindRoot(), _content);
        _run = GameRun.Boot(s => { s.ContentRoot = _content; s.Level = 1; });
        _run.RunSeconds(2.5);
        Assert.True(Levels.IsLevelLoaded);
    }

    LevelManager Levels => _run.Find<LevelManager>();
    /// <summary>
    /// Single throws if the old scene is still listed beside a new one of the same name, so reading
    /// this also checks that a reload left just one.
    /// </summary>
    Scene LevelScene => _run.World.Scenes.Single(s => s.Name == Levels.LastScene);
    string LevelFile => Path.Combine(_content, "scenes", Levels.LastScene + ".json");

    /// <summary>
    /// The key goes down at 0 and up at 1; the remaining frames give the reload time to finish
    /// before the caller asserts.
    /// </summary>
    void PressF5() => _run.RunFrames(200, new InputScript([
        new InputScript.Event(null, 0, null, 0, 0, Key.F5, true, null),
        new InputScript.Event(null, 1, null, 0, 0, Key.F5, false, null),
    ]));

    [Fact]
    public void F5_brings_back_the_edited_level_and_the_templates_it_places()
    {
        var level = JsonNode.Parse(File.ReadAllText(LevelFile), documentOptions: Lenient)!;
        level["objects"]!.AsArray().Add(new JsonObject { ["name"] = "Level Probe" });
        File.WriteAllText(LevelFile, level.ToJsonString());
        // Takes the first template the level names. The optional white space in the pattern
        // matters because ToJsonString has just rewritten the file in compact form.
        string template = Regex.Match(File.ReadAllText(LevelFile), "\"template\":\\s*\"([^\"]+)\"").Groups[1].Value;
        var templateFile = Path.Combine(_content, "resources", template + ".json");
        var templateJson = JsonNode.Parse(File.ReadAllText(templateFile), documentOptions: Lenient)!;
        (templateJson["children"] ??= new JsonArray()).AsArray().Add(new JsonObject { ["name"] = "Template Probe" });
        File.WriteAllText(templateFile, templateJson.ToJsonString());
        // Must be read before F5: afterwards LevelScene looks up whatever scene is loaded then.
        var before = LevelScene;

        PressF5();

        Assert.True(Levels.IsLevelLoaded);
        Assert.NotSame(before, LevelScene);
        Assert.NotNull(Named(LevelScene, "Level Probe"));
        Assert.NotNull(Named(LevelScene, "Template Probe"));
        Assert.True(_run.LogContains("F5: reloading level " + Levels.LastScene));
    }

    [Fact]
    public void A_broken_level_file_keeps_the_old_level_and_shows_why_until_a_reload_succeeds()
    {
        var good = File.ReadAllText(LevelFile);
        // This is valid JSON, so the failure comes from the unknown component type and not from
        // parsing.
        File.WriteAllText(LevelFile, """{ "objects": [ { "name": "Broken", "components": [ { "type": "NoSuchPart" } ] } ] }""");
        var before = LevelScene;
        // ToArray copies the names now; a lazy query would be evaluated after F5 and compare the
        // scene with itself.
        var rootsBefore = before.Roots.Select(r => r.Name).ToArray();

        PressF5();

        Assert.Same(before, LevelScene);
        Assert.Equal(rootsBefore, LevelScene.Roots.Select(r => r.Name));
        var view = _run.Find<ReloadErrorView>();
        Assert.True(view.SceneObject.ActiveInHierarchy);
        Assert.Contains("NoSuchPart", view.message.Text);
        // The message may be broken over lines in the middle of a file name, so line breaks are
        // removed before the search.
        Assert.Contains(Path.GetFileName(LevelFile), view.message.Text.Replace("\n", ""));
        Assert.True(_run.LogContains("was not reloaded"));

        File.WriteAllText(LevelFile, good);
        PressF5();
        Assert.NotSame(before, LevelScene);
        Assert.False(view.SceneObject.ActiveInHierarchy);
    }

    // How an author's save can leave a file while the game runs: half written, emptied, gone, or naming a template
    // that is not there; the template's own file broken too.
    public static TheoryData<string> Breakages => new() { "half written", "empty", "deleted", "folder in its place", "missing template", "broken template", "missing object", "missing asset" };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_level_broken_while_it_runs_keeps_the_game_going_and_recovers_once_fixed(string breakage)
    {
        var good = File.ReadAllText(LevelFile);
        string template = Regex.Match(good, "\"template\":\\s*\"([^\"]+)\"").Groups[1].Value;
        string templateFile = Path.Combine(_content, "resources", template + ".json"), templateGood = File.ReadAllText(templateFile);
        // The file whose name the error must mention, unless the breakage is a missing name that
        // the message should quote instead.
        string broken = breakage == "broken template" ? templateFile : LevelFile;
        switch (breakage)
        {
            case "half written": File.WriteAllText(LevelFile, good[..(good.Length / 2)]); break;
            case "empty": File.WriteAllText(LevelFile, ""); break;
            case "deleted": File.Delete(LevelFile); break;
            case "folder in its place": File.Delete(LevelFile); Directory.CreateDirectory(LevelFile); break;
            // The quotes are part of the match, so a longer name that merely contains this one is
            // left alone.
            case "missing template": File.WriteAllText(LevelFile, good.Replace("\"" + template + "\"", "\"Gameplay/NoSuchTemplate\"")); break;
            case "broken template": File.WriteAllText(templateFile, templateGood[..(templateGood.Length / 2)]); break;
            case "missing asset":
                // Both variables are pointed at the runner's template, so the restore further down
                // puts back the file that was really changed.
                templateFile = Path.Combine(_content, "resources", "Gameplay/Runner.json");
                templateGood = File.ReadAllText(templateFile);
                File.WriteAllText(templateFile, templateGood.Replace("\"Characters/RunnerController\"", "\"Characters/NoSuchController\""));
                break;
            case "missing object": File.WriteAllText(LevelFile, good.Replace("\"Stage/Runner\"", "\"Stage/NoSuchRunner\"")); break;
        }
        var before = LevelScene;

        PressF5();

        Assert.Same(before, LevelScene);
        var view = _run.Find<ReloadErrorView>();
        Assert.True(view.SceneObject.ActiveInHierarchy);
        // GetFileName leaves a bare name such as NoSuchTemplate as it is and cuts the default
        // case's full path down to the file name.
        Assert.Contains(Path.GetFileName(breakage switch { "missing template" => "NoSuchTemplate", "missing object" => "NoSuchRunner", "missing asset" => "NoSuchController", _ => broken }), view.message.Text.Replace("\n", ""));

        // A file cannot be written where a folder stands, so the folder goes first. Both files are
        // then rewritten whatever the breakage was, which also recreates a deleted level.
        if (Directory.Exists(LevelFile)) Directory.Delete(LevelFile);
        File.WriteAllText(LevelFile, good);
        File.WriteAllText(templateFile, templateGood);
        PressF5();
        Assert.NotSame(before, LevelScene);
        Assert.True(Levels.IsLevelLoaded);
        Assert.False(view.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void F5_loads_a_level_whose_load_failed_once_its_file_is_fixed()
    {
        var good = File.ReadAllText(LevelFile);
        // Name and path are fixed before the failing load, so the repair and the final check do
        // not depend on what LastScene says after it.
        string name = Levels.LastScene, file = LevelFile;
        File.WriteAllText(file, good[..(good.Length / 2)]);
        Levels.UnloadCurrentAndLoad(name); // a restart meets the half-saved file
        _run.RunSeconds(2);
        Assert.False(Levels.IsLevelLoaded);
        var cover = _run.Find<TransitionView>();
        Assert.True(cover.error.SceneObject.ActiveInHierarchy);

        File.WriteAllText(file, good);
        PressF5();

        Assert.True(Levels.IsLevelLoaded);
        Assert.Equal(name, Levels.LastScene);
        // The cover may be gone or merely without its error; the check fails only if both are
        // active together.
        Assert.False(cover.SceneObject.ActiveInHierarchy && cover.error.SceneObject.ActiveInHierarchy);
        Assert.True(_run.Find<LobbyView>().SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Searches depth first, a parent before its children, and returns null when no object has the
    /// name, which is what the NotNull checks rely on.
    /// </summary>
    static SceneObject Named(Scene scene, string name)
    {
        SceneObject Walk(SceneObject o) => o.Name == name ? o : o.Transform.Children.Select(c => Walk(c.SceneObject)).FirstOrDefault(f => f != null);
        return scene.Roots.Select(Walk).FirstOrDefault(f => f != null);
    }

    static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Swapping the root in each
        // path keeps the layout, so scenes/a.json under the source lands at scenes/a.json under
        // the target.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    public void Dispose()
    {
        _run.Dispose();
        // A file still held open must not fail a test that has passed; the copy then stays in the
        // temp folder.
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }
}

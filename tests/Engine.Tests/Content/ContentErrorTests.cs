/*
 * Feeds damaged scenes, assets and templates to the content library and checks the text of the
 * ContentException that comes back. Every test works in its own temporary content folder, filled
 * by the constructor and removed by Dispose. Most scene cases wrap a JSON fragment with Scene or
 * Kinds and pass it to LoadBroken, which writes it as Broken.json and returns the error. The rest
 * write their own files, to cover assets, templates, paths, repeated loads and what a failed load
 * leaves in the world. The messages are compared as text, so a change of wording in the library
 * must be matched here.
 */
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Tests.Content;

/// <summary>Broken snippets in a scratch content folder: each error names the file, the object and the field.</summary>
public sealed class ContentErrorTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly string _root;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees files written by another.
    /// </summary>
    public ContentErrorTests()
    {
        // The folder is called content, the same first part that the expected messages carry.
        _root = _dir.File("content");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "resources", "Probe"));
        // Only these fixtures are copied; a case that names any other resource must write it first
        // or expect it to be missing. The override cases rely on Panel and its child Button.
        foreach (var name in new[] { "Coin", "Panel", "Settings", "OtherSettings" })
            File.Copy(Path.Combine(ContentFixtures.Root, "resources", "Probe", name + ".json"), Path.Combine(_root, "resources", "Probe", name + ".json"));
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Overwrites an existing file; the folder must already exist, and the constructor makes the
    /// two used here.
    /// </summary>
    void Write(string relative, string json) => File.WriteAllText(Path.Combine(_root, relative), json);

    /// <summary>
    /// Takes the inside of the objects array, so several objects can be passed separated by commas,
    /// or broken JSON on purpose.
    /// </summary>
    static string Scene(string objects) => "{ \"objects\": [ " + objects + " ] }";
    /// <summary>
    /// Puts the fields on a KindsProbe one level down, so that errors must give the full path
    /// "Game/UI Root" and not just the object's own name.
    /// </summary>
    static string Kinds(string fields) =>
        Scene("{ \"name\": \"Game\", \"children\": [ { \"name\": \"UI Root\", \"components\": [ { \"type\": \"KindsProbe\", " + fields + " } ] } ] }");

    /// <summary>
    /// The first value only labels the case. An override key is a path below the template's root,
    /// while the message includes the root: key "Button" is reported as "Panel/Button". The last
    /// case gives TwinProbe its full name, because the short one is ambiguous and would fail before
    /// the enabled flag is looked at; the message still uses the short name.
    /// </summary>
    [Theory]
    [InlineData("unknown type", "{ \"name\": \"Game\", \"components\": [ { \"type\": \"NoSuchProbe\" } ] }", "object \"Game\": unknown type \"NoSuchProbe\"")]
    [InlineData("ambiguous type", "{ \"name\": \"Game\", \"components\": [ { \"type\": \"TwinProbe\" } ] }", "object \"Game\": type name \"TwinProbe\" is ambiguous")]
    [InlineData("not a component", "{ \"name\": \"Game\", \"components\": [ { \"type\": \"ItemProbe\" } ] }", "ItemProbe is not a component")]
    [InlineData("unknown object key", "{ \"name\": \"Game\", \"colour\": 1 }", "object \"Game\": unknown key \"colour\"")]
    [InlineData("no name", "{ \"tag\": \"Player\" }", "an object needs a \"name\"")]
    [InlineData("bad position", "{ \"name\": \"Game\", \"position\": [1, 2] }", "object \"Game\", field \"position\": expected [x, y, z], got [1, 2]")]
    [InlineData("unknown layer", "{ \"name\": \"Game\", \"layer\": \"Lava\" }", "object \"Game\", field \"layer\": unknown layer \"Lava\"")]
    [InlineData("missing template", "{ \"template\": \"Nope/Missing\" }", "template \"Nope/Missing\" does not exist")]
    [InlineData("override path", "{ \"template\": \"Probe/Panel\", \"overrides\": { \"Buton\": { \"active\": false } } }", "object \"Panel\", field \"overrides\": the template has no object \"Buton\"")]
    [InlineData("override component", "{ \"template\": \"Probe/Panel\", \"overrides\": { \"Button\": { \"components\": { \"KindsProbe\": { \"i\": 1 } } } } }", "object \"Panel/Button\": the template's object has no KindsProbe")]
    [InlineData("override field", "{ \"template\": \"Probe/Panel\", \"overrides\": { \"Button\": { \"components\": { \"MarkerProbe\": { \"idd\": 1 } } } } }", "object \"Panel/Button\", component MarkerProbe, field \"idd\": MarkerProbe has no authored field \"idd\"")]
    [InlineData("enabled on a component", "{ \"name\": \"Game\", \"components\": [ { \"type\": \"Lanternfall.Engine.Tests.Content.Left.TwinProbe\", \"enabled\": true } ] }", "component TwinProbe, field \"enabled\": TwinProbe has no enabled flag")]
    public void BrokenObjectsNameTheirPlace(string _, string objects, string expected)
    {
        var e = LoadBroken(Scene(objects));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Enum values must match a member name exactly, so "calm" and "1" are refused although
    /// Enum.Parse could be made to take both. 3000000000 is a whole number but above Int32's limit
    /// of 2147483647, hence its separate message. Places inside lists carry an index from zero: the
    /// misspelt key in the second item is items[1].sceneNam.
    /// </summary>
    [Theory]
    [InlineData("\"nope\": 1", "field \"nope\": KindsProbe has no authored field \"nope\"")]
    [InlineData("\"_ignored\": 1", "field \"_ignored\": KindsProbe has no authored field")]
    [InlineData("\"f\": \"abc\"", "field \"f\": expected a number, got \"abc\"")]
    [InlineData("\"i\": 1.5", "field \"i\": expected an integer, got 1.5")]
    [InlineData("\"i\": 3000000000", "3000000000 is out of range for Int32")]
    [InlineData("\"b\": 1", "field \"b\": expected true or false, got 1")]
    [InlineData("\"s\": 5", "field \"s\": expected a string, got 5")]
    [InlineData("\"mood\": \"Happy\"", "field \"mood\": expected one of Calm, Angry, got \"Happy\"")]
    [InlineData("\"mood\": \"calm\"", "field \"mood\": expected one of Calm, Angry, got \"calm\"")]
    [InlineData("\"mood\": \"1\"", "field \"mood\": expected one of Calm, Angry, got \"1\"")]
    [InlineData("\"v3\": [1, 2, 3, 4]", "field \"v3\": expected [x, y, z], got [1, 2, 3, 4]")]
    [InlineData("\"v3\": [1, \"x\", 3]", "field \"v3\": expected [x, y, z]")]
    [InlineData("\"hex\": \"#GG0000\"", "field \"hex\": expected a colour")]
    [InlineData("\"v2\": null", "field \"v2\": expected a value of type Vector2, got null")]
    [InlineData("\"ints\": [1, \"two\"]", "field \"ints[1]\": expected an integer, got \"two\"")]
    [InlineData("\"items\": [ { \"sceneName\": \"A\" }, { \"sceneNam\": \"B\" } ]", "field \"items[1].sceneNam\": ItemProbe has no authored field \"sceneNam\"")]
    [InlineData("\"special\": { \"type\": \"MarkerProbe\" }", "field \"special\": MarkerProbe is not a ItemProbe")]
    [InlineData("\"tr\": \"Game/Missing\"", "object \"Game/UI Root\", component KindsProbe, field \"tr\": no object at \"Game/Missing\"")]
    [InlineData("\"marker\": \"Game\"", "field \"marker\": object \"Game\" has no MarkerProbe")]
    [InlineData("\"settings\": \"Nope/Missing\"", "field \"settings\": asset \"Nope/Missing\" does not exist")]
    [InlineData("\"settings\": 3", "field \"settings\": expected a resource path, got 3")]
    [InlineData("\"prefab\": { \"template\": \"Nope/Missing\" }", "field \"prefab\": template \"Nope/Missing\" does not exist")]
    [InlineData("\"curve\": \"x\"", "field \"curve\": expected a number in a string")]
    public void BrokenFieldsNameFileObjectAndField(string fields, string expected)
    {
        var e = LoadBroken(Kinds(fields));
        // The file must come first in the message; the object, component and field only have to
        // appear somewhere after it.
        Assert.StartsWith("content/scenes/Broken.json: ", e.Message);
        Assert.Contains("object \"Game/UI Root\", component KindsProbe", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// 1e39 and -3.5e38 lie outside a float's range of about 3.4e38 either way, and 1e400 is beyond
    /// a double's 1.8e308, so a plain conversion would give infinity. The quoted "NaN" and
    /// "-Infinity" fail earlier, as not being numbers at all. In an integer list 1e20 is reported
    /// as no integer, not as out of range. Messages repeat the number as it was written.
    /// </summary>
    [Theory]
    [InlineData("\"f\": 1e39", "field \"f\": expected a finite number, got 1e39")]
    [InlineData("\"f\": -3.5e38", "field \"f\": expected a finite number, got -3.5e38")]
    [InlineData("\"f\": \"NaN\"", "field \"f\": expected a number, got \"NaN\"")]
    [InlineData("\"d\": 1e400", "field \"d\": expected a finite number, got 1e400")]
    [InlineData("\"d\": \"-Infinity\"", "field \"d\": expected a number, got \"-Infinity\"")]
    [InlineData("\"v3\": [1, 1e39, 0]", "field \"v3\": expected a finite number, got 1e39")]
    [InlineData("\"q\": [0, 9e99, 0]", "field \"q\": expected a finite number, got 9e99")]
    [InlineData("\"rgba\": [1, 0, 1e40, 1]", "field \"rgba\": expected a finite number, got 1e40")]
    [InlineData("\"ints\": [1, 1e20]", "field \"ints[1]\": expected an integer, got 1e20")]
    public void NumbersInContentAreFinite(string fields, string expected)
    {
        var e = LoadBroken(Kinds(fields));
        // Joined into one string, so nothing may stand between the component and the field.
        Assert.Contains("content/scenes/Broken.json: object \"Game/UI Root\", component KindsProbe, " + expected, e.Message);
    }

    /// <summary>
    /// These use engine components on a root object, so the path is just "Game". Mass must be above
    /// zero, so 0 itself fails. A Road takes either no points or at least two that differ: one
    /// point fails, and so do three copies of [1, 0, 5].
    /// </summary>
    [Theory]
    [InlineData("\"scale\": 1e39", "object \"Game\", field \"scale\": expected a finite number, got 1e39")]
    [InlineData("\"position\": [0, 0, -1e39]", "object \"Game\", field \"position\": expected a finite number, got -1e39")]
    [InlineData("\"components\": [ { \"type\": \"PhysicsBody\", \"mass\": 0 } ]", "object \"Game\", component PhysicsBody, field \"mass\": expected a number above 0, got 0")]
    [InlineData("\"components\": [ { \"type\": \"PhysicsBody\", \"mass\": -2 } ]", "object \"Game\", component PhysicsBody, field \"mass\": expected a number above 0, got -2")]
    [InlineData("\"components\": [ { \"type\": \"BoxCollider\", \"size\": [1, 1e39, 1] } ]", "object \"Game\", component BoxCollider, field \"size\": expected a finite number")]
    [InlineData("\"components\": [ { \"type\": \"Road\", \"points\": [[0, 0, 5]] } ]", "object \"Game\", component Road, field \"points\": expected no points (the children's places are taken) or at least two points apart, got [[0, 0, 5]]")]
    [InlineData("\"components\": [ { \"type\": \"Road\", \"points\": [[1, 0, 5], [1, 0, 5], [1, 0, 5]] } ]", "object \"Game\", component Road, field \"points\": expected no points")]
    public void TransformsAndPhysicsValuesAreCheckedBeforeTheLibrarySeesThem(string keys, string expected)
    {
        var e = LoadBroken(Scene("{ \"name\": \"Game\", " + keys + " }"));
        Assert.Contains("content/scenes/Broken.json: " + expected, e.Message);
    }

    [Fact]
    public void MessageReadsLikeThisExample()
    {
        var e = LoadBroken(Kinds("\"f\": \"abc\""));
        // The one whole-message comparison for a field error; it fixes the order and punctuation
        // that the other cases check in pieces.
        Assert.Equal("content/scenes/Broken.json: object \"Game/UI Root\", component KindsProbe, field \"f\": expected a number, got \"abc\"", e.Message);
    }

    /// <summary>
    /// These are complete file texts, not passed through Scene, because the fault is in the
    /// outermost level: cut-off JSON, an unknown top key, and an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"Game\", } ", "content/scenes/Broken.json: invalid JSON at line 1")]
    [InlineData("{ \"objects\": [], \"ambient\": 1 }", "content/scenes/Broken.json: unknown key \"ambient\"")]
    [InlineData("[ ]", "a scene file is an object")]
    public void BrokenSceneFilesAreNamed(string json, string expected)
    {
        var e = LoadBroken(json);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Assets have no object path, so the message goes from the file straight to the asset type and
    /// field. KindsProbe is a known type, yet it is refused because it is a component.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"SettingsProbe\", \"speed\": \"fast\" }", "content/resources/Probe/Bad.json: asset SettingsProbe, field \"speed\": expected an integer, got \"fast\"")]
    [InlineData("{ \"type\": \"SettingsProbe\", \"prefab\": \"Coin\" }", "field \"prefab\": an asset cannot refer to the object \"Coin\"")]
    [InlineData("{ \"type\": \"KindsProbe\" }", "content/resources/Probe/Bad.json: KindsProbe is not an asset type")]
    [InlineData("{ \"speed\": 1 }", "an asset file is an object with a \"type\"")]
    public void BrokenAssetsNameTheirFileAndField(string json, string expected)
    {
        Write("resources/Probe/Bad.json", json);
        var (world, library) = ContentFixtures.Open(_root);
        var e = Assert.Throws<ContentException>(() => library.Load("Probe/Bad"));
        Assert.Contains(expected, e.Message);
        // Not cached half-made: the same error comes again.
        Assert.Equal(e.Message, Assert.Throws<ContentException>(() => library.Load("Probe/Bad")).Message);
    }

    [Fact]
    public void TemplateThatPlacesItselfIsAnError()
    {
        // The template's only child is the template itself, so expanding it without a check would
        // never end.
        Write("resources/Probe/Loop.json", "{ \"name\": \"Loop\", \"children\": [ { \"template\": \"Probe/Loop\" } ] }");
        var (_, library) = ContentFixtures.Open(_root);
        var e = Assert.Throws<ContentException>(() => library.LoadTemplate("Probe/Loop"));
        Assert.Contains("places itself", e.Message);
    }

    [Fact]
    public void A_damaged_template_file_gives_the_same_error_each_time_it_is_loaded()
    {
        // The text stops after a comma, so parsing fails before the template is complete.
        Write("resources/Probe/Torn.json", "{ \"name\": \"Torn\", ");
        var (_, library) = ContentFixtures.Open(_root);
        var first = Assert.Throws<ContentException>(() => library.LoadTemplate("Probe/Torn"));
        // A load that failed but stayed marked as in progress would make the next one look like a
        // template inside itself. Both attempts must therefore report the parse error.
        Assert.DoesNotContain("places itself", first.Message);
        Assert.Equal(first.Message, Assert.Throws<ContentException>(() => library.LoadTemplate("Probe/Torn")).Message);
    }

    /// <summary>
    /// The third path begins with an ordinary folder and then climbs two levels, so looking only at
    /// the start of a path would let it through. Both Load and LoadScene must refuse each one.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("Probe/../../x")]
    public void PathsLeavingTheContentFolderAreRefused(string path)
    {
        var (_, library) = ContentFixtures.Open(_root);
        Assert.Throws<ContentException>(() => library.Load(path));
        Assert.Throws<ContentException>(() => library.LoadScene(path));
    }

    [Fact]
    public void FailedLoadLeavesNothingInTheWorld()
    {
        // The good object comes first, so the failure is met only after a valid one has been
        // listed; a loader that added objects as it went would leave "Good" behind.
        Write("scenes/Broken.json", Scene("{ \"name\": \"Good\", \"components\": [ { \"type\": \"WakeProbe\" } ] }, { \"name\": \"Bad\", \"components\": [ { \"type\": \"NoSuchProbe\" } ] }"));
        var (world, library) = ContentFixtures.Open(_root);
        // Counted before the load, since the world may already hold scenes of its own.
        int scenes = world.Scenes.Count;
        var refused = Assert.Throws<ContentException>(() => library.LoadScene("Broken"));
        Assert.Equal(scenes, world.Scenes.Count);
        Assert.Empty(world.FindAll<WakeProbe>(includeInactive: true));
        // Empty names show that no WakeProbe woke, even for a moment, which the search of the
        // world alone could not tell.
        Assert.Empty(WakeProbe.Names);

        // Loaded in the background: the same message, naming the file first, and still nothing in the world.
        var op = library.LoadSceneAsync("Broken");
        // Background loads finish as frames run. The limit of 10 keeps a stuck load from hanging
        // the test; with no error set, the next comparison then fails against null.
        for (int i = 0; i < 10 && !op.IsDone; i++) world.RunFrame(1.0 / 60.0);
        Assert.Equal(refused.Message, op.Error?.Message);
        Assert.Equal(refused.File, op.Error.File);
        Assert.Equal(scenes, world.Scenes.Count);
        Assert.Empty(WakeProbe.Names);
    }

    [Fact]
    public void A_pipe_in_place_of_a_scene_is_a_broken_file_not_a_load_that_waits_for_ever()
    {
        // The mkfifo command is a Unix tool, so on Windows the test returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        // Waits for the command to end, so the pipe exists before the load. LoadBroken can't be
        // used here: its write to a pipe with no reader would block.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_root, "scenes", "Broken.json"))) mkfifo.WaitForExit();
        var (_, library) = ContentFixtures.Open(_root);
        ContentException e = null;
        // Opening a pipe that has no writer can block without end, so the load runs inside
        // Bounded.Run and its exception is carried out through e.
        Bounded.Run(() => e = Assert.Throws<ContentException>(() => library.LoadScene("Broken")));
        Assert.Equal("content/scenes/Broken.json: invalid JSON at line 1, column 1", e.Message);
    }

    /// <summary>
    /// Opens a new library on each call, so nothing cached from an earlier load can hide the error.
    /// Assert.Throws accepts exactly ContentException, so a raw JSON or file exception escaping
    /// from the loader fails the test.
    /// </summary>
    ContentException LoadBroken(string sceneJson)
    {
        Write("scenes/Broken.json", sceneJson);
        var (_, library) = ContentFixtures.Open(_root);
        return Assert.Throws<ContentException>(() => library.LoadScene("Broken"));
    }
}

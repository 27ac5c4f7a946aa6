/*
 * Drives scene loading and unloading step by step and checks what is visible at each stage. The
 * async calls return an operation at once; the tests then advance it with World.RunFrame and read
 * its Progress, IsDone, Error and Scene. Failures take two routes: LoadScene throws, while
 * LoadSceneAsync stores the exception in the operation and still completes it. The last test runs
 * ContentValidator on the fixtures and on a small broken content folder written for the purpose.
 */
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// Simulated time handed to RunFrame; the tests do not wait for a real clock.
    /// </summary>
    const double Frame = 1 / 60.0;

    [Fact]
    public void AsyncLoadReportsProgressHoldsActivationThenGoesLive()
    {
        var (world, library) = ContentFixtures.Open();
        // One object a frame stretches the build over several frames, so that intermediate
        // progress values can be seen at all.
        library.ObjectsPerFrame = 1;
        var op = library.LoadSceneAsync("Level");
        // Must be set before the first frame, or the scene could go live before the hold is in
        // place.
        op.AllowActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;

        var seen = new List<float>();
        // Twenty frames have to be enough to build the whole level at one object a frame; a larger
        // fixture would need more, or the last value would not yet be 0.9.
        for (int i = 0; i < 20; i++)
        {
            world.RunFrame(Frame);
            seen.Add(op.Progress);
        }
        // Several frames of building, each reporting more, then held at 0.9 with nothing live.
        Assert.True(seen.Distinct().Count() >= 4, string.Join(", ", seen));
        // Equal to its own sorted copy means that progress did not fall from one frame to the
        // next.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Null(world.GetScene("Level"));
        Assert.Empty(WakeProbe.Names);
        // Even a search that includes inactive objects finds nothing, so the built objects are
        // still outside the world and not merely switched off.
        Assert.Empty(world.FindAll<WakeProbe>(includeInactive: true));

        op.AllowActivation = true;
        world.RunFrame(Frame);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        // Exactly one call, although many frames passed between subscribing and the end.
        Assert.Equal(1, completed);
        Assert.Same(world.GetScene("Level"), op.Scene);
        Assert.Equal(new[] { "Game", "UI", "Extra", "Ground" }, WakeProbe.Names);
        Assert.Equal(0, library.PendingOperations);

        // Subscribing after the end calls back at once.
        int late = 0;
        op.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void UnloadRemovesEveryObjectOfTheSceneOnly()
    {
        var (world, library) = ContentFixtures.Open();
        var keep = new SceneObject("Keep");
        var scene = library.LoadScene("Level");
        // Collected into a list before the unload, since the scene cannot be relied on to list its
        // objects afterwards. Each object has a Transform, so this query yields the inactive ones
        // as well.
        var objects = scene.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(includeInactive: true)).ToList();
        var placedLater = new SceneObject("Later");
        // The object starts in the active scene and joins Level only through its new parent;
        // unloading must go by where it is now, not by where it was created.
        placedLater.Transform.SetParent(scene.FindByPath("World").Transform);

        var op = library.UnloadSceneAsync(scene);
        // Unloading is not immediate: the operation completes during the next frame.
        Assert.False(op.IsDone);
        world.RunFrame(Frame);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.DoesNotContain(scene, world.Scenes);
        Assert.False(scene.IsLoaded);
        Assert.All(objects, t => Assert.True(t.SceneObject.IsDestroyed));
        Assert.True(placedLater.IsDestroyed);
        Assert.False(keep.IsDestroyed);
    }

    [Fact]
    public void MissingSceneIsAnErrorNamingIt()
    {
        var (world, library) = ContentFixtures.Open();
        var e = Assert.Throws<ContentException>(() => library.LoadScene("Nowhere"));
        Assert.Contains("scene \"Nowhere\" does not exist", e.Message);

        var op = library.LoadSceneAsync("Nowhere");
        ContentException reported = null;
        // The callback copies Error, so the error has to be set before Completed is raised;
        // otherwise reported would stay null.
        op.Completed += o => reported = o.Error;
        world.RunFrame(Frame);
        Assert.True(op.IsDone);
        Assert.Contains("\"Nowhere\"", op.Error.Message);
        Assert.Same(op.Error, reported);
        Assert.Null(op.Scene);
    }

    /// <summary>
    /// An absolute path, a step to the parent, a trailing slash and a backslash. Each is refused
    /// for its form, with a different message from that of a well-formed name whose scene does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../scenes/Level")]
    [InlineData("Levels/")]
    [InlineData("Levels\\Level1")]
    public void ASceneNameOutsideTheContentFolderIsRefusedAsSuch(string name)
    {
        var (_, library) = ContentFixtures.Open();
        var e = Assert.Throws<ContentException>(() => library.LoadScene(name));
        Assert.Equal($"scene name \"{name}\" is not a path inside the content folder", e.Message);
    }

    [Fact]
    public void SameSceneLoadsTwiceSideBySideAndActiveSceneIsSettable()
    {
        var (world, library) = ContentFixtures.Open();
        var a = library.LoadScene("Level");
        var op = library.LoadSceneAsync("Level");
        for (int i = 0; i < 5 && !op.IsDone; i++) world.RunFrame(Frame);
        Assert.True(op.IsDone);
        // Both scenes are called Level, so only identity tells them apart.
        Assert.NotSame(a, op.Scene);
        Assert.NotSame(a.FindByPath("Game"), op.Scene.FindByPath("Game"));
        world.ActiveScene = op.Scene;
        // Instantiating without a parent uses the active scene, which makes the effect of the
        // setter visible.
        var spawned = library.Instantiate("Probe/Coin");
        Assert.Same(op.Scene, spawned.Scene);
    }

    [Fact]
    public void ValidatorPassesTheFixturesAndReportsABrokenFileOnce()
    {
        ContentFixtures.Open();
        var current = World.Current;
        Assert.Empty(ContentValidator.ValidateAll(ContentFixtures.Root));
        // Validation must leave the caller's world current, whatever it loads along the way.
        Assert.Same(current, World.Current);

        using var dir = new TempDir();
        var root = dir.File("content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "resources", "UI"));
        // The fault is in the template alone. Scene A only places it and scene B is sound, so the
        // one expected error must name the template's file and not be repeated for A.
        File.WriteAllText(Path.Combine(root, "resources", "UI", "Broken.json"), "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"NoSuchProbe\" } ] }");
        File.WriteAllText(Path.Combine(root, "scenes", "A.json"), "{ \"objects\": [ { \"template\": \"UI/Broken\" } ] }");
        File.WriteAllText(Path.Combine(root, "scenes", "B.json"), "{ \"objects\": [ { \"name\": \"Fine\" } ] }");
        var errors = ContentValidator.ValidateAll(root);
        var error = Assert.Single(errors);
        Assert.Equal("content/resources/UI/Broken.json", error.File);
        Assert.Contains("unknown type \"NoSuchProbe\"", error.Message);
    }
}

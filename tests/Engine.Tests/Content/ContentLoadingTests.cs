/*
 * Checks how content on disk becomes assets, template prototypes, live copies and scenes. Most
 * tests call ContentFixtures.Open for a fresh World and a ContentLibrary on the fixture folder,
 * then load by name and compare the result with literal values, so those literals and the fixture
 * data have to change together. Templates are tested in two stages: LoadTemplate gives a cached
 * prototype that stays dormant, and Instantiate or a scene placement makes copies whose inner
 * references must point into the copy. Identity checks with Assert.Same matter as much as the
 * values, since they show what is shared and what is copied.
 */
using System.Numerics;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Tests.Content;

public class ContentLoadingTests
{
    [Fact]
    public void EveryValueKindIsRead()
    {
        var (_, library) = ContentFixtures.Open();
        var root = library.LoadTemplate("Probe/Kinds");
        // This is the prototype's own component, not a copy, so the asserts below see what reading
        // produced before any cloning.
        var k = root.GetComponent<KindsProbe>();
        var child = root.Transform.Find("Child").SceneObject;
        var grand = root.Transform.Find("Child/Grand");

        Assert.Equal(("Kinds", "Player", 5), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // Rotations are compared by the angle between them, because their components come from
        // trigonometry and carry rounding, and q and -q are the same rotation.
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 90, 0), root.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), grand.LocalScale);
        // Find returned this child although it is switched off, so path lookup does not skip
        // inactive objects.
        Assert.Equal((8, false), (child.Layer, child.ActiveSelf));

        Assert.False(k.Enabled);
        // 9000000000 is beyond the int limit of 2147483647, so a long that was read through an int
        // would fail here.
        Assert.Equal((-3, 9000000000L, 1.5f, 2.25, true, "text"), (k.i, k.l, k.f, k.d, k.b, k.s));
        // Angry has the value 1, so a field left at its default would show up as Calm.
        Assert.Equal((MoodProbe.Angry, MoodProbe.Angry), (k.mood, k.moodNumber));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 0, 90), k.q) < 0.01f);
        // Comparing as hex text keeps the stored byte exact: 0x80 is 128/255, about 0.502, which
        // would not equal 0.5 as a float.
        Assert.Equal("FF800080", k.hex.ToHex());
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), k.rgba);
        // Given without alpha, a colour is opaque.
        Assert.Equal((1f, "FF8000FF"), (k.rgb.A, k.hexOpaque.ToHex()));
        Assert.Equal(new[] { 1, 2, 3 }, k.ints);
        Assert.Equal(new List<string> { "a", "b" }, k.strings);
        Assert.Equal(("Level1", true), (k.item.sceneName, k.item.allowed));
        // IsType accepts only the exact class. The field is declared as ItemProbe, so reading must
        // have created the derived type rather than the declared one.
        var special = Assert.IsType<SpecialItemProbe>(k.special);
        Assert.Equal(("Level2", 4), (special.sceneName, special.extra));
        Assert.Equal(new[] { "A", "B" }, k.items.Select(x => x.sceneName));
        Assert.Equal((5, grand), (k.pair.a, k.pair.target));

        // References within the template must resolve to the very objects of this tree, which is
        // why these checks are on identity and not on names.
        Assert.Same(child, k.obj);
        Assert.Same(grand, k.tr);
        Assert.Same(child.GetComponent<MarkerProbe>(), k.marker);
        Assert.Same(k, k.self);
        Assert.Equal(new[] { 1, 2 }, k.markers.Select(m => m.id));
        // A reference to another template gives the cached prototype itself, not a copy, so a
        // later LoadTemplate returns the same object.
        Assert.Same(library.LoadTemplate("Probe/Coin"), k.prefab);
        Assert.Same(library.Load<SettingsProbe>("Probe/Settings"), k.settings);
        Assert.Null(k.nothing);
        // CurveProbe is read by the converter that ContentFixtures.Open registers; without that
        // registration there is no rule here for turning its string into a value.
        Assert.Equal(3f, k.curve.value);
        // Hidden exposes a private field marked Authored, so this shows that reading is not
        // limited to public fields.
        Assert.Equal(11, k.Hidden);
        // 7 is the field's initialiser in KindsProbe, and it must survive the reading of the
        // component.
        Assert.Equal(7f, k.initialised);
    }

    [Fact]
    public void AssetsAreCachedNamedAndFinishedWithOnLoaded()
    {
        var (_, library) = ContentFixtures.Open();
        var settings = library.Load<SettingsProbe>("Probe/Settings");
        // The untyped Load must hit the same cache entry as the typed one, so the requested type
        // plays no part in the asset's identity.
        Assert.Same(settings, library.Load("Probe/Settings"));
        Assert.Equal("Probe/Settings", settings.Name);
        // Only SettingsProbe.OnLoaded sets this flag, so a true value proves that the hook ran.
        Assert.True(settings.loaded);
        Assert.Equal(9, settings.other.speed);
        Assert.Equal("Coin", settings.prefab.Name);

        // A missing asset is a plain false from TryLoad, while Load throws a ContentException for
        // the same name further down.
        Assert.False(library.TryLoad<SettingsProbe>("Probe/Missing", out _));
        Assert.True(library.TryLoad("Probe/OtherSettings", out var other));
        // The asset reached through a reference and the one loaded by its own name are one
        // instance, so references between assets go through the cache too.
        Assert.Same(settings.other, other);
        Assert.Throws<ContentException>(() => library.Load<SettingsProbe>("Probe/Missing"));
    }

    [Fact]
    public void TemplatePrototypeIsCachedDormantAndCopiesGoLive()
    {
        var (world, library) = ContentFixtures.Open();
        var prototype = library.LoadTemplate("Probe/Panel");
        Assert.Same(prototype, library.LoadTemplate("Probe/Panel"));
        Assert.Null(prototype.Scene);
        Assert.False(prototype.ActiveInHierarchy);
        // Switching the prototype on does not make it active in the hierarchy, because it belongs
        // to no scene. Its components therefore stay dormant while its own flag can be set for the
        // copies.
        prototype.SetActive(true);
        Assert.False(prototype.ActiveInHierarchy);

        var holder = new SceneObject("Holder");
        var a = library.Instantiate("Probe/Panel", holder.Transform);
        // Without a parent the copy goes to the world's active scene, as the check on b.Scene
        // confirms.
        var b = library.Instantiate("Probe/Panel");
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(holder.Transform, a.Transform.Parent);
        Assert.Same(world.ActiveScene, b.Scene);

        // References into the template point into each copy; the template reference outside stays shared.
        foreach (var copy in new[] { a, b })
        {
            var panel = copy.GetComponent<MarkerProbe>();
            var button = copy.Transform.Find("Button").SceneObject.GetComponent<MarkerProbe>();
            Assert.Same(button, panel.link);
            Assert.Same(panel, button.link);
            Assert.Same(library.LoadTemplate("Probe/Coin"), panel.prefab);
        }
        Assert.NotSame(a.GetComponent<MarkerProbe>().link, b.GetComponent<MarkerProbe>().link);
    }

    [Fact]
    public void CopiesRemapReferencesInsideStructsListsAndArrays()
    {
        var (_, library) = ContentFixtures.Open();
        var prototype = library.LoadTemplate("Probe/Kinds");
        var copy = library.Instantiate("Probe/Kinds");
        var k = copy.GetComponent<KindsProbe>();
        var grand = copy.Transform.Find("Child/Grand");
        // PairProbe is a struct, so a remapped reference is lost unless the changed value is
        // written back into the field; the target would then still be the prototype's Grand.
        Assert.Same(grand, k.pair.target);
        Assert.Same(grand, k.markers[1].Transform);
        Assert.Same(k, k.self);
        // A list shared with the prototype would let a change to one copy leak into the others.
        Assert.NotSame(prototype.GetComponent<KindsProbe>().items, k.items);
        Assert.Equal(11, k.Hidden);
        Assert.False(k.Enabled);
    }

    [Fact]
    public void PlacedTemplateTakesItsOverridesAndSceneReferences()
    {
        var (world, library) = ContentFixtures.Open();
        var scene = library.LoadScene("Level");
        var panel = scene.FindByPath("UI/MyPanel");
        // The position and the id of 100 come from the placement; the prototype's id is still 1,
        // as checked below.
        Assert.Equal(new Vector3(0, 5, 0), panel.Transform.LocalPosition);
        Assert.Equal(100, panel.GetComponent<MarkerProbe>().id);
        var button = panel.Transform.Find("Button").SceneObject.GetComponent<MarkerProbe>();
        Assert.Equal(42, button.id);
        Assert.False(button.Enabled);
        // This reference leaves the template: the button inside the panel points at a component on
        // a different root of the scene.
        Assert.Same(scene.FindByPath("Game").GetComponent<MarkerProbe>(), button.link);
        Assert.False(panel.Transform.Find("Caption").SceneObject.ActiveSelf);
        Assert.NotNull(panel.Transform.Find("Extra"));
        // The override wrote to the copy, never to the cached prototype.
        Assert.Equal(1, library.LoadTemplate("Probe/Panel").GetComponent<MarkerProbe>().id);

        var game = scene.FindByPath("Game").GetComponent<MarkerProbe>();
        // Game is the first root and Ground lies under the third, so the reference points ahead in
        // the scene's order and must resolve all the same.
        Assert.Same(scene.FindByPath("World/Ground").GetComponent<MarkerProbe>(), game.link);
        Assert.Same(panel.Transform.Find("Button"), game.target);

        // A copy of the placed object remaps what is inside it and keeps what is outside.
        var copy = SceneObject.Instantiate(panel);
        var copiedButton = copy.Transform.Find("Button").SceneObject.GetComponent<MarkerProbe>();
        Assert.Same(copiedButton, copy.GetComponent<MarkerProbe>().link);
        // The button's link is Game's marker, outside the copied panel, so original and copy share
        // it.
        Assert.Same(button.link, copiedButton.link);
    }

    [Fact]
    public void SceneObjectsWakeInLoadOrderDepthFirst()
    {
        var (world, library) = ContentFixtures.Open();
        var scene = library.LoadScene("Level");
        // Extra comes after UI and before Ground because a root's whole subtree wakes before the
        // next root. The log is static and starts empty here only because Open clears it.
        Assert.Equal(new[] { "Game", "UI", "Extra", "Ground" }, WakeProbe.Names);
        Assert.Contains(scene, world.Scenes);
        Assert.Equal(new[] { "Game", "UI", "World", "Spare" }, scene.Roots.Select(r => r.Name));
        Assert.All(scene.Roots, r => Assert.Same(scene, r.Scene));
        Assert.Same(scene, scene.FindByPath("World/Ground").Scene);
    }

    [Fact]
    public void FindRootWalksUpToTheContentFolder()
    {
        // The start folder is two levels below the root, so the search has to climb twice before
        // it finds the content folder.
        var start = Path.Combine(ContentFixtures.Root, "resources", "Probe");
        Assert.Equal(ContentFixtures.Root, ContentLibrary.FindRoot(start));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Ragdoll", 8)]
    [InlineData("Nope", -1)]
    public void LayersMapNamesToIndices(string name, int index)
    {
        Assert.Equal(index, Layers.NameToLayer(name));
        // The reverse lookup is checked for known names only, since -1 is the answer for an
        // unknown name and not a layer index.
        if (index >= 0) Assert.Equal(name, Layers.LayerToName(index));
    }

    [Fact]
    public void TypesResolveBySimpleOrFullNameAndAmbiguityAsksForTheFullName()
    {
        // The world and library are not used here; the call is made for its side effect of
        // registering this assembly's types with TypeRegistry.
        ContentFixtures.Open();
        Assert.Equal(typeof(KindsProbe), TypeRegistry.Resolve("KindsProbe"));
        Assert.Equal(typeof(Left.TwinProbe), TypeRegistry.Resolve("Lanternfall.Engine.Tests.Content.Left.TwinProbe"));
        // Left and Right each declare a TwinProbe. The simple name fits both, so resolving must
        // fail with a message that lists the candidates instead of picking one.
        var e = Assert.Throws<ContentException>(() => TypeRegistry.Resolve("TwinProbe"));
        Assert.Contains("full name", e.Message);
        Assert.Contains("Right.TwinProbe", e.Message);
    }
}

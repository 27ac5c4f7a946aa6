/*
 * Checks the scene-hierarchy and component helpers on a chain of three objects, root over mid over
 * leaf, that the constructor builds. xUnit makes a new instance of the class for each test, so
 * tags, components and active flags set by one test do not reach the next. Marker is the probe
 * component: its public and private fields show what a copy carries over, and its wake counter
 * shows when OnWake ran.
 */
using Kettlebay;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Utils;

public class HierarchyHelperTests
{
    public class Marker : Behaviour
    {
        public int value;
        [Authored] int _secret;
        public int Secret { get => _secret; set => _secret = value; }
        public int Wakes;
        protected override void OnWake() => Wakes++;
    }

    readonly SceneObject _root, _mid, _leaf;

    public HierarchyHelperTests()
    {
        // Made for its effect and not kept: the scene objects below are handed no world, so this
        // has to come first.
        new World();
        _root = new SceneObject("root") { Tag = "Player" };
        _mid = new SceneObject("mid");
        _mid.Transform.SetParent(_root.Transform, false);
        _leaf = new SceneObject("leaf");
        _leaf.Transform.SetParent(_mid.Transform, false);
    }

    [Fact]
    public void Tag_and_component_ancestry()
    {
        Assert.True(_leaf.IsChildOfTag("Player"));
        Assert.False(_root.IsChildOfTag("Player"));
        Assert.True(_root.HasOrIsChildOfTag("Player"));
        _root.AddComponent<Marker>();
        Assert.True(_leaf.Transform.IsChildOfComponent<Marker>());
        Assert.False(_root.IsChildOfComponent<Marker>());
        Assert.True(_root.HasOrIsChildOfComponent<Marker>());
    }

    [Fact]
    public void Parent_search_skips_inactive_levels_unless_asked()
    {
        var top = _root.AddComponent<Marker>();
        var mid = _mid.AddComponent<Marker>();
        _mid.SetActive(false);
        // Mid is inactive, so the search passes over its marker and goes on up to root; with true
        // the nearer marker on mid wins.
        Assert.Same(top, _leaf.GetComponentInParentExtended<Marker>());
        Assert.Same(mid, _leaf.GetComponentInParentExtended<Marker>(true));
    }

    [Fact]
    public void Only_children_searches_leave_out_the_objects_own()
    {
        var own = _root.AddComponent<Marker>();
        var second = _root.AddComponent<Marker>();
        var leaf = _leaf.AddComponent<Marker>();
        // Just the first Marker on root is left out. The second sits on the same object and is
        // still expected, ahead of the leaf's.
        Assert.Equal(new[] { second, leaf }, _root.GetOnlyComponentsInChildren<Marker>());
        Assert.Same(second, _root.GetOnlyComponentInChildren<Marker>());
        Assert.Same(leaf, _mid.GetOnlyComponentInChildren<Marker>());
        Assert.Null(_leaf.GetOnlyComponentInChildren<Marker>());
        // The upward search starts at the object itself, so a component on root finds itself.
        Assert.Same(own, own.GetComponentInParentExtended<Marker>());
    }

    [Fact]
    public void WakeAndDeactivate_and_ActivateAll()
    {
        var dormant = new SceneObject("dormant");
        dormant.SetActive(false);
        var marker = dormant.AddComponent<Marker>();
        // Added to an inactive object, the marker still gets its one OnWake here, and the object
        // ends inactive again.
        dormant.WakeAndDeactivate();
        Assert.Equal(1, marker.Wakes);
        Assert.False(dormant.ActiveSelf);

        _mid.SetActive(false);
        _leaf.SetActive(false);
        // Reaches root's direct child; the grandchild keeps its own flag off.
        _root.Transform.ActivateAll();
        Assert.True(_mid.ActiveSelf);
        Assert.False(_leaf.ActiveSelf);
    }

    [Fact]
    public void CopyTo_copies_own_fields_and_keeps_the_targets_identity()
    {
        var original = _root.AddComponent<Marker>();
        original.value = 4;
        original.Secret = 9;
        original.Enabled = false;
        var copy = original.CopyTo(_leaf, ComponentExtension.CopyMode.Add, aRemoveOriginalComponent: true);
        Assert.Same(_leaf, copy.SceneObject);
        Assert.Equal((4, 9, false), (copy.value, copy.Secret, copy.Enabled));

        // With AddIfMissing the target's present component is handed back and no second one is
        // added.
        var existing = _mid.AddComponent<Marker>();
        Assert.Same(existing, original.CopyTo(_mid, ComponentExtension.CopyMode.AddIfMissing));
        Assert.Single(_mid.GetComponents<Marker>());
    }
}

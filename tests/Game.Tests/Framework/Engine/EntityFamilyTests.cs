/*
 * Checks how ZelEngine keeps its node lists in step with the entities that join and leave it. A
 * list from GetNodes holds one node for each joined entity that has the components the node type
 * names, and is shared by those who ask for the same type. Nodes are pooled, lists can be locked
 * while they are walked, and handlers may add or remove entities in the middle of a change; most
 * tests here pin down the order in which those things take effect. Entities are built by
 * MakeEntity and join only when a test adds them.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Engine;

public class EntityFamilyTests
{
    public class Coin : Behaviour { }
    public class Label : Behaviour { }

    /// <summary>
    /// The new world becomes the current one that the static engine calls work on, so each test
    /// starts without entities.
    /// </summary>
    public EntityFamilyTests() => new World();

    /// <summary>
    /// The entity is built but not added to the engine; the caller does that, so components can
    /// still be attached first.
    /// </summary>
    static ZelEntity MakeEntity(string name, bool withCoin = true, Transform parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        var entity = obj.AddComponent<ZelEntity>();
        if (withCoin) obj.AddComponent<Coin>();
        return entity;
    }

    static List<string> Names<T>(ZelNodeList<T> nodes) where T : ZelNode
    {
        var names = new List<string>();
        for (int i = 0; i < nodes.Count; i++) names.Add(nodes[i].Entity.Name);
        return names;
    }

    [Fact]
    public void Changes_queued_during_a_locked_walk_apply_in_order_and_reuse_their_batches()
    {
        var list = new ZelNodeList<ZelNode>();
        var nodes = Enumerable.Range(0, 4).Select(_ => new ZelNode()).ToArray();
        // One round queues four removals and then an add of the first node while the list is
        // locked. The count must stay 4 until Unlock. One node left afterwards proves the order,
        // since an add applied before the removals would not leave just that node.
        bool Round()
        {
            foreach (var n in nodes) list.Add(n);
            list.Lock();
            for (int i = list.Count - 1; i >= 0; i--) list.Remove(list[i]);
            list.Add(nodes[0]);
            bool waited = list.Count == 4;
            list.Unlock();
            bool applied = list.Count == 1 && list[0] == nodes[0];
            // Empties the list, so that the next round starts from the same state.
            list.Remove(nodes[0]);
            return waited && applied;
        }
        // Two rounds: the queue and the batch taken out of it change places, and each has grown once.
        Assert.True(Round() && Round());
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The result is kept and asserted later, so that only the round itself falls between the
        // two allocation readings.
        bool again = Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(again);
    }

    [Fact]
    public void GetNodes_holds_every_qualifying_entity_in_order_and_is_shared()
    {
        var a = MakeEntity("a");
        var b = MakeEntity("b", withCoin: false);
        var c = MakeEntity("c");
        ZelEngine.AddEntity(a);
        ZelEngine.AddEntity(b);
        ZelEngine.AddEntity(c);

        // The family is asked for after the entities joined, so it has to be filled from those
        // already there; "b" has no coin and is left out.
        var nodes = ZelEngine.GetNodes<ZelNode<Coin>>();
        Assert.Equal(new[] { "a", "c" }, Names(nodes));
        Assert.Same(c.GetComponent<Coin>(), nodes[1].Component1);
        Assert.Same(nodes, ZelEngine.GetNodes<ZelNode<Coin>>());
        Assert.True(a.IsAddedToEngine);
    }

    [Fact]
    public void A_component_removed_this_frame_counts_as_gone_before_the_engine_destroys_it()
    {
        var e = MakeEntity("e");
        e.SceneObject.AddComponent<Label>();
        ZelEngine.AddEntity(e);
        var coins = ZelEngine.GetNodes<ZelNode<Coin>>();
        // Both families are taken while the entity has its coin and label, so each starts with a
        // node that the removals below must update or drop.
        var both = ZelEngine.GetNodes<ZelNode<Coin, Label>>();
        // Replaced in one frame: the node takes the new coin, not the one waiting to be destroyed.
        e.Remove(e.Get<Coin>());
        var fresh = e.Add<Coin>();
        Assert.Same(fresh, coins[0].Component1);
        // Gone in this frame: adding another component gives no node back to the entity.
        e.Remove(e.Get<Label>());
        // The added component makes the engine look at the entity again while the removed label
        // still waits to be destroyed; it must not count as a match.
        e.Add<Lanternfall.Engine.Camera>();
        Assert.Equal(0, both.Count);
        Assert.False(e.Has<Label>());
    }

    [Fact]
    public void Members_of_one_type_are_all_filled_the_inherited_Entity_too()
    {
        var e = MakeEntity("e");
        ZelEngine.AddEntity(e);
        var byEntity = ZelEngine.GetNodes<ZelNode<ZelEntity>>();
        // The node has two members of type ZelEntity here, its own Entity and Component1, and
        // neither may be left empty.
        Assert.Same(e, byEntity[0].Entity);
        Assert.Same(e, byEntity[0].Component1);
        var twice = ZelEngine.GetNodes<ZelNode<Coin, Coin>>();
        Assert.Same(e.GetComponent<Coin>(), twice[0].Component1);
        Assert.Same(e.GetComponent<Coin>(), twice[0].Component2);
    }

    [Fact]
    public void Adding_the_missing_component_through_the_entity_gives_it_a_node_and_removing_takes_it()
    {
        var e = MakeEntity("e", withCoin: false);
        ZelEngine.AddEntity(e);
        var nodes = ZelEngine.GetNodes<ZelNode<Coin, Label>>();
        e.Add<Coin>();
        // A coin alone is not enough for this family; the node appears with the label, the second
        // of the two.
        Assert.Equal(0, nodes.Count);
        var label = e.Add<Label>();
        Assert.Equal(1, nodes.Count);
        Assert.Same(label, nodes[0].Component2);

        e.Remove(label);
        Assert.Equal(0, nodes.Count);
    }

    [Fact]
    public void Removed_node_is_announced_before_it_leaves_and_is_reused_next()
    {
        var a = MakeEntity("a");
        ZelEngine.AddEntity(a);
        var nodes = ZelEngine.GetNodes<ZelNode<Coin>>();
        var node = nodes[0];
        int countSeenByHandler = -1;
        // The handler reads the count during the announcement: 1 means the node is still listed
        // while handlers look at it.
        nodes.EventNodeRemoved += n => countSeenByHandler = nodes.Count;

        ZelEngine.RemoveEntity(a);
        Assert.Equal(1, countSeenByHandler);
        Assert.Equal(0, nodes.Count);
        Assert.False(a.IsAddedToEngine);

        var b = MakeEntity("b");
        ZelEngine.AddEntity(b);
        // The pooled node comes back as the same object with its Entity replaced, so a node kept
        // after its removal may later stand for another entity.
        Assert.Same(node, nodes[0]);
        Assert.Same(b, node.Entity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the handler adds another entity before it removes its own
    public void A_node_added_handler_that_removes_its_entity_leaves_no_node(bool addsFirst)
    {
        var nodes = ZelEngine.GetNodes<ZelNode<Coin>>();
        ZelEngine.AddEntity(MakeEntity("first"));
        int removals = 0;
        // Adding "child" raises this event again from inside the handler; the name check ends that
        // nested call at once.
        nodes.EventNodeAdded += n =>
        {
            if (n.Entity.Name != "gone") return;
            if (addsFirst) ZelEngine.AddEntity(MakeEntity("child"));
            ZelEngine.RemoveEntity(n.Entity);
        };
        nodes.EventNodeRemoved += _ => removals++;
        var gone = MakeEntity("gone");
        ZelEngine.AddEntity(gone);
        // "first" stays in both cases and "child" joins it in one, which gives 2 or 1 nodes. The
        // single removal belongs to "gone".
        Assert.Equal((addsFirst ? 2 : 1, 1, false), (nodes.Count, removals, gone.IsAddedToEngine));

        // Its node went back for reuse, and the entity can join again later.
        ZelEngine.AddEntity(MakeEntity("kept"));
        // Two entities join because a node pooled twice would be handed to both, and the list
        // would then show "last" twice.
        ZelEngine.AddEntity(MakeEntity("last"));
        Assert.Equal(addsFirst ? ["first", "child", "kept", "last"] : new[] { "first", "kept", "last" }, Names(nodes));
    }

    [Fact]
    public void An_add_nested_in_a_node_added_handler_may_remove_the_outer_entity()
    {
        var nodes = ZelEngine.GetNodes<ZelNode<Coin>>();
        var labels = ZelEngine.GetNodes<ZelNode<Label>>();
        var outer = MakeEntity("outer");
        outer.SceneObject.AddComponent<Label>();
        var inner = MakeEntity("inner");
        int removals = 0;
        // Adding "outer" calls this handler, which adds "inner"; that calls it again and removes
        // "outer". Control then returns to the unfinished add of "outer", which must notice that
        // its entity is gone and leave no node in either family.
        nodes.EventNodeAdded += n =>
        {
            if (n.Entity == outer) ZelEngine.AddEntity(inner);
            else if (n.Entity == inner) ZelEngine.RemoveEntity(outer);
        };
        nodes.EventNodeRemoved += _ => removals++;

        ZelEngine.AddEntity(outer);

        Assert.Equal(new[] { "inner" }, Names(nodes));
        Assert.Equal(0, labels.Count);
        Assert.Equal(new[] { inner }, ZelEngine.Entities);
        // Just one removal is announced, for the coin node of "outer"; "inner" stays joined
        // although the add around it was undone.
        Assert.Equal((false, true, 1), (outer.IsAddedToEngine, inner.IsAddedToEngine, removals));
        // Nothing of the outer entity is left behind: it joins again cleanly.
        ZelEngine.AddEntity(outer);
        Assert.Equal(new[] { "inner", "outer" }, Names(nodes));
        Assert.Equal(new[] { "outer" }, Names(labels));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_node_added_handler_adding_its_entity_again_lists_it_once(bool removedFirst)
    {
        var nodes = ZelEngine.GetNodes<ZelNode<Coin>>();
        var e = MakeEntity("e");
        bool once = true;
        nodes.EventNodeAdded += n =>
        {
            if (!once) return;
            // Cleared before the entity is added again, because that add can raise the event once
            // more and would otherwise recurse.
            once = false;
            // With the removal the entity really leaves and joins anew; without it the second add
            // meets an entity that is still joining. Both must end with one entry and one node.
            if (removedFirst) ZelEngine.RemoveEntity(n.Entity);
            ZelEngine.AddEntity(n.Entity);
        };
        ZelEngine.AddEntity(e);
        Assert.Equal(new[] { e }, ZelEngine.Entities);
        Assert.Equal(new[] { "e" }, Names(nodes));
        Assert.True(e.IsAddedToEngine);
    }

    [Fact]
    public void Locked_node_list_defers_changes()
    {
        var nodes = ZelEngine.GetNodes<ZelNode<Coin>>();
        nodes.Lock();
        ZelEngine.AddEntity(MakeEntity("a"));
        Assert.Equal(0, nodes.Count);
        nodes.Unlock();
        Assert.Equal(1, nodes.Count);
    }

    [Fact]
    public void Removal_waiting_in_a_locked_list_keeps_its_node_from_an_add_in_the_same_lock()
    {
        var a = MakeEntity("a");
        ZelEngine.AddEntity(a);
        var nodes = ZelEngine.GetNodes<ZelNode<Coin>>();
        var removedNames = new List<string>();
        nodes.EventNodeRemoved += n => removedNames.Add(n.Entity.Name);

        nodes.Lock();
        // The node of "a" stays in the list until Unlock. If "b" were given that same node now,
        // the waiting removal would announce "b" and take its node away.
        ZelEngine.RemoveEntity(a);
        var b = MakeEntity("b");
        ZelEngine.AddEntity(b);
        nodes.Unlock();

        Assert.Equal(new[] { "a" }, removedNames);
        Assert.Equal(new[] { "b" }, Names(nodes));
        Assert.Same(b.GetComponent<Coin>(), nodes[0].Component1);
    }

    [Fact]
    public void Entity_events_and_double_add()
    {
        var e = MakeEntity("e");
        var journal = new List<string>();
        e.EventEntityAddedToEngine += x => journal.Add("added");
        e.EventEntityRemovedFromEngine += x => journal.Add("removed");
        ZelEngine.AddEntity(e);
        // The second add of a joined entity does nothing: no second entry and no second "added"
        // event.
        ZelEngine.AddEntity(e);
        Assert.Single(ZelEngine.Entities);
        ZelEngine.RemoveEntity(e);
        Assert.Equal(new[] { "added", "removed" }, journal);
    }

    [Fact]
    public void Hierarchy_walk_searches_children_without_entities_and_skips_inactive_subtrees()
    {
        var root = new SceneObject("Level");
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(root.Transform, false);
        MakeEntity("underPlain", parent: plain.Transform);
        var off = MakeEntity("off", parent: root.Transform);
        MakeEntity("underOff", parent: off.Transform);
        // Switching "off" inactive hides its child from the walk too, though "underOff" itself was
        // never switched off.
        off.SceneObject.SetActive(false);
        MakeEntity("direct", parent: root.Transform);
        // The container gets an entity of its own to show that the walk takes only what lies below
        // it: "Level" is not in the expected names.
        root.AddComponent<ZelEntity>();

        ZelEngine.AddEntitiesFromHierarchy("Level");
        Assert.Equal(new[] { "underPlain", "direct" }, ZelEngine.Entities.Select(e => e.Name));

        ZelEngine.RemoveEntitiesFromHierarchy(root.Transform);
        Assert.Empty(ZelEngine.Entities);
    }

    [Fact]
    public void AddEntity_with_children_stops_at_an_object_without_entity()
    {
        var top = MakeEntity("top");
        MakeEntity("child", parent: top.Transform);
        var gap = new SceneObject("gap");
        gap.Transform.SetParent(top.Transform, false);
        MakeEntity("belowGap", parent: gap.Transform);

        // Unlike the walk from a container, this one goes down only through objects that have an
        // entity, so "belowGap" is out of reach.
        ZelEngine.AddEntity(top.SceneObject, true);
        Assert.Equal(new[] { "top", "child" }, ZelEngine.Entities.Select(e => e.Name));
    }

    [Fact]
    public void Missing_container_object_asserts_and_adds_nothing()
    {
        // A missing container is reported through the assert text and not by an exception, so the
        // call returns normally.
        ZelEngine.AddEntitiesFromHierarchy("Nowhere");
        Assert.Equal("Can't find `Nowhere` object on scene.", A.LastAssertText);
        Assert.Empty(ZelEngine.Entities);
    }

    [Fact]
    public void ReleaseNodes_drops_the_family()
    {
        var first = ZelEngine.GetNodes<ZelNode<Coin>>();
        ZelEngine.ReleaseNodes(first);
        // Joins after the release: the old list must stay empty, and asking again must give a new
        // list.
        ZelEngine.AddEntity(MakeEntity("a"));
        Assert.Equal(0, first.Count);
        Assert.NotSame(first, ZelEngine.GetNodes<ZelNode<Coin>>());
    }
}

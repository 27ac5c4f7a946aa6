namespace Lanternfall.Engine;

/// <summary>Activation: which objects are live and active, and the callbacks when that changes.</summary>
public sealed partial class World
{
    /// <summary>Recomputes the active-in-hierarchy state under <paramref name="obj"/> and runs the callbacks of what changed.</summary>
    // The objects a change of activity reaches, one reused list per nesting level: the callbacks of one change may
    // change activity again.
    readonly List<List<SceneObject>> _changedByDepth = new();
    int _refreshDepth;

    internal void RefreshActive(SceneObject obj)
    {
        // If the object itself keeps its state, so does its whole subtree.
        if (obj.ComputeActive() == obj.ActiveCached) return;
        if (_refreshDepth == _changedByDepth.Count) _changedByDepth.Add(new List<SceneObject>(256));
        var changed = _changedByDepth[_refreshDepth++];
        try
        {
            var parent = obj.Transform.Parent;
            CollectChanged(obj, parent == null || parent.SceneObject.ActiveCached, changed);
            // Flags first, so callbacks see the final hierarchy; then callbacks parents before children.
            foreach (var o in changed) o.ActiveCached = !o.ActiveCached;
            foreach (var o in changed)
            {
                if (o.IsDestroyed) continue;
                if (o.ActiveCached) ActivateObject(o); else DeactivateObject(o);
            }
        }
        finally
        {
            changed.Clear();
            _refreshDepth--;
        }
    }

    static void CollectChanged(SceneObject obj, bool parentActive, List<SceneObject> into)
    {
        bool want = obj.ActiveSelf && !obj.Dormant && !obj.IsDestroyed && parentActive;
        if (want != obj.ActiveCached) into.Add(obj);
        foreach (var c in obj.Transform.ChildList) CollectChanged(c.SceneObject, want, into);
    }

    void ActivateObject(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.ActiveCached) return;
            ActivateComponent(list[i]);
        }
    }

    void DeactivateObject(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) DeactivateComponent(list[i]);
    }

    /// <summary>Stops a component of an active object: its routines end and its passes are dropped.</summary>
    void DeactivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.Registered) SetBehaviourLive(b, false);
        }
        c.InternalDeactivate();
    }

    /// <summary>Wakes a component of an active object (once) and, if enabled, registers its passes.</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (!b.Woken)
            {
                b.Woken = true;
                c.InternalWake();
                Call(b, static x => x.OnWake());
                if (!c.SceneObject.ActiveCached || c.IsDestroyed) return;
            }
            c.InternalActivate();
            if (b.Enabled && !b.Registered) SetBehaviourLive(b, true);
        }
        else
        {
            c.InternalActivate();
        }
    }

    /// <summary>Adds a behaviour to or removes it from the pass lists, with its enabled/disabled callbacks.</summary>
    internal void SetBehaviourLive(Behaviour b, bool live)
    {
        if (b.Registered == live) return;
        var mask = BehaviourCallbacks.Of(b.GetType());
        b.Registered = live;
        if (live)
        {
            if ((mask & BehaviourCallbacks.Mask.Frame) != 0) _passes[(int)Pass.Frame].Add(b);
            if ((mask & BehaviourCallbacks.Mask.PhysicsStep) != 0) _passes[(int)Pass.PhysicsStep].Add(b);
            if ((mask & BehaviourCallbacks.Mask.LateFrame) != 0) _passes[(int)Pass.LateFrame].Add(b);
            if ((mask & (BehaviourCallbacks.Mask.Focus)) != 0) _passes[(int)Pass.Focus].Add(b);
            if ((mask & (BehaviourCallbacks.Mask.Paused)) != 0) _passes[(int)Pass.Paused].Add(b);
            if (!b.Started) _pendingStart.Add(b);
            b.OnEnabledInternal();
            if ((mask & BehaviourCallbacks.Mask.Enabled) != 0) Call(b, static x => x.OnEnabled());
        }
        else
        {
            for (int i = 0; i < (int)Pass.Count; i++) _passes[i].Remove(b);
            b.OnDisabledInternal();
            if ((mask & BehaviourCallbacks.Mask.Disabled) != 0) Call(b, static x => x.OnDisabled());
        }
    }

    static void Call(Behaviour b, Action<Behaviour> callback)
    {
        try { callback(b); }
        catch (Exception e) { EngineLog.Exception(e, b); }
    }
}

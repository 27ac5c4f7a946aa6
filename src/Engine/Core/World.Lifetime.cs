/*
 * Brings copies to life and takes objects and components out of the world. Destroy requests are
 * queued, with a flag against double entries, until FlushDestroyed passes them to DestroyNow;
 * immediate requests go there directly. DestroyNow deactivates what is active, has FinishComponent
 * run the final callbacks, then unlinks the target from its parent, scene or component list.
 */
namespace Lanternfall.Engine;

/// <summary>Copies and deferred destruction of objects and components.</summary>
public sealed partial class World
{

    internal SceneObject Instantiate(SceneObject original, Transform parent, bool worldPositionStays)
    {
        var copy = ObjectCloner.CloneDormant(original, parent?.SceneObject.Scene ?? ActiveScene);
        // Parenting comes before MakeLive, so the copy already has its place in the tree when it
        // goes live.
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
        MakeLive(copy);
        return copy;
    }

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyQueued || obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        // An object can't exist without its transform, so destroying the transform means
        // destroying the object.
        if (c is Transform) { QueueDestroy(c.SceneObject); return; }
        if (c.DestroyQueued || c.IsDestroyed) return;
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    void FlushDestroyed()
    {
        // The count is read again on each pass, so components queued by a callback during this
        // loop are destroyed in it too.
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first, and backwards because each one removes itself from this list.
        for (int i = obj.Transform.ChildList.Count - 1; i >= 0; i--) DestroyNow(obj.Transform.ChildList[i].SceneObject);
        if (obj.ActiveCached)
        {
            // The flag is cleared first so that callbacks run by the deactivation already see the
            // object as inactive.
            obj.ActiveCached = false;
            DeactivateObject(obj);
        }
        // By index: an OnDestroyed callback may add a component, which is then finished too.
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++) FinishComponent(components[i]);
        obj.IsDestroyed = true;
        var parent = obj.Transform.Parent;
        if (parent != null) { parent.ChildList.Remove(obj.Transform); parent.HierarchyChanged(); }
        else obj.Scene?.RemoveRoot(obj);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) { DestroyNow(c.SceneObject); return; }
        if (c.SceneObject.ActiveCached) DeactivateComponent(c);
        FinishComponent(c);
        c.SceneObject.ComponentList.Remove(c);
        c.SceneObject.Transform.HierarchyChanged();
    }

    void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // Marked before any callback, so a nested destroy of the same component returns at once.
        c.IsDestroyed = true;
        // Routines may have been started while the object was inactive; none outlive their owner.
        if (c is Behaviour owner) Routines.StopAll(owner);
        c.InternalDestroy();
        // A behaviour that was never woken gets no OnDestroyed, which keeps the two callbacks
        // paired.
        if (c is Behaviour b && b.Woken && BehaviourCallbacks.Has(b, BehaviourCallbacks.Mask.Destroyed))
            Call(b, static x => x.OnDestroyed());
    }

    /// <summary>Delivers a callback to every live behaviour of an object (physics notifications and the like).</summary>
    public static void SendTo<TState>(SceneObject obj, TState state, Action<Behaviour, TState> callback)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // Registered is checked at each step, so a behaviour disabled by an earlier callback
            // is skipped.
            if (list[i] is not Behaviour b || !b.Registered) continue;
            try { callback(b, state); }
            catch (Exception e) { EngineLog.Exception(e, b); }
        }
    }

    public int LiveBehaviourCount(string pass) => _passes[(int)Enum.Parse<Pass>(pass)].Count;
}

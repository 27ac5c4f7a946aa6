using System.Collections;

namespace Lanternfall.Engine;

/// <summary>
/// A component with an enabled flag and engine callbacks. Only the callbacks a type overrides are
/// registered in the frame's pass lists, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Woken;
    internal bool Started;
    internal bool Registered;
    BehaviourCallbacks.Mask? _callbacks;
    /// <summary>The callbacks this behaviour's type overrides, looked up once per instance.</summary>
    internal BehaviourCallbacks.Mask Callbacks => _callbacks ??= BehaviourCallbacks.Of(GetType());
    internal readonly int[] PassSlots = PassSlotsFactory();
    internal List<Routine> Routines;
    /// <summary>Raised each time this behaviour's routines are all stopped; a pooled delayed call started before is over.</summary>
    internal int RoutineEpoch;

    static int[] PassSlotsFactory()
    {
        var slots = new int[(int)Pass.Count];
        Array.Fill(slots, -1);
        return slots;
    }

    /// <summary>The authored enabled flag; a disabled behaviour receives no frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null && SceneObject.ActiveInHierarchy && Woken)
                World.Current.SetBehaviourLive(this, value);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && Registered;

    /// <summary>Engine-side hooks for engine components, run when the behaviour goes live or stops.</summary>
    internal virtual void OnEnabledInternal() { }
    internal virtual void OnDisabledInternal() { }

    protected internal virtual void OnWake() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerExited(Collider other) { }
    /// <summary>A contact began (once per pair of colliders until it ends).</summary>
    protected internal virtual void OnContact(Contact contact) { }
    /// <summary>Each physics step a contact lasts after its begin, while a body of the pair is awake.</summary>
    protected internal virtual void OnContactStay(Contact contact) { }
    /// <summary>A contact ended (no points; not sent when a collider is switched off or destroyed).</summary>
    protected internal virtual void OnContactExit(Contact contact) { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPaused(bool paused) { }

    /// <summary>Starts a routine; it runs to its first yield now and stops when this object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Current.Routines.Start(this, body);
    public void StopRoutine(Routine routine) => World.Current.Routines.Stop(routine);
    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="state"/> after <paramref name="seconds"/> of game time (real
    /// time when <paramref name="realTime"/>), as a routine of this behaviour: stopped with its routines, skipped when
    /// the behaviour or its object is destroyed by then, and held until the object is live when it is inactive. The
    /// routine comes from a pool, so a call allocates nothing once the pool is warm.
    /// </summary>
    public RoutineHandle CallAfterSeconds(float seconds, bool realTime, Action<object> call, object state) =>
        World.Current.Routines.StartCall(this, realTime ? DelayedCallBody.Wait.RealSeconds : DelayedCallBody.Wait.Seconds, seconds, call, state);

    /// <summary>As <see cref="CallAfterSeconds"/>, after <paramref name="steps"/> physics steps (at once when 0 or less).</summary>
    public RoutineHandle CallAfterPhysicsSteps(int steps, Action<object> call, object state) =>
        World.Current.Routines.StartCall(this, DelayedCallBody.Wait.PhysicsSteps, steps, call, state);
}

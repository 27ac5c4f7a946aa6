using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Turns the pointer (touch 0) into notifications of touchables, once per frame after the late-frame callbacks.
/// Touch semantics: a touch that goes down on a touchable owns it until it is lifted — it gets over and press,
/// drag deltas while the touch moves, out/over as the touch leaves and re-enters it, then release, a click when
/// lifted over it, and out. Only the topmost touchable (by panel depth, then depth, then hierarchy order) under the
/// touch is hit; every root hit-tests on its own. Inactive or disabled touchables receive nothing.
/// Without a live UICamera no notifications are sent.
/// </summary>
public sealed class UICamera : Behaviour
{
    /// <summary>Whether touches are processed at all.</summary>
    public bool eventsEnabled = true;

    // The touch being dispatched belongs to the current world's UI: two worlds never see each other's touches.
    /// <summary>Id of the touch being dispatched (0 for the pointer); -1 before any touch.</summary>
    public static int CurrentTouchId => CurrentSystem?.CurrentTouchId ?? -1;
    /// <summary>Screen position of the touch being dispatched, pixels from the bottom-left.</summary>
    public static Vector2 CurrentTouchPosition => CurrentSystem?.CurrentTouchPosition ?? default;
    /// <summary>The touchable being notified.</summary>
    public static UITouchable CurrentTouchable => CurrentSystem?.CurrentTouchable;

    static UISystem CurrentSystem => World.Current?.GetModule<UISystem>();

    public bool EventsEnabled { get => eventsEnabled; set => eventsEnabled = value; }

    internal override void OnEnabledInternal() => UISystem.Of(World.Current).AddCamera(this);
    internal override void OnDisabledInternal() => UISystem.Of(World.Current).RemoveCamera(this);
}

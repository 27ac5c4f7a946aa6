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

    /// <summary>Id of the touch being dispatched (0 for the pointer).</summary>
    public static int CurrentTouchId { get; internal set; } = -1;
    /// <summary>Screen position of the touch being dispatched, pixels from the bottom-left.</summary>
    public static Vector2 CurrentTouchPosition { get; internal set; }
    /// <summary>The touchable being notified.</summary>
    public static UITouchable CurrentTouchable { get; internal set; }

    public bool EventsEnabled { get => eventsEnabled; set => eventsEnabled = value; }

    internal override void OnEnabledInternal() => UISystem.Of(World.Current).AddCamera(this);
    internal override void OnDisabledInternal() => UISystem.Of(World.Current).RemoveCamera(this);
}

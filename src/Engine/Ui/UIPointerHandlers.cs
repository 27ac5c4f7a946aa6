using System.Numerics;

namespace Lanternfall.Engine;

// Behaviours on a touchable's object receive its notifications by implementing these.

/// <summary>The touch came over (true) or left (false) the touchable it pressed.</summary>
public interface IUIHoverHandler { void OnHover(bool isOver); }
/// <summary>A touch went down (true) on the touchable, or the touch that pressed it was lifted (false).</summary>
public interface IUIPressHandler { void OnPress(bool isPressed); }
/// <summary>A touch was pressed and lifted on the same touchable.</summary>
public interface IUIClickHandler { void OnClick(); }
/// <summary>The touch that pressed the touchable moved by <c>delta</c> screen pixels.</summary>
public interface IUIDragHandler { void OnDrag(Vector2 delta); }

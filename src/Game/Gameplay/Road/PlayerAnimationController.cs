using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A marker component with no behaviour.</summary>
public class PlayerAnimationController : Behaviour { }

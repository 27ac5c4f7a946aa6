using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A plain active flag for the camera follower and the swipe controls.</summary>
public class GamePlayElement : Behaviour
{
    public bool IsActive;
}

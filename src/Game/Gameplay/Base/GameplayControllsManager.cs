using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>The level's registry of its gameplay controllers, filled from the scene's list when it wakes.</summary>
public class GameplayControllsManager : Behaviour
{
    public static GameplayControllsManager Current { get; private set; }

    public BaseGameplayController[] GameplayList = Array.Empty<BaseGameplayController>();

    readonly List<IGameplayController> _controllers = new();

    protected override void OnWake()
    {
        Current = this;
        foreach (var controller in GameplayList)
        {
            controller.AddedToEngine();
            _controllers.Add(controller);
        }
    }

    // A level that went must not be reachable from the next (a level without a registry would find the old one's).
    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    public T GetController<T>() where T : class => _controllers.FirstOfType<T>();
}

using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// The start-up component: on wake it installs a fresh container as the current injector and lets the game
/// register its services. Subclasses that override <see cref="OnWake"/> call the base first.
/// </summary>
public abstract class ZelAbstractBootstrapper : Behaviour
{
    protected override void OnWake()
    {
        var container = new ZelInjectContainer();
        ZelInject.SetInjector(container);
        Configure(container);
    }

    public abstract void Configure(IInjectContainer aContainer);
}

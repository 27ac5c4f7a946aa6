using Lanternfall.Engine;

namespace Zelkova;

/// <summary>The current injector, installed by the bootstrapper when it wakes.</summary>
public static class ZelInject
{
    static IInjector _injector;

    public static IInjector Injector => _injector;
    public static IInjectContainer Container => _injector as IInjectContainer;

    public static void SetInjector(IInjector aInjector) => _injector = aInjector;

    /// <summary>Fills the members of <paramref name="aObject"/> declared on T (not on its runtime type).</summary>
    public static T Inject<T>(T aObject) => _injector.Inject<T>(aObject);

    public static T InjectMono<T>(T aComponent) where T : Component => _injector.Inject<T>(aComponent);
}

/*
 * Pins down the injection container: how registrations are resolved, how marked members are filled
 * and which errors are raised. A test registers services first and then calls `Resolve` or
 * `Inject`, because filling a member resolves its type, and its key if it has one, from the same
 * container. The nested classes are small fixtures: `Client` has the marked members, `Hen`, `Egg`
 * and `Ouroboros` need themselves, and `Boot` configures the container that `ZelInject` then
 * exposes globally.
 */
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Engine;

public class InjectionTests
{
    public interface IShop { }
    public class Shop : IShop { }
    public class Wallet { }

    public class Client
    {
        [Inject] public Wallet Wallet;
        [Inject("premium")] public IShop Premium { get; set; }
        [Inject] public IServiceLocator Locator;
        public Wallet NotMarked;
    }

    public class DerivedClient : Client
    {
        /// <summary>
        /// Declared below `Client`, so it is filled only if injection looks at the derived type.
        /// </summary>
        [Inject] public Shop Extra;
    }

    [Fact]
    public void Singletons_are_shared_and_transients_are_new()
    {
        var c = new ZelInjectContainer();
        c.RegisterSingleton<Wallet>();
        c.Register<IShop, Shop>("a");
        Assert.Same(c.Resolve<Wallet>(), c.Resolve<Wallet>());
        // The key `a` names a transient registration, so two resolves with the same key give two
        // objects.
        Assert.NotSame(c.Resolve<IShop>("a"), c.Resolve<IShop>("a"));
        // The container answers for `IServiceLocator` without being registered by the test.
        Assert.Same(c, c.Resolve<IServiceLocator>());
    }

    [Fact]
    public void Inject_fills_marked_members_by_key()
    {
        var c = new ZelInjectContainer();
        var wallet = new Wallet();
        c.RegisterSingleton(wallet);
        c.RegisterSingleton<IShop, Shop>("premium");
        var client = c.Inject<Client>(new Client());
        Assert.Same(wallet, client.Wallet);
        Assert.IsType<Shop>(client.Premium);
        Assert.Same(c, client.Locator);
        Assert.Null(client.NotMarked);
    }

    [Fact]
    public void Inject_uses_the_given_type_not_the_runtime_type()
    {
        var c = new ZelInjectContainer();
        c.RegisterSingleton(new Wallet());
        c.RegisterSingleton<IShop, Shop>("premium");
        var client = new DerivedClient();
        // The type argument decides which members are seen: `Client` members are filled, while
        // `Extra` stays null although the object is a `DerivedClient`. `Shop` is not registered
        // under its own type here either.
        c.Inject<Client>(client);
        Assert.Null(client.Extra);
        Assert.NotNull(client.Wallet);
    }

    [Theory]
    [InlineData(null, "The type `Wallet` is not registered.")]
    [InlineData("x", "There is no implementation registered with the key `x` for the type `IShop`.")]
    [InlineData("", "There is no implementation registered with the key `` for the type `IShop`.")]
    public void Resolve_errors_have_exact_texts(string key, string expected)
    {
        var c = new ZelInjectContainer();
        c.Register<IShop, Shop>("premium");
        // The expected text picks the call. The first row resolves `Wallet`, which has no
        // registration at all, and leaves its null key unused; the others ask for an `IShop` key
        // other than `premium`.
        var e = Assert.Throws<InvalidOperationException>(() =>
            expected.Contains("Wallet") ? c.Resolve<Wallet>() : c.Resolve<IShop>(key));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void Absent_key_prints_as_empty()
    {
        var c = new ZelInjectContainer();
        c.Register<IShop, Shop>("premium");
        var e = Assert.Throws<InvalidOperationException>(() => c.Resolve<IShop>());
        Assert.Equal("There is no implementation registered with the key `` for the type `IShop`.", e.Message);
    }

    [Fact]
    public void Injecting_an_unregistered_type_registers_it_so_a_later_register_is_a_duplicate()
    {
        var c = new ZelInjectContainer();
        c.RegisterSingleton(new Wallet());
        c.RegisterSingleton<IShop, Shop>("premium");
        // Injecting `Client` leaves a registration for it behind, which is why the explicit
        // `Register` below throws as a duplicate.
        c.Inject<Client>(new Client());
        Assert.Throws<InvalidOperationException>(() => c.Register<Client>());
        Assert.Throws<InvalidOperationException>(() => c.RegisterSingleton<Wallet>());
    }

    /// <summary>
    /// `Hen` and `Egg` form a cycle of two, and `Ouroboros` a cycle of one. Between them they cover
    /// singleton and transient registrations.
    /// </summary>
    public class Hen { [Inject] public Egg Egg; }
    public class Egg { [Inject] public Hen Hen; }
    public class Ouroboros { [Inject] public Ouroboros Tail; }

    [Fact]
    public void A_type_that_needs_itself_is_an_error_not_an_endless_resolve()
    {
        var c = new ZelInjectContainer();
        c.RegisterSingleton<Hen>();
        c.RegisterSingleton<Egg>();
        c.Register<Ouroboros>();
        var e = Assert.Throws<InvalidOperationException>(() => c.Resolve<Hen>());
        // The chain lists the types in the order they were entered and ends with the one met
        // again: `Hen` needs `Egg`, which needs `Hen`.
        Assert.Equal("The type `Hen` needs itself through its injected members (Hen → Egg → Hen).", e.Message);
        Assert.Throws<InvalidOperationException>(() => c.Resolve<Ouroboros>());
        // Nothing half-made was kept: the same resolve fails the same way again.
        Assert.Equal(e.Message, Assert.Throws<InvalidOperationException>(() => c.Resolve<Hen>()).Message);
    }

    [Fact]
    public void Bootstrapper_installs_a_container_and_configures_it_on_wake()
    {
        new Lanternfall.Engine.World();
        var obj = new Lanternfall.Engine.SceneObject("Game");
        var boot = obj.AddComponent<Boot>();
        // `Configure` has already run when `AddComponent` returns, so the container can be
        // compared at once.
        Assert.Same(ZelInject.Container, boot.Configured);
        Assert.Same(boot, ZelInject.Container.Resolve<Boot>());
        // The type argument is inferred as `BootClient`, so its marked member is the one looked
        // up.
        var client = ZelInject.Inject(new BootClient());
        Assert.Same(boot, client.Boot);
    }

    public class Boot : ZelAbstractBootstrapper
    {
        public IInjectContainer Configured;
        public override void Configure(IInjectContainer aContainer)
        {
            Configured = aContainer;
            aContainer.RegisterSingleton(this);
        }
    }

    public class BootClient
    {
        [Inject] public Boot Boot;
    }
}

/*
 * Injection contracts: members carry the marker, and one container interface joins registering
 * types, resolving them by type and optional key, and injecting into an existing object.
 */
namespace Zelkova;

/// <summary>Marks a public instance field or property that the container fills, optionally by key.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class Inject : Attribute
{
    /// <summary>
    /// Null when the marker was made without an argument.
    /// </summary>
    public string Key { get; }

    public Inject() { }
    public Inject(string aKey) => Key = aKey;
}

public interface IInjector
{
    object Inject(Type aType, object aObject);
    T Inject<T>(object aObject);
}

public interface IServiceLocator
{
    object Resolve(Type aType, string aKey = null);
    T Resolve<T>(string aKey = null);
}

public interface IInjectContainer : IInjector, IServiceLocator
{
    void Register<T>();
    /// <summary>
    /// The constraint makes the compiler reject a mismatched pair, which the Type-based calls
    /// cannot do.
    /// </summary>
    void Register<TInterface, TImplementation>(string aKey = null) where TImplementation : TInterface;
    void RegisterSingleton<T>();
    void RegisterSingleton<T>(T aInstance, string aKey = null);
    void RegisterSingleton<TInterface, TImplementation>(string aKey = null) where TImplementation : TInterface;
}

namespace Zelkova;

/// <summary>
/// A small dependency-injection container: transients and singletons by type and key, filling members marked
/// <see cref="Inject"/>. Lookup failures and duplicate registrations are raised to the caller.
/// </summary>
public sealed class ZelInjectContainer : IInjectContainer
{
    readonly Dictionary<Type, Dictionary<string, Type>> types = new();
    readonly Dictionary<Type, TypeData> typeDatas = new();
    // The implementations being made right now, in order: a type that needs itself would otherwise recurse until
    // the stack overflows and takes the process with it.
    readonly List<Type> _making = new();

    public ZelInjectContainer()
    {
        Register(typeof(IServiceLocator), typeof(ZelInjectContainer), TypeData.Create(typeof(ZelInjectContainer), true, this), null);
    }

    public void Register<T>() => Register(typeof(T), typeof(T), TypeData.Create(typeof(T), false, null), null);

    public void Register<TInterface, TImplementation>(string aKey = null) where TImplementation : TInterface =>
        Register(typeof(TInterface), typeof(TImplementation), TypeData.Create(typeof(TImplementation), false, null), aKey);

    public void RegisterSingleton<T>() => Register(typeof(T), typeof(T), TypeData.Create(typeof(T), true, null), null);

    public void RegisterSingleton<T>(T aInstance, string aKey = null) =>
        Register(typeof(T), typeof(T), TypeData.Create(typeof(T), true, aInstance), aKey);

    public void RegisterSingleton<TInterface, TImplementation>(string aKey = null) where TImplementation : TInterface =>
        Register(typeof(TInterface), typeof(TImplementation), TypeData.Create(typeof(TImplementation), true, null), aKey);

    /// <summary>The one primitive behind every registration; the interface defaults to the type itself.</summary>
    public void Register(Type aInterfaceType, Type aType, TypeData aTypeData, string aKey)
    {
        aInterfaceType ??= aType;
        string key = aKey ?? "";
        if (types.TryGetValue(aInterfaceType, out var keys) && keys.ContainsKey(key))
            throw new InvalidOperationException("The key `" + key + "` is already registered for the type `" + aInterfaceType.Name + "`.");
        if (typeDatas.ContainsKey(aType))
            throw new InvalidOperationException("The type `" + aType.Name + "` is already registered.");
        if (keys == null) types[aInterfaceType] = keys = new Dictionary<string, Type>();
        keys.Add(key, aType);
        typeDatas.Add(aType, aTypeData);
    }

    public object Resolve(Type aType, string aKey = null)
    {
        if (!types.TryGetValue(aType, out var keys))
            throw new InvalidOperationException("The type `" + aType.Name + "` is not registered.");
        if (!keys.TryGetValue(aKey ?? "", out var implementation))
            throw new InvalidOperationException(string.Format(
                "There is no implementation registered with the key `{0}` for the type `{1}`.", aKey, aType.Name));
        var data = typeDatas[implementation];
        if (data.IsSingleton && data.Instance != null) return data.Instance;
        var made = Make(implementation);
        if (data.IsSingleton) data.Instance = made;
        return made;
    }

    object Make(Type aImplementation)
    {
        int at = _making.IndexOf(aImplementation);
        if (at >= 0)
        {
            var chain = string.Join(" → ", _making.Skip(at).Append(aImplementation).Select(t => t.Name));
            throw new InvalidOperationException("The type `" + aImplementation.Name + "` needs itself through its injected members (" + chain + ").");
        }
        _making.Add(aImplementation);
        try { return Setup(aImplementation); }
        finally { _making.RemoveAt(_making.Count - 1); }
    }

    public T Resolve<T>(string aKey = null) => (T)Resolve(typeof(T), aKey);

    /// <summary>Fills the marked fields (in declaration order), then the marked properties, of the type's members.</summary>
    public object Inject(Type aType, object aObject)
    {
        var data = GetTypeData(aType);
        foreach (var (marker, field) in data.Fields) field.SetValue(aObject, Resolve(field.FieldType, marker.Key));
        foreach (var (marker, property) in data.Properties) property.SetValue(aObject, Resolve(property.PropertyType, marker.Key));
        return aObject;
    }

    public T Inject<T>(object aObject) => (T)Inject(typeof(T), aObject);

    public TypeData GetTypeData(Type aType)
    {
        if (!typeDatas.ContainsKey(aType)) Register(aType, aType, TypeData.Create(aType, false, null), null);
        return typeDatas[aType];
    }

    /// <summary>Makes an instance with the parameterless constructor and injects it.</summary>
    public object Setup(Type aType) => Inject(aType, Activator.CreateInstance(aType));
}

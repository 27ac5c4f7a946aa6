using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Zelkova;

/// <summary>
/// The registry of named pools, looked up by the template's name or by an enumeration value of that text.
/// Like the framework's engine it belongs to the running world and starts empty in a new one.
/// </summary>
public static class ZelPool
{
    static Transform _parent;
    static List<ZelPoolContainer> _pools = new();
    static int _generation;

    static List<ZelPoolContainer> Pools
    {
        get
        {
            if (_generation != ZelEngine.Generation)
            {
                _generation = ZelEngine.Generation;
                _pools = new List<ZelPoolContainer>();
                _parent = null;
            }
            return _pools;
        }
    }

    public static void SetParent(Transform aParent)
    {
        _ = Pools;
        _parent = aParent;
    }

    /// <summary>Makes a pool for the item under a new object named after its template.</summary>
    public static void Add(ZelPoolPreset.Item aSource)
    {
        var pools = Pools;
        var holder = new SceneObject(aSource.template.Name);
        if (_parent != null && !_parent.IsDestroyed) holder.Transform.SetParent(_parent, false);
        pools.Add(new ZelPoolContainer(aSource, holder.Transform));
    }

    public static string[] GetPoolNames()
    {
        var pools = Pools;
        var names = new string[pools.Count];
        for (int i = 0; i < names.Length; i++) names[i] = pools[i].name;
        return names;
    }

    public static List<string> GetPoolNames<T>() where T : class
    {
        var names = new List<string>();
        foreach (var pool in Pools)
            if (pool.Has<T>()) names.Add(pool.name);
        return names;
    }

    /// <summary>The first container with exactly that name, or none (no message).</summary>
    public static ZelPoolContainer GetContainer(string aName)
    {
        foreach (var pool in Pools)
            if (string.Equals(pool.name, aName, StringComparison.Ordinal)) return pool;
        return null;
    }

    public static SceneObject Get(string aName)
    {
        var container = GetContainer(aName);
        if (container == null)
        {
            A.Editor.Warning("Can't find the `" + aName + "` in the pool!", "ZelPool");
            return null;
        }
        return container.Get()?.SceneObject;
    }

    /// <summary>Placed after extraction, so extraction callbacks still see the old placement.</summary>
    public static SceneObject Get(string aName, Vector3 aPosition)
    {
        var obj = Get(aName);
        if (obj != null) obj.Transform.Position = aPosition;
        return obj;
    }

    public static SceneObject Get(string aName, Vector3 aPosition, Quaternion aRotation)
    {
        var obj = Get(aName);
        if (obj != null) obj.Transform.SetPositionAndRotation(aPosition, aRotation);
        return obj;
    }

    public static T Get<T>(string aName) where T : class => Get(aName)?.GetComponent<T>();
    public static T Get<T>(string aName, Vector3 aPosition) where T : class => Get(aName, aPosition)?.GetComponent<T>();
    public static T Get<T>(string aName, Vector3 aPosition, Quaternion aRotation) where T : class =>
        Get(aName, aPosition, aRotation)?.GetComponent<T>();

    public static SceneObject Get<TEnum>(TEnum aEnumName) where TEnum : struct, Enum => Get(aEnumName.ToString());
    public static SceneObject Get<TEnum>(TEnum aEnumName, Vector3 aPosition) where TEnum : struct, Enum =>
        Get(aEnumName.ToString(), aPosition);
    public static SceneObject Get<TEnum>(TEnum aEnumName, Vector3 aPosition, Quaternion aRotation) where TEnum : struct, Enum =>
        Get(aEnumName.ToString(), aPosition, aRotation);

    public static T Get<T, TEnum>(TEnum aEnumName) where T : class where TEnum : struct, Enum => Get<T>(aEnumName.ToString());
    public static T Get<T, TEnum>(TEnum aEnumName, Vector3 aPosition) where T : class where TEnum : struct, Enum =>
        Get<T>(aEnumName.ToString(), aPosition);
    public static T Get<T, TEnum>(TEnum aEnumName, Vector3 aPosition, Quaternion aRotation) where T : class where TEnum : struct, Enum =>
        Get<T>(aEnumName.ToString(), aPosition, aRotation);

    /// <summary>Logs every pool that has created objects, with how many.</summary>
    public static void DebugInfo()
    {
        foreach (var pool in Pools)
            if (pool.GrowCount > 0) A.LogForce(string.Format("Pool `{0}` grew by {1}", pool.name, pool.GrowCount), "ZelPool");
    }
}

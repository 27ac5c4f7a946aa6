/*
 * Clones a scene object and its descendants in two passes that share one map from each source
 * object to its copy. CopyTree first builds the objects, transforms and components and records
 * each pair. Only then does CloneDormant run CopyFields on the components, so a reference to one
 * built later in the tree still finds its copy. CopyValue shares, remaps or copies each value,
 * recursing for nested data.
 */
using System.Collections;
using System.Reflection;

namespace Lanternfall.Engine;

/// <summary>
/// Copies a tree of scene objects: each component is made by its constructor (field initialisers run) and
/// its authored fields are copied. References into the copied tree point to the copies; references outside
/// stay; assets are shared; lists, arrays and nested data classes are copied deeply.
/// </summary>
public static class ObjectCloner
{
    public static SceneObject CloneDormant(SceneObject original, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, scene, map);
        // Transforms are left out because CopyTree has already set their pose and parent.
        foreach (var (src, dst) in map)
            if (src is Component sc && src is not Transform) CopyFields(sc, (Component)dst, map);
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Transform parent, Scene scene, Dictionary<object, object> map)
    {
        // Only the root is given the scene; a child gets null here and is attached to its parent's
        // transform below.
        var dst = new SceneObject(src.Name, parent == null ? scene : null, dormant: true)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            SourceFile = src.SourceFile,
        };
        if (!src.ActiveSelf) dst.SetActiveSelfSilently(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var t = dst.Transform;
        if (parent != null) t.AttachBuiltToParent(parent);
        t.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        t.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.ComponentList)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // pointing at the source's component.
            if (c is Transform || c.IsDestroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType());
            dst.AttachBuilt(made);
            if (c is Behaviour b) ((Behaviour)made).SetEnabledSilently(b.Enabled);
            map[c] = made;
        }
        foreach (var child in src.Transform.ChildList) CopyTree(child.SceneObject, t, scene, map);
        return dst;
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in AuthoredFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    /// <summary>
    /// Lists, arrays and data objects are not entered in the map: two fields that share one list
    /// end up with two separate lists.
    /// </summary>
    static object CopyValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsValueType)
        {
            // Our own structs may hold references into the tree: the box is a fresh copy, remap it in place.
            if (AuthoredFields.IsData(type)) CopyFields(value, value, map);
            return value;
        }
        if (value is string || value is Asset || value is Delegate || value is Type) return value;
        if (value is Component or SceneObject) return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is Array arr)
        {
            var elem = type.GetElementType();
            var copy = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), elem, map), i);
            return copy;
        }
        // Matches List<> itself, not a class derived from it, which falls through to the checks
        // below.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type, list.Count);
            foreach (var item in list) copy.Add(CopyValue(item, elem, map));
            return copy;
        }
        if (AuthoredFields.IsDataClass(type))
        {
            // Needs a public parameterless constructor; the authored fields then overwrite what it
            // set.
            var copy = Activator.CreateInstance(type);
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}

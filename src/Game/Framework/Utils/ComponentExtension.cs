/*
 * Lets code that holds a component search the hierarchy by forwarding each call to its
 * SceneObject. CopyTo is the part with logic of its own: it finds or adds a target component,
 * copies fields by reflection one class level at a time, and can destroy the source afterwards.
 */
using System.Reflection;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>The hierarchy searches of <see cref="SceneObjectExtension"/> started from a component, and component copying.</summary>
public static class ComponentExtension
{
    public enum CopyMode { Add = 0, AddIfMissing = 1 }

    public static bool IsChildOfTag(this Component aComponent, string aTag) => aComponent.SceneObject.IsChildOfTag(aTag);
    public static bool HasOrIsChildOfTag(this Component aComponent, string aTag) => aComponent.SceneObject.HasOrIsChildOfTag(aTag);
    public static bool IsChildOfComponent<T>(this Component aComponent) where T : class => aComponent.SceneObject.IsChildOfComponent<T>();
    public static bool HasOrIsChildOfComponent<T>(this Component aComponent) where T : class => aComponent.SceneObject.HasOrIsChildOfComponent<T>();

    public static T GetComponentInParentExtended<T>(this Component aComponent, bool aIncludeInactive = false) where T : class =>
        aComponent.SceneObject.GetComponentInParentExtended<T>(aIncludeInactive);

    public static List<T> GetOnlyComponentsInChildren<T>(this Component aComponent, bool aIncludeInactive = false) where T : class =>
        aComponent.SceneObject.GetOnlyComponentsInChildren<T>(aIncludeInactive);

    public static T GetOnlyComponentInChildren<T>(this Component aComponent, bool aIncludeInactive = false) where T : class =>
        aComponent.SceneObject.GetOnlyComponentInChildren<T>(aIncludeInactive);

    /// <summary>
    /// Copies the component onto <paramref name="aTo"/>: every instance field declared by the component's own classes
    /// (the engine's bookkeeping in Component and Behaviour stays with each object; the enabled flag is copied).
    /// </summary>
    public static T CopyTo<T>(this T aOriginal, SceneObject aTo, CopyMode aCopyMode = CopyMode.Add, bool aRemoveOriginalComponent = false)
        where T : Component
    {
        // A component found here is reused and overwritten with the source's values, not left as
        // it was.
        Component target = aCopyMode == CopyMode.AddIfMissing ? aTo.GetComponent<T>() : null;
        target ??= aTo.AddComponent(aOriginal.GetType());

        // DeclaredOnly limits each pass to one class, and the loop climbs the base types because
        // reflection on a derived type does not return private fields of its bases.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = aOriginal.GetType(); type != typeof(Behaviour) && type != typeof(Component) && type != null; type = type.BaseType)
        {
            // A reused target may be of a less derived type than the source; levels it does not
            // have are skipped, since setting their fields on it would throw.
            if (!type.IsInstanceOfType(target)) continue;
            // The copy is shallow: a list held by the source is afterwards shared by both
            // components.
            foreach (var field in type.GetFields(flags)) field.SetValue(target, field.GetValue(aOriginal));
        }
        if (aOriginal is Behaviour from && target is Behaviour to) to.Enabled = from.Enabled;
        if (aRemoveOriginalComponent) SceneObject.Destroy(aOriginal);
        return (T)target;
    }
}

/*
 * Reflects over a behaviour type to build a bit mask of the callbacks it overrides, so that
 * callers can test bits instead of calling empty virtual methods. Compute matches the type's
 * methods against the Methods table, and Of keeps the result in a cache shared by all threads. Has
 * and AnyOn read the mask through Behaviour.Callbacks, which calls Of on first use.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfall.Engine;

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
internal static class BehaviourCallbacks
{
    [Flags]
    internal enum Mask
    {
        None = 0,
        Wake = 1, Start = 2, Frame = 4, PhysicsStep = 8, LateFrame = 16, Enabled = 32, Disabled = 64,
        Destroyed = 128, TriggerEntered = 256, TriggerExited = 512, Contact = 1024, Focus = 2048, Paused = 4096,
        ContactStay = 8192,
    }

    static readonly ConcurrentDictionary<Type, Mask> Cache = new();

    /// <summary>
    /// A new callback needs a row here as well as its own bit in Mask: Compute looks at these names
    /// only, so without a row the bit stays unset.
    /// </summary>
    static readonly (string Name, Mask Bit)[] Methods =
    {
        (nameof(Behaviour.OnWake), Mask.Wake), (nameof(Behaviour.OnStart), Mask.Start),
        (nameof(Behaviour.OnFrame), Mask.Frame), (nameof(Behaviour.OnPhysicsStep), Mask.PhysicsStep),
        (nameof(Behaviour.OnLateFrame), Mask.LateFrame), (nameof(Behaviour.OnEnabled), Mask.Enabled),
        (nameof(Behaviour.OnDisabled), Mask.Disabled), (nameof(Behaviour.OnDestroyed), Mask.Destroyed),
        (nameof(Behaviour.OnTriggerEntered), Mask.TriggerEntered), (nameof(Behaviour.OnTriggerExited), Mask.TriggerExited),
        (nameof(Behaviour.OnContact), Mask.Contact), (nameof(Behaviour.OnFocusChanged), Mask.Focus),
        (nameof(Behaviour.OnPaused), Mask.Paused), (nameof(Behaviour.OnContactStay), Mask.ContactStay),
    };

    public static Mask Of(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>
    /// One shared bit is enough: a combined mask asks for any of its callbacks, not all.
    /// </summary>
    public static bool Has(Behaviour b, Mask m) => (b.Callbacks & m) != 0;

    /// <summary>Whether a live behaviour on the object overrides one of the callbacks of <paramref name="m"/>.</summary>
    public static bool AnyOn(SceneObject obj, Mask m)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour { Registered: true } b && Has(b, m)) return true;
        return false;
    }

    static Mask Compute(Type type)
    {
        var mask = Mask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, bit) in Methods)
        {
            foreach (var m in type.GetMethods(flags))
            {
                // The base definition check drops overloads and "new" methods that merely share a
                // callback's name.
                if (m.Name != name || m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
                // An override inherited from an intermediate class counts too. Overriding OnWake
                // and OnFrame gives 1 | 4 = 5.
                if (m.DeclaringType != typeof(Behaviour)) { mask |= bit; break; }
            }
        }
        return mask;
    }
}

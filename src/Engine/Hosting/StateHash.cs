using System.Numerics;

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// One number for the state of a world: every object's local position, rotation and active flag and every
/// body's velocities, walked in hierarchy order and mixed from the exact float bits, so two processes that
/// reached the same state give the same hash and the smallest drift changes it.
/// </summary>
public static class StateHash
{
    const ulong Prime = 0x100000001B3UL;
    const ulong Basis = 0xCBF29CE484222325UL;

    public static ulong Of(World world)
    {
        ulong h = Basis;
        var scenes = world.Scenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            h = Mix(h, (uint)roots.Count);
            for (int r = 0; r < roots.Count; r++) h = Object(h, roots[r]);
        }
        return h;
    }

    static ulong Object(ulong h, SceneObject obj)
    {
        var t = obj.Transform;
        h = Mix(h, obj.ActiveSelf ? 1u : 0u);
        h = Mix(h, t.LocalPosition);
        var q = t.LocalRotation;
        h = Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is PhysicsBody body)
                h = Mix(Mix(h, body.Velocity), body.AngularVelocity);
        h = Mix(h, (uint)t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++) h = Object(h, t.GetChild(i).SceneObject);
        return h;
    }

    static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    static ulong Mix(ulong h, float f) => Mix(h, BitConverter.SingleToUInt32Bits(f));

    static ulong Mix(ulong h, uint word)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (byte)(word >> (8 * i));
            h *= Prime;
        }
        return h;
    }

    /// <summary>The form the report writes: 16 hex digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16");
}

/// <summary>A state hash taken after frame <see cref="Frame"/> (0-based) at <see cref="GameTime"/> seconds.</summary>
public readonly record struct StateSample(int Frame, double GameTime, ulong Hash);

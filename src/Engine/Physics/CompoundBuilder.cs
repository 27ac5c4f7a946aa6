using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// Puts a body's colliders on its simulation body. The library takes a body's position as its centre of mass, so
/// every shape is placed relative to the compound's centre of mass (triggers do not count toward it).
/// </summary>
internal static class CompoundBuilder
{
    /// <summary>Rebuilds every shape of <paramref name="sim"/>; returns the centre of mass in the body object's frame.</summary>
    public static Vector3 Build(RigidBody sim, Transform frame, List<Collider> colliders, PhysicsWorld world)
    {
        for (int i = sim.Shapes.Count - 1; i >= 0; i--)
        {
            var old = sim.Shapes[i];
            world.ForgetShape(old);
            sim.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        }
        var framePos = frame.Position;
        var invRot = Quaternion.Inverse(frame.Rotation);

        var weighted = Vector3.Zero;
        float volume = 0f;
        var prims = world.PrimitiveScratch;
        prims.Clear();
        foreach (var c in colliders)
        {
            var t = c.Transform;
            c.BuiltScale = t.LossyScale;
            c.BuiltRelRotation = Quaternion.Normalize(invRot * t.Rotation);
            c.BuiltRelPosition = Vector3.Transform(t.Position - framePos, invRot);
            var prim = c.CreatePrimitive(c.BuiltScale, out var center, out var rot);
            var pos = c.BuiltRelPosition + Vector3.Transform(center, c.BuiltRelRotation);
            prims.Add((c, prim, pos, Quaternion.Normalize(c.BuiltRelRotation * rot)));
            if (c.IsTrigger) continue;
            prim.CalculateMassInertia(out _, out _, out float m);
            weighted += pos * m;
            volume += m;
        }
        var com = volume > 0f ? weighted / volume : Vector3.Zero;
        foreach (var (c, prim, pos, rot) in prims)
        {
            var shape = new ColliderShape(c, prim, ToJ(pos - com), ToJMatrix(rot));
            c.Shape = shape;
            sim.AddShape(shape, MassInertiaUpdateMode.Preserve);
            world.RememberShape(shape);
        }
        prims.Clear();
        return com;
    }
}

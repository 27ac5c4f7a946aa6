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
        Clear(sim, world);
        var framePos = frame.Position;
        var invRot = Quaternion.Inverse(frame.Rotation);

        var weighted = Vector3.Zero;
        float volume = 0f;
        var prims = world.PrimitiveScratch;
        prims.Clear();
        foreach (var c in colliders)
        {
            var t = c.Transform;
            c.BuiltRelRotation = Quaternion.Normalize(invRot * t.Rotation);
            c.BuiltRelPosition = Vector3.Transform(t.Position - framePos, invRot);
            var prim = Primitive(c, t.LossyScale, out var center, out var rot);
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
            var shape = c.CompoundShape;
            // Kept only where it sits as before (within what a rebuild ignores): the library works out how a shape
            // is placed when it is made.
            if (shape != null && shape.OriginalShape == prim && SamePlace(c, pos - com, rot)) shape.Refresh();
            else
            {
                c.CompoundShape = shape = new ColliderShape(c, prim, ToJ(pos - com), ToJMatrix(rot));
                c.CompoundPlacedAt = pos - com;
                c.CompoundPlacedRotation = rot;
            }
            c.Shape = shape;
            sim.AddShape(shape, MassInertiaUpdateMode.Preserve);
            world.RememberShape(shape);
        }
        prims.Clear();
        return com;
    }

    /// <summary>Takes every shape off <paramref name="sim"/>.</summary>
    public static void Clear(RigidBody sim, PhysicsWorld world)
    {
        for (int i = sim.Shapes.Count - 1; i >= 0; i--)
        {
            var old = sim.Shapes[i];
            world.ForgetShape(old);
            sim.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        }
    }

    static bool SamePlace(Collider c, Vector3 at, Quaternion rotation) =>
        Vector3.DistanceSquared(at, c.CompoundPlacedAt) <= 1e-10f
        && MathF.Abs(Quaternion.Dot(rotation, c.CompoundPlacedRotation)) >= 0.999999f;

    /// <summary>
    /// The collider's primitive at a world scale: the one it had while neither its size nor its scale changed and
    /// its shape is on no body (an obstacle switched on again builds nothing).
    /// </summary>
    static RigidBodyShape Primitive(Collider c, Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        c.BuiltScale = scale;
        var kept = c.CompoundShape;
        if (kept != null && !c.CompoundShapeStale && kept.RigidBody == null
            && Vector3.DistanceSquared(scale, c.CompoundScale) <= 1e-10f)
        {
            center = c.CompoundCenter;
            rotation = c.CompoundRotation;
            return kept.OriginalShape;
        }
        c.CompoundScale = scale;
        c.CompoundShapeStale = false;
        c.CompoundShape = null;
        var prim = c.CreatePrimitive(scale, out center, out rotation);
        c.CompoundCenter = center;
        c.CompoundRotation = rotation;
        return prim;
    }
}

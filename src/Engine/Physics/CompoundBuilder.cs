using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// Puts a body's colliders on its simulation body. The library takes a body's position as its centre of mass, so
/// every shape is placed relative to the compound's centre of mass (triggers do not count toward it). When all
/// shapes share one rotation (a single sideways capsule), the simulation body's own frame carries it and the
/// shapes sit unrotated in it: a rotated wrapper costs every support and bounds query a transform.
/// </summary>
internal static class CompoundBuilder
{
    /// <summary>
    /// Rebuilds every shape of <paramref name="sim"/>; returns the centre of mass in the body object's frame and,
    /// in <paramref name="simFrame"/>, the simulation body's rotation in that frame.
    /// </summary>
    public static Vector3 Build(RigidBody sim, Transform frame, List<Collider> colliders, PhysicsWorld world, out Quaternion simFrame)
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
        simFrame = SharedRotation(prims);
        var toSim = Quaternion.Conjugate(simFrame);
        bool shared = simFrame != Quaternion.Identity;
        foreach (var (c, prim, pos, rot) in prims)
        {
            // Exactly the identity, so the library's wrapper takes its untransformed path.
            var rotation = shared ? JMatrix.Identity : ToJMatrix(rot);
            var shape = new ColliderShape(c, prim, ToJ(Vector3.Transform(pos - com, toSim)), rotation);
            c.Shape = shape;
            sim.AddShape(shape, MassInertiaUpdateMode.Preserve);
            world.RememberShape(shape);
        }
        prims.Clear();
        return com;
    }

    /// <summary>The rotation every shape has in the body's frame, or the identity when they differ.</summary>
    static Quaternion SharedRotation(List<(Collider, RigidBodyShape, Vector3, Quaternion)> prims)
    {
        if (prims.Count == 0) return Quaternion.Identity;
        var first = prims[0].Item4;
        for (int i = 1; i < prims.Count; i++)
            if (MathF.Abs(Quaternion.Dot(prims[i].Item4, first)) < 0.999999f) return Quaternion.Identity;
        return first;
    }
}

using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Which renderers stand between a camera's eye and the point it keeps visible (<see cref="Camera.KeepVisible"/>).
/// A sphere check rejects most shapes; the rest are tested as their mesh's box in shape space, grown by a margin
/// so a shape that covers part of the target's body counts too.
/// </summary>
public static class Occlusion
{
    /// <summary>Opacity of a shape fully faded, and the seconds a fade in or out takes.</summary>
    public const float FadedOpacity = 0.35f, FadeSeconds = 0.15f;

    /// <summary>
    /// Moves a marked renderer's fade a frame toward see-through while it hides the camera's target and back to
    /// solid once it does not; returns the factor for its material's alpha (1 for everything unmarked).
    /// </summary>
    public static float Opacity(MeshRenderer renderer, Camera camera, float deltaTime)
    {
        var target = camera.KeepVisible;
        // A camera that keeps nothing in sight (a render-to-texture view) leaves the fade as the main one set it.
        if (!renderer.FadeWhenOccluding || target == null) return 1f;
        bool hides = Hides(renderer, camera.Transform.Position, target.Position + camera.KeepVisibleOffset, camera.KeepVisibleRadius);
        float step = MathF.Max(deltaTime, 0f) / FadeSeconds;
        renderer.OcclusionFade = Math.Clamp(renderer.OcclusionFade + (hides ? step : -step), 0f, 1f);
        return 1f - renderer.OcclusionFade * (1f - FadedOpacity);
    }

    public static bool Hides(MeshRenderer renderer, Vector3 eye, Vector3 target, float margin)
    {
        var mesh = renderer.DrawnMesh;
        if (mesh == null || mesh.VertexCount == 0) return false;
        renderer.GetWorldState(out var toWorld, out var center, out float radius);
        if (!SegmentNearPoint(eye, target, center, radius + margin)) return false;
        if (!Matrix4x4.Invert(toWorld, out var toShape)) return false;
        // The margin in shape units along each of the shape's axes (the transform may scale them differently).
        var pad = new Vector3(
            margin / MathF.Max(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length(), 1e-6f),
            margin / MathF.Max(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length(), 1e-6f),
            margin / MathF.Max(new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length(), 1e-6f));
        return SegmentHitsBox(Vector3.Transform(eye, toShape), Vector3.Transform(target, toShape),
            mesh.BoundsMin - pad, mesh.BoundsMax + pad);
    }

    static bool SegmentNearPoint(Vector3 a, Vector3 b, Vector3 point, float distance)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * t, point) <= distance * distance;
    }

    // Slab test: the part of the segment inside each pair of faces, narrowed axis by axis.
    static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float enter = 0f, exit = 1f;
        var d = b - a;
        return Slab(a.X, d.X, min.X, max.X, ref enter, ref exit)
            && Slab(a.Y, d.Y, min.Y, max.Y, ref enter, ref exit)
            && Slab(a.Z, d.Z, min.Z, max.Z, ref enter, ref exit);
    }

    static bool Slab(float start, float delta, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(delta) < 1e-9f) return start >= min && start <= max;
        float t0 = (min - start) / delta, t1 = (max - start) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }
}

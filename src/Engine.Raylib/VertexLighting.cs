using System.Numerics;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// The frame's light, applied to each vertex on the CPU while the batch transforms it: lambert from one
/// directional light plus ambient, a faint rim towards the eye, emission mixing back to the plain colour.
/// Software GL runs its vertex stage on the drawing thread, so lighting there cost more than doing it here
/// in the loop that already touches every vertex.
/// Fog goes by depth along the view direction: it is affine in the position, so the fog coordinate written per
/// vertex interpolates exactly across any triangle and the fragment stage only smooths and mixes it.
/// </summary>
internal readonly struct VertexLighting
{
    /// <summary>Fog coordinate of shapes that take no fog: far below 0, so it clamps to none.</summary>
    public const float NoFog = -1000f;

    readonly Vector3 _toLight, _light, _ambient, _eye, _viewForward;
    readonly float _rim, _fogStart, _fogInverseRange;
    readonly bool _fogEnabled;

    public VertexLighting(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 eye, float rimStrength,
        Vector3 viewForward = default, bool fogEnabled = false, float fogStart = 0, float fogEnd = 1)
    {
        _toLight = lightDirection.LengthSquared() > 1e-12f ? -Vector3.Normalize(lightDirection) : Vector3.UnitY;
        _light = lightColor;
        _ambient = ambientColor;
        _eye = eye;
        _rim = rimStrength;
        _viewForward = viewForward;
        _fogEnabled = fogEnabled;
        _fogStart = fogStart;
        _fogInverseRange = 1f / MathF.Max(fogEnd - fogStart, 0.001f);
    }

    public Vector3 Eye => _eye;

    /// <summary>0 where fog begins, 1 where it is full; the shader clamps and smooths it.</summary>
    public float FogCoordinate(Vector3 p) =>
        _fogEnabled ? (Vector3.Dot(p - _eye, _viewForward) - _fogStart) * _fogInverseRange : NoFog;

    /// <summary>The lit colour of a vertex at <paramref name="p"/> with unit normal <paramref name="n"/>.</summary>
    public Vector3 Shade(Vector3 p, Vector3 n, Vector3 baseColor, float emission)
    {
        float diffuse = MathF.Max(Vector3.Dot(n, _toLight), 0f);
        var lit = baseColor * (_ambient + _light * diffuse);
        var toEye = _eye - p;
        float distanceSquared = toEye.LengthSquared();
        // The estimate's dozen bits are plenty for an 8-bit colour, at a fraction of a square root and division.
        float facing = distanceSquared > 1e-24f ? MathF.Max(Vector3.Dot(n, toEye) * MathF.ReciprocalSqrtEstimate(distanceSquared), 0f) : 1f;
        float edge = 1f - facing;
        lit += new Vector3(edge * edge * edge * _rim * (0.5f + 0.5f * diffuse));
        return Vector3.Lerp(lit, baseColor, Math.Clamp(emission, 0f, 1f));
    }
}

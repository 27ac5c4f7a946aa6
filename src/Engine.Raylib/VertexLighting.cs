using System.Numerics;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// The frame's light, applied to each vertex on the CPU while the batch transforms it: lambert from one
/// directional light plus ambient, a faint rim towards the eye, emission mixing back to the plain colour.
/// Software GL runs its vertex stage on the drawing thread, so lighting there cost more than doing it here
/// in the loop that already touches every vertex.
/// </summary>
internal readonly struct VertexLighting
{
    readonly Vector3 _toLight, _light, _ambient, _eye;
    readonly float _rim;

    public VertexLighting(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 eye, float rimStrength)
    {
        _toLight = lightDirection.LengthSquared() > 1e-12f ? -Vector3.Normalize(lightDirection) : Vector3.UnitY;
        _light = lightColor;
        _ambient = ambientColor;
        _eye = eye;
        _rim = rimStrength;
    }

    public Vector3 Eye => _eye;

    /// <summary>The lit colour of a vertex at <paramref name="p"/> with unit normal <paramref name="n"/>.</summary>
    public Vector3 Shade(Vector3 p, Vector3 n, Vector3 baseColor, float emission)
    {
        float diffuse = MathF.Max(Vector3.Dot(n, _toLight), 0f);
        var lit = baseColor * (_ambient + _light * diffuse);
        var toEye = _eye - p;
        float distance = toEye.Length();
        float facing = distance > 1e-12f ? MathF.Max(Vector3.Dot(n, toEye) / distance, 0f) : 1f;
        float edge = 1f - facing;
        lit += new Vector3(edge * edge * edge * _rim * (0.5f + 0.5f * diffuse));
        return Vector3.Lerp(lit, baseColor, Math.Clamp(emission, 0f, 1f));
    }
}

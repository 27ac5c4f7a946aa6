using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>The look of the world around the scene: sky gradient and distance fog. One per world.</summary>
public sealed class RenderEnvironment
{
    public Color SkyHorizonColor = Color.FromHex("#8FD3FF");
    public Color SkyTopColor = Color.FromHex("#3A7BD5");
    public bool FogEnabled = true;
    /// <summary>Fog blends toward the horizon colour by default so the far road fades into the sky.</summary>
    public Color FogColor = Color.FromHex("#8FD3FF");
    public float FogStart = 40f;
    public float FogEnd = 140f;
    /// <summary>Strength of the bright rim on lit surfaces facing away from the camera (0 = off).</summary>
    public float RimStrength = 0.18f;
    /// <summary>Height of the ground under a world point, for blob shadows; flat ground at y = 0 unless replaced.</summary>
    public Func<Vector3, float> GroundHeightAt = static _ => 0f;
}

/*
 * Static shorthand for the current world's look: each property reads or writes straight through to
 * that world's environment and stores nothing itself.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>The current world's <see cref="RenderEnvironment"/>, by name.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access, so a change of World.Current takes effect at once.
    /// </summary>
    static RenderEnvironment E => RenderModule.Of(World.Current).Environment;

    public static Color SkyHorizonColor { get => E.SkyHorizonColor; set => E.SkyHorizonColor = value; }
    public static Color SkyTopColor { get => E.SkyTopColor; set => E.SkyTopColor = value; }
    public static bool FogEnabled { get => E.FogEnabled; set => E.FogEnabled = value; }
    public static Color FogColor { get => E.FogColor; set => E.FogColor = value; }
    public static float FogStart { get => E.FogStart; set => E.FogStart = value; }
    public static float FogEnd { get => E.FogEnd; set => E.FogEnd = value; }
    public static float RimStrength { get => E.RimStrength; set => E.RimStrength = value; }
    /// <summary>
    /// Setting null stores flat ground at 0 instead.
    /// </summary>
    public static Func<Vector3, float> GroundHeightAt { get => E.GroundHeightAt; set => E.GroundHeightAt = value ?? (static _ => 0f); }
}

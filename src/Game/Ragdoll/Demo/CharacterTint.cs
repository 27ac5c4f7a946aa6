using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Recolours a character's body (both copies) so the demo's characters can be told apart.</summary>
public sealed class CharacterTint : Behaviour
{
    /// <summary>The body colour of the rig as authored; face band, hands and feet keep theirs.</summary>
    public Color from = new(0x8E / 255f, 0x5C / 255f, 0xF7 / 255f);
    public Color to = Color.White;

    const float Tolerance = 0.02f;

    protected override void OnWake()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var c = renderer.Color;
            if (MathF.Abs(c.R - from.R) < Tolerance && MathF.Abs(c.G - from.G) < Tolerance && MathF.Abs(c.B - from.B) < Tolerance)
                renderer.Color = to;
        }
    }
}

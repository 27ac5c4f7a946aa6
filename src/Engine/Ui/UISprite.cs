namespace Lanternfall.Engine;

public enum SpriteType { Simple, Sliced }
public enum FillDirection { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A widget showing a named sprite of the UI atlas, tinted by its colour. Sliced sprites keep their corners
/// (rounded panels, pills) at any size; a fill direction shows only <see cref="fillAmount"/> of the sprite
/// (horizontal from the left, vertical from the bottom, radial clockwise from the top; inverted from the other end).
/// With <see cref="shadow"/> a soft shadow is drawn under it.
/// </summary>
public sealed class UISprite : UIWidget
{
    public string spriteName = "white";
    public SpriteType spriteType = SpriteType.Simple;
    public FillDirection fillDirection = FillDirection.None;
    public float fillAmount = 1f;
    public bool invertFill;
    public bool shadow;

    public string SpriteName { get => spriteName; set => spriteName = value; }
    public SpriteType Type { get => spriteType; set => spriteType = value; }
    public FillDirection FillDirection { get => fillDirection; set => fillDirection = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool InvertFill { get => invertFill; set => invertFill = value; }
    public bool Shadow { get => shadow; set => shadow = value; }
}

using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Draws labels glyph by glyph with the font loaded at the label's on-screen pixel size, aligned in the
/// widget's rectangle and centred vertically, with an optional outline or shadow of whole screen pixels.
/// The widget's transform (rotation, scale) is applied through the batch matrix. No allocation.
/// </summary>
internal sealed class UiTextDrawer
{
    readonly FontCache _fonts;

    public UiTextDrawer(FontCache fonts) => _fonts = fonts;

    public void Draw(UILabel label, in UiAffine map, float alpha, float rootPixelsPerUnit)
    {
        var text = label.text;
        if (string.IsNullOrEmpty(text) || alpha <= 0.002f) return;
        float size = label.FittedFontSize;
        var font = _fonts.Get((int)MathF.Round(size * rootPixelsPerUnit), label.bold);
        float perPixel = size / font.PixelSize; // text units per font pixel

        // Text space: x right, y down, in the label's units.
        float angle = MathF.Atan2(map.X.Y, map.X.X) * 180f / MathF.PI;
        float sx = map.ScaleX, sy = map.ScaleY;
        if (sx < 1e-4f || sy < 1e-4f) return;
        float cross = map.X.X * -map.Y.Y - map.X.Y * -map.Y.X;
        if (cross < 0f) sy = -sy;
        Rlgl.PushMatrix();
        Rlgl.Translatef(map.O.X, map.O.Y, 0f);
        Rlgl.Rotatef(angle, 0f, 0f, 1f);
        Rlgl.Scalef(sx, sy, 1f);

        var color = WindowHost.ToRaylib(label.color.WithAlpha(alpha));
        if (label.effect != LabelEffect.None)
        {
            var effect = WindowHost.ToRaylib(label.effectColor, alpha);
            float ox = label.effectDistance / sx, oy = label.effectDistance / MathF.Abs(sy);
            if (label.effect == LabelEffect.Shadow) Lines(label, font, size, perPixel, ox, oy, effect);
            else
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0) Lines(label, font, size, perPixel, dx * ox, dy * oy, effect);
        }
        Lines(label, font, size, perPixel, 0f, 0f, color);
        Rlgl.PopMatrix();
    }

    static void Lines(UILabel label, FontEntry font, float size, float perPixel, float dx, float dy, Raylib_cs.Color color)
    {
        var text = label.text;
        var rect = label.LocalRect;
        float lineHeight = size * UILabel.LineHeight;
        int lines = label.LineCount;
        float top = -rect.W + ((rect.W - rect.Y) - lines * lineHeight) / 2f + (lineHeight - size) / 2f;
        int start = 0, line = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            float width = 0f;
            for (int k = start; k < i; k++) width += font.Advance(text[k]) * perPixel;
            float x = label.alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.Z - width,
                _ => rect.X + ((rect.Z - rect.X) - width) / 2f,
            };
            float y = top + line * lineHeight;
            for (int k = start; k < i; k++)
            {
                int cp = text[k];
                if (cp != ' ') RL.DrawTextCodepoint(font.Font, cp, new Vector2(x + dx, y + dy), size, color);
                x += font.Advance(cp) * perPixel;
            }
            start = i + 1;
            line++;
        }
    }
}

using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Draws sprites of the atlas as textured quads through the immediate batch: simple or nine-sliced, with
/// horizontal, vertical or radial fill, under any transform of the widget. No allocation.
/// </summary>
internal sealed class UiSpriteDrawer
{
    readonly SpriteAtlas _atlas;
    byte _r, _g, _b, _a;

    public UiSpriteDrawer(SpriteAtlas atlas) => _atlas = atlas;

    public void Draw(UISprite sprite, in UiAffine map, float alpha)
    {
        var rect = sprite.LocalRect;
        if (sprite.shadow) DrawShadow(rect, map, alpha);

        var info = _atlas.Get(sprite.spriteName, sprite.SceneObject);
        SetColor(sprite.color, alpha);
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        float fill = sprite.fillDirection == FillDirection.None ? 1f : Math.Clamp(sprite.fillAmount, 0f, 1f);
        if (sprite.fillDirection == FillDirection.Radial360 && fill < 1f)
            Radial(rect, info, map, fill, sprite.invertFill);
        else
        {
            var cut = Cut(rect, sprite.fillDirection, fill, sprite.invertFill);
            if (sprite.spriteType == SpriteType.Sliced && info.Border > 0) Sliced(rect, cut, info, map);
            else Quad(rect, cut, info, 0, 0, info.Width, info.Height, rect, map);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawShadow(Vector4 rect, in UiAffine map, float alpha)
    {
        float b = SpriteAtlasBuilder.ShadowBlur;
        var r = new Vector4(rect.X - b, rect.Y - b - 10f, rect.Z + b, rect.W + b - 10f);
        var info = _atlas.Get("shadow");
        SetColor(Color.White, alpha);
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Sliced(r, r, info, map);
        Rlgl.End();
    }

    void SetColor(Color c, float alpha)
    {
        _r = Color.ToByte(c.R); _g = Color.ToByte(c.G); _b = Color.ToByte(c.B); _a = Color.ToByte(alpha);
    }

    /// <summary>The visible part of the rectangle for a straight fill (left, bottom, right, top).</summary>
    static Vector4 Cut(Vector4 r, FillDirection dir, float fill, bool invert)
    {
        if (dir == FillDirection.Horizontal)
            return invert ? new Vector4(r.Z - (r.Z - r.X) * fill, r.Y, r.Z, r.W) : new Vector4(r.X, r.Y, r.X + (r.Z - r.X) * fill, r.W);
        if (dir == FillDirection.Vertical)
            return invert ? new Vector4(r.X, r.W - (r.W - r.Y) * fill, r.Z, r.W) : new Vector4(r.X, r.Y, r.Z, r.Y + (r.W - r.Y) * fill);
        return r;
    }

    void Sliced(Vector4 r, Vector4 cut, SpriteInfo info, in UiAffine map)
    {
        float w = r.Z - r.X, h = r.W - r.Y;
        float border = info.Border / SpriteAtlasBuilder.PixelsPerUnit;
        float k = MathF.Min(1f, MathF.Min(w / (2f * border), h / (2f * border)));
        float bu = border * k; // border in units, shrunk so tiny widgets keep whole corners
        float bp = info.Border; // border in sprite pixels
        Span<float> xs = stackalloc float[] { r.X, r.X + bu, r.Z - bu, r.Z };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bu, r.W - bu, r.W };
        Span<float> us = stackalloc float[] { 0, bp, info.Width - bp, info.Width };
        Span<float> vs = stackalloc float[] { 0, bp, info.Height - bp, info.Height }; // from the bottom
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var part = new Vector4(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                if (part.Z - part.X <= 0f || part.W - part.Y <= 0f) continue;
                Quad(part, cut, info, us[i], vs[j], us[i + 1], vs[j + 1], part, map);
            }
    }

    /// <summary>
    /// One quad of <paramref name="part"/> clipped to <paramref name="cut"/>, with sprite pixels (u0, v0)..(u1, v1)
    /// (v from the sprite's bottom) spread over <paramref name="uvRect"/>.
    /// </summary>
    void Quad(Vector4 part, Vector4 cut, SpriteInfo info, float u0, float v0, float u1, float v1, Vector4 uvRect, in UiAffine map)
    {
        float x0 = MathF.Max(part.X, cut.X), x1 = MathF.Min(part.Z, cut.Z);
        float y0 = MathF.Max(part.Y, cut.Y), y1 = MathF.Min(part.W, cut.W);
        if (x1 <= x0 || y1 <= y0) return;
        float du = uvRect.Z - uvRect.X, dv = uvRect.W - uvRect.Y;
        float su0 = u0 + (u1 - u0) * ((x0 - uvRect.X) / du), su1 = u0 + (u1 - u0) * ((x1 - uvRect.X) / du);
        float sv0 = v0 + (v1 - v0) * ((y0 - uvRect.Y) / dv), sv1 = v0 + (v1 - v0) * ((y1 - uvRect.Y) / dv);
        Vertex(map.Map(x0, y1), info, su0, sv1);
        Vertex(map.Map(x0, y0), info, su0, sv0);
        Vertex(map.Map(x1, y0), info, su1, sv0);
        Vertex(map.Map(x1, y1), info, su1, sv1);
    }

    /// <summary>Clockwise from the top: triangles from the centre to the rectangle's edge, as degenerate quads.</summary>
    void Radial(Vector4 r, SpriteInfo info, in UiAffine map, float fill, bool invert)
    {
        if (fill <= 0f) return;
        Span<float> breaks = stackalloc float[] { 0f, 45f, 135f, 225f, 315f, 360f };
        float end = fill * 360f;
        for (int i = 0; i < breaks.Length - 1 && breaks[i] < end; i++)
        {
            float a0 = breaks[i], a1 = MathF.Min(breaks[i + 1], end);
            var p0 = EdgePoint(invert ? -a0 : a0);
            var p1 = EdgePoint(invert ? -a1 : a1);
            var c = new Vector2(0.5f, 0.5f);
            RadialVertex(c, r, info, map);
            RadialVertex(p0, r, info, map);
            RadialVertex(p1, r, info, map);
            RadialVertex(p1, r, info, map);
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (0 = up, clockwise) leaves the unit square.</summary>
    static Vector2 EdgePoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }

    void RadialVertex(Vector2 uv, Vector4 r, SpriteInfo info, in UiAffine map)
    {
        var p = map.Map(r.X + (r.Z - r.X) * uv.X, r.Y + (r.W - r.Y) * uv.Y);
        Vertex(p, info, uv.X * info.Width, uv.Y * info.Height);
    }

    void Vertex(Vector2 pixel, SpriteInfo info, float u, float vFromBottom)
    {
        // Half a texel inwards at the sprite's edges keeps neighbours out of the filter.
        float tu = Math.Clamp(u, 0.5f, info.Width - 0.5f), tv = Math.Clamp(vFromBottom, 0.5f, info.Height - 0.5f);
        Rlgl.Color4ub(_r, _g, _b, _a);
        Rlgl.TexCoord2f((info.X + tu) / _atlas.Width, (info.Y + info.Height - tv) / _atlas.Height);
        Rlgl.Vertex2f(pixel.X, pixel.Y);
    }
}

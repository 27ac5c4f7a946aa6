using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The template's geometry helpers. Inside this namespace, reach the system's maths as System.Math.</summary>
public static class Math
{
    /// <summary>The point <paramref name="distance"/> from the start along the line through the end; not clamped.</summary>
    public static Vector3 GetPointOnSegment(Vector3 startPoint, Vector3 endPoint, float distance)
    {
        var d = endPoint - startPoint;
        float length = d.Length();
        if (distance == 0f || length == 0f) return startPoint;
        return startPoint + d * (distance / length);
    }

    public static Vector2 GetPointOnSegment(float start1, float start2, float end1, float end2, float distance)
    {
        var start = new Vector2(start1, start2);
        var d = new Vector2(end1, end2) - start;
        float length = d.Length();
        if (distance == 0f || length == 0f) return start;
        return start + d * (distance / length);
    }

    /// <summary>The angle at <paramref name="b"/> between b→a and b→c, in radians.</summary>
    public static float GetAngleFrom3Points(Vector2 a, Vector2 b, Vector2 c)
    {
        var ba = a - b;
        var bc = c - b;
        // Rounding can put the cosine of points on one line just past ±1, where the arc cosine is NaN.
        return MathF.Acos(System.Math.Clamp(Vector2.Dot(ba, bc) / (ba.Length() * bc.Length()), -1f, 1f));
    }

    public static float GetAnalogNumOnOtherMassive_HightHight(Vector2 firstMassive, float numOnFirstMassive, Vector2 otherMassive,
        bool isLimitNumFirstMassiveMinMax)
    {
        float p = Percent(firstMassive, numOnFirstMassive, isLimitNumFirstMassiveMinMax);
        return otherMassive.X + (otherMassive.Y - otherMassive.X) * p / 100f;
    }

    public static float GetAnalogNumOnOtherMassive_HightLow(Vector2 firstMassive, float numOnFirstMassive, Vector2 otherMassive,
        bool isLimitNumFirstMassiveMinMax)
    {
        float p = Percent(firstMassive, numOnFirstMassive, isLimitNumFirstMassiveMinMax);
        return otherMassive.X - (otherMassive.X - otherMassive.Y) * p / 100f;
    }

    static float Percent(Vector2 range, float num, bool clamp)
    {
        if (clamp) num = System.Math.Clamp(num, MathF.Min(range.X, range.Y), MathF.Max(range.X, range.Y));
        return (num - range.X) * 100f / (range.Y - range.X);
    }

    /// <summary>
    /// Renders <paramref name="camera"/> once into a new <paramref name="resWidth"/> × <paramref name="resHeight"/>
    /// image, opaque (the screenshot has no alpha). Headless it is the camera's clear colour
    /// (<see cref="RenderImage.IsPlaceholder"/>). The size must be positive.
    /// </summary>
    public static RenderImage GetScreenShotTexture(Camera camera, int resWidth, int resHeight)
    {
        var image = RenderTextures.RenderCamera(camera, resWidth, resHeight);
        var pixels = image.Pixels;
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return image;
    }
}

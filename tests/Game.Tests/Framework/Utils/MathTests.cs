/*
 * Pins the results of the angle, segment, remap and rounding helpers with hand-checkable numbers,
 * and the size and opacity of a camera screenshot. The tests are independent and share no state;
 * the screenshot test alone builds a world. TemplateMath is an alias that keeps Kettlebay.Math
 * apart from System.Math.
 */
using System.Numerics;
using Zelkova;
using TemplateMath = Kettlebay.Math;

namespace Lanternfall.Game.Tests.Framework.Utils;

public class MathTests
{
    /// <summary>
    /// From 170 to -170 the short way is +20 through 180, so halfway is 180. From -170 to 170 it is
    /// -20, and a quarter of that gives -175.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 0.5f, 180f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(-170f, 170f, 0.25f, -175f)]
    public void LerpDeg_takes_the_short_way(float from, float to, float t, float expected) =>
        Assert.Equal(expected, ZelAngle.LerpDeg(from, to, t), 3);

    /// <summary>
    /// Both ends of the range stay as they are; beyond them whole turns are taken off or added: 190
    /// - 360 = -170, 725 - 720 = 5.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(725f, 5f)]
    public void Normalize_into_half_turns(float value, float expected) => Assert.Equal(expected, ZelAngle.Normalize(value), 3);

    [Fact]
    public void Point_on_segment_is_not_clamped()
    {
        var s = new Vector3(1, 0, 0);
        // The last argument is a distance from the start, not a fraction: 4 along a segment of
        // length 2 gives z = 4, not 8. A segment of no length gives its start.
        Assert.Equal(s, TemplateMath.GetPointOnSegment(s, s, 5f));
        Assert.Equal(new Vector3(1, 0, 4), TemplateMath.GetPointOnSegment(s, new Vector3(1, 0, 2), 4f));
        Assert.Equal(new Vector3(1, 0, -1), TemplateMath.GetPointOnSegment(s, new Vector3(1, 0, 2), -1f));
        Assert.Equal(new Vector2(0, 3), TemplateMath.GetPointOnSegment(0, 0, 0, 1, 3f));
    }

    [Fact]
    public void Remaps_and_angles()
    {
        Assert.Equal(15f, ZelMath.Remap(0.5f, 0, 1, 10, 20));
        Assert.Equal(30f, ZelMath.Remap(2f, 0, 1, 10, 20));
        // Carrying the line on would give 25; with the flag true the result stops at the target's
        // end, 20.
        Assert.Equal(20f, TemplateMath.GetAnalogNumOnOtherMassive_HightHight(new Vector2(0, 10), 15, new Vector2(10, 20), true));
        Assert.Equal(25f, TemplateMath.GetAnalogNumOnOtherMassive_HightLow(new Vector2(0, 10), 5, new Vector2(30, 20), false));
        Assert.Equal(MathF.PI / 2, TemplateMath.GetAngleFrom3Points(new Vector2(1, 0), Vector2.Zero, new Vector2(0, 1)), 4);
        // Points on one line: rounding puts the cosine just past ±1, which must not make the angle NaN.
        var b = new Vector2(6.911044f, 3.866155f);
        Assert.Equal(0f, TemplateMath.GetAngleFrom3Points(new Vector2(6.6820726f, 4.477778f), b, new Vector2(6.7492185f, 4.2984195f)), 3);
        Assert.Equal(MathF.PI, TemplateMath.GetAngleFrom3Points(b + (b - new Vector2(6.6820726f, 4.477778f)), b, new Vector2(6.7492185f, 4.2984195f)), 3);
        Assert.Equal(90f, ZelAngle.BetweenDeg(Vector2.Zero, new Vector2(0, 2)), 3);
    }

    [Fact]
    public void Screenshot_is_an_opaque_image_of_the_requested_size()
    {
        new Lanternfall.Engine.World();
        var camera = new Lanternfall.Engine.SceneObject("Camera").AddComponent<Lanternfall.Engine.Camera>();
        camera.ClearColor = new Lanternfall.Engine.Color(0.2f, 0.4f, 0.6f, 0.1f);
        var image = TemplateMath.GetScreenShotTexture(camera, 8, 4);
        Assert.Equal((8, 4), (image.Width, image.Height));
        // The clear colour has alpha 0.1, so this fails if that alpha reaches the image. (7, 3) is
        // the last pixel of an 8 by 4 image.
        Assert.Equal(1f, image.GetPixel(7, 3).A);
    }

    [Fact]
    public void Vector_rounding()
    {
        // Halves go to the even neighbour: 0.5 to 0, 1.5 to 2, -2.5 to -2.
        Assert.Equal(new Vector2(0, 2), new Vector2(0.5f, 1.5f).Round());
        Assert.Equal(new Vector2(-2, 4), new Vector2(-2.5f, 3.5f).Round());
        // The fraction is dropped towards zero, so -1.5 gives -1.
        Assert.Equal(new Vector2(-1, 1), new Vector2(-1.5f, 1.7f).Floor());
    }
}

/*
 * Checks curve evaluation against values worked out by hand: the default curve, a general Hermite
 * span, the helper constructors, an empty curve, a stepped key and the slopes chosen by Smooth.
 * The curves are built directly in code, so no world or content library is involved.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The curve has flat ends, so between them it follows 2t³ - 3t² + 1: at 0.25 that is 0.03125 -
    /// 0.1875 + 1 = 0.84375.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.84375f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void DefaultCurveFallsFromOneToZeroAndHoldsBeyondTheEnds(float t, float expected) =>
        Assert.Equal(expected, new AnimationCurve().Evaluate(t), 5);

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.1f)]
    [InlineData(1.9f)]
    public void HermiteSpanMatchesTheClosedForm(float t)
    {
        // Keys (1, 2) leaving at slope 1.5 and (3, -1) arriving at slope 0.5, with a third key after to force a search.
        var curve = new AnimationCurve(new Keyframe(1f, 2f, 9f, 1.5f), new Keyframe(3f, -1f, 0.5f, 4f), new Keyframe(5f, 7f));
        // t is the offset from the first key. The span is 2 long, so s is t / 2 and both slopes
        // are scaled by dt. The tangents 9 and 4 face away from this span and must not affect the
        // result.
        float time = 1f + t;
        float s = t / 2f, dt = 2f;
        float expected = (2 * s * s * s - 3 * s * s + 1) * 2f + (s * s * s - 2 * s * s + s) * dt * 1.5f
                       + (-2 * s * s * s + 3 * s * s) * -1f + (s * s * s - s * s) * dt * 0.5f;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void HelpersAndEdgeShapes()
    {
        Assert.Equal(5f, AnimationCurve.Linear(0f, 0f, 2f, 10f).Evaluate(1f), 5);
        Assert.Equal(10f, AnimationCurve.Linear(0f, 0f, 2f, 10f).Evaluate(9f), 5);
        Assert.Equal(0.5f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(0.5f), 5);
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f), 5);
        Assert.Equal(0f, new AnimationCurve(Array.Empty<Keyframe>()).Evaluate(1f));
        // An infinite tangent is a step: the value holds until the next key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void SmoothCurveThatClosesOnItselfLeavesAndArrivesAtTheSameSlope()
    {
        var curve = AnimationCurve.Smooth(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, new[] { 0f, 1f, 0f, -1f, 0f });
        Assert.Equal(curve.Keys[0].OutTangent, curve.Keys[^1].InTangent, 5);
        Assert.Equal(4f, curve.Keys[0].OutTangent, 5); // (1 - (-1)) / 0.5
        var open = AnimationCurve.Smooth(new[] { 0f, 1f, 2f }, new[] { 0f, 1f, 3f });
        // An open curve gets flat ends, while the middle key takes the slope between its
        // neighbours: (3 - 0) / 2 = 1.5.
        Assert.Equal(0f, open.Keys[0].OutTangent);
        Assert.Equal(1.5f, open.Keys[1].OutTangent, 5);
    }
}

/*
 * Combines one scalar curve per axis into a vector by evaluating all three at the same time. The
 * axes stay independent, so their keys may differ in number and timing, while Smooth and Linear
 * split vector input into components and give the axes common times.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Three curves sampled together: a bone's local position, or Euler angles in degrees.</summary>
public sealed class Vector3Curve
{
    public AnimationCurve X;
    public AnimationCurve Y;
    public AnimationCurve Z;

    /// <summary>
    /// Starts with keyless curves instead of nulls, because EndTime and Evaluate dereference X, Y
    /// and Z unchecked.
    /// </summary>
    public Vector3Curve() : this(new AnimationCurve(Array.Empty<Keyframe>()), new AnimationCurve(Array.Empty<Keyframe>()), new AnimationCurve(Array.Empty<Keyframe>())) { }

    public Vector3Curve(AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>
    /// The latest end of the three, so with ends at 1, 2 and 0.5 this gives 2.
    /// </summary>
    public float EndTime => MathF.Max(X.EndTime, MathF.Max(Y.EndTime, Z.EndTime));

    public Vector3 Evaluate(float time) => new(X.Evaluate(time), Y.Evaluate(time), Z.Evaluate(time));

    /// <summary>Smooth curves through timed points (see <see cref="AnimationCurve.Smooth"/>).</summary>
    public static Vector3Curve Smooth(ReadOnlySpan<float> times, ReadOnlySpan<Vector3> points)
    {
        int n = points.Length;
        // Up to 256 points, the three scratch buffers take at most 3 * 256 * 4 = 3072 bytes of
        // stack; from 257 on they go to the heap.
        Span<float> xs = n <= 256 ? stackalloc float[n] : new float[n];
        Span<float> ys = n <= 256 ? stackalloc float[n] : new float[n];
        Span<float> zs = n <= 256 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++) { xs[i] = points[i].X; ys[i] = points[i].Y; zs[i] = points[i].Z; }
        return new Vector3Curve(AnimationCurve.Smooth(times, xs), AnimationCurve.Smooth(times, ys), AnimationCurve.Smooth(times, zs));
    }

    /// <summary>A straight move from one point to another between two times.</summary>
    public static Vector3Curve Linear(float timeStart, Vector3 start, float timeEnd, Vector3 end) =>
        new(AnimationCurve.Linear(timeStart, start.X, timeEnd, end.X),
            AnimationCurve.Linear(timeStart, start.Y, timeEnd, end.Y),
            AnimationCurve.Linear(timeStart, start.Z, timeEnd, end.Z));
}

namespace Lanternfall.Engine;

/// <summary>
/// A keyframed function of one float: cubic Hermite between neighbouring keys, the first or last key's value
/// beyond the ends, 0 with no keys. <c>new AnimationCurve()</c> is the default falling curve: keys (0, 1) and (1, 0)
/// with flat tangents, so between them it is 1 − 3t² + 2t³.
/// </summary>
public sealed class AnimationCurve
{
    // Authored so that copies of objects carry their curves' keys.
    [Authored] Keyframe[] _keys;

    public AnimationCurve() : this(new Keyframe(0f, 1f), new Keyframe(1f, 0f)) { }

    /// <summary>A curve through the given keys (sorted by time here; an empty set evaluates to 0).</summary>
    public AnimationCurve(params Keyframe[] keys) => SetKeys(keys);

    /// <summary>The keys in time order. The array is the curve's own: call <see cref="SetKeys"/> after editing.</summary>
    public Keyframe[] Keys => _keys;
    public int Length => _keys.Length;
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public void SetKeys(Keyframe[] keys)
    {
        _keys = keys == null ? Array.Empty<Keyframe>() : (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Adds a key and returns its index; keys stay in time order.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].Time <= key.Time) i++;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Binary search for the span [lo, lo + 1] that holds the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Hermite(in keys[lo], in keys[lo + 1], time);
    }

    static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), constant outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Smoothstep from (t0, v0) to (t1, v1): flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value everywhere between and beyond the two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>
    /// A smooth curve through points, with Catmull-Rom tangents (flat at the ends). When the last value equals the
    /// first the curve is taken as one cycle of a loop and the end tangents match, so it repeats without a kink.
    /// </summary>
    public static AnimationCurve Smooth(ReadOnlySpan<float> times, ReadOnlySpan<float> values)
    {
        if (times.Length != values.Length) throw new ArgumentException("times and values differ in length");
        int n = times.Length;
        var keys = new Keyframe[n];
        bool cyclic = n > 2 && MathF.Abs(values[0] - values[n - 1]) < 1e-5f;
        for (int i = 0; i < n; i++)
        {
            float slope;
            if (i > 0 && i < n - 1) slope = Slope(times[i - 1], values[i - 1], times[i + 1], values[i + 1]);
            else if (cyclic)
            {
                // Neighbours across the seam: the key before the last and the key after the first.
                float period = times[n - 1] - times[0];
                slope = Slope(times[n - 2] - period, values[n - 2], times[1], values[1]);
            }
            else slope = 0f;
            keys[i] = new Keyframe(times[i], values[i], slope, slope);
        }
        return new AnimationCurve(keys);
    }

    static float Slope(float t0, float v0, float t1, float v1) => t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;

    public AnimationCurve Clone() => new(_keys);
}

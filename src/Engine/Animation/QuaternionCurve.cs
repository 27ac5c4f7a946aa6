/*
 * Keeps rotation keys in two parallel arrays ordered by time: SetKeys fills both, and Evaluate
 * searches the times for the pair around the requested moment and slerps between their values.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Rotation keys sampled by spherical interpolation between neighbours; constant beyond the ends.</summary>
public sealed class QuaternionCurve
{
    float[] _times = Array.Empty<float>();
    Quaternion[] _values = Array.Empty<Quaternion>();

    public QuaternionCurve() { }

    public QuaternionCurve(float[] times, Quaternion[] values) => SetKeys(times, values);

    public int Length => _times.Length;
    public float EndTime => _times.Length == 0 ? 0f : _times[^1];
    public ReadOnlySpan<float> Times => _times;
    public ReadOnlySpan<Quaternion> Values => _values;

    public void SetKeys(float[] times, Quaternion[] values)
    {
        if (times.Length != values.Length) throw new ArgumentException("times and values differ in length");
        // Cloned because the sort below reorders in place and would otherwise shuffle the caller's
        // array.
        _times = (float[])times.Clone();
        _values = new Quaternion[values.Length];
        for (int i = 0; i < values.Length; i++) _values[i] = Quaternion.Normalize(values[i]);
        // Sorts the values along with their times, so times 2, 0 with values a, b become 0, 2 with
        // b, a. Evaluate's search relies on this order.
        Array.Sort(_times, _values);
    }

    public Quaternion Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 0) return Quaternion.Identity;
        if (n == 1 || time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        // Keeps _times[lo] <= time < _times[hi] until they are neighbours: with keys 0, 1, 2, 4
        // and time 1.5, lo ends at 1, hi at 2, and s is 0.5.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid; else hi = mid;
        }
        float dt = _times[lo + 1] - _times[lo];
        float s = dt > 0f ? (time - _times[lo]) / dt : 1f;
        return Quaternion.Slerp(_values[lo], _values[lo + 1], s);
    }
}

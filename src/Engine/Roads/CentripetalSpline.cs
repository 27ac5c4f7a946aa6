using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Centripetal Catmull-Rom through control points (no cusps or loops on uneven spacing), with mirrored end points
/// so the line starts and ends heading at its neighbours.
/// </summary>
internal static class CentripetalSpline
{
    /// <summary>Appends the sampled line; <paramref name="controlIndex"/>[i] gets the line index of control point i.</summary>
    public static void Sample(IReadOnlyList<Vector3> p, float spacing, List<Vector3> line, int[] controlIndex)
    {
        int n = p.Count;
        if (n == 0) return;
        line.Add(p[0]);
        controlIndex[0] = 0;
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = i > 0 ? p[i - 1] : 2f * p[0] - p[1];
            var p1 = p[i];
            var p2 = p[i + 1];
            var p3 = i + 2 < n ? p[i + 2] : 2f * p[n - 1] - p[n - 2];
            int steps = Math.Max(2, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / spacing));
            for (int s = 1; s <= steps; s++) line.Add(s == steps ? p2 : Evaluate(p0, p1, p2, p3, s / (float)steps));
            controlIndex[i + 1] = line.Count - 1;
        }
    }

    /// <summary>The point at fraction <paramref name="u"/> of the span from p1 to p2 (Barry and Goldman's form).</summary>
    public static Vector3 Evaluate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    static float Knot(Vector3 a, Vector3 b) => MathF.Max(1e-4f, MathF.Sqrt(Vector3.Distance(a, b)));

    static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        tb - ta < 1e-8f ? a : a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}

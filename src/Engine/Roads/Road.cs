using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A road along a smooth centre line through its control points: the object's direct children in order, or, when
/// <see cref="Points"/> is set, those points in the object's local space. The line is a centripetal Catmull-Rom
/// spline baked into a polyline with distances, rebuilt when a control point moves. Queries take a running segment
/// index (start it at 0) so walking a road costs a step or two per call. Markers are the control points: marker 0
/// is the start.
/// </summary>
public sealed class Road : Behaviour
{
    /// <summary>Control points in local space; none takes the children's positions instead.</summary>
    [Authored, AuthoredCheck(nameof(PointsFault))] Vector3[] points;
    [Authored] float width = 6f;
    /// <summary>Longest piece of the baked polyline, in metres.</summary>
    [Authored] float sampleSpacing = 0.5f;

    Vector3[] _line = Array.Empty<Vector3>();
    Vector3[] _tangents = Array.Empty<Vector3>();
    float[] _distances = Array.Empty<float>();
    Vector3[] _markers = Array.Empty<Vector3>();
    float[] _markerDistances = Array.Empty<float>();
    int[] _versions = Array.Empty<int>();
    int _ownVersion = -1;
    int _childCount = -1;
    RoadNetwork _network;

    /// <summary>A road of one point, or of points all in one place, has no length: whatever runs on it never gets anywhere.</summary>
    static string PointsFault(Vector3[] authored)
    {
        if (authored == null || authored.Length == 0) return null;
        for (int i = 1; i < authored.Length; i++)
            if (Vector3.DistanceSquared(authored[0], authored[i]) > 1e-8f) return null;
        return "no points (the children's places are taken) or at least two points apart";
    }

    public float Width { get => width; set => width = value; }
    public Vector3[] Points { get => points; set { points = value; Invalidate(); } }
    public float SampleSpacing { get => sampleSpacing; set { sampleSpacing = value; Invalidate(); } }

    public float Length { get { Refresh(); return _distances.Length == 0 ? 0f : _distances[^1]; } }
    /// <summary>The baked centre line in world space and the distance of each of its points from the start.</summary>
    public ReadOnlySpan<Vector3> Line { get { Refresh(); return _line; } }
    public ReadOnlySpan<float> LineDistances { get { Refresh(); return _distances; } }
    public int SegmentCount { get { Refresh(); return Math.Max(0, _line.Length - 1); } }

    public int MarkerCount { get { Refresh(); return _markers.Length; } }
    /// <summary>The world position of a marker (a control point); marker 0 is the start of the road.</summary>
    public Vector3 GetMarkerPosition(int index)
    {
        Refresh();
        if ((uint)index >= (uint)_markers.Length) throw new ArgumentOutOfRangeException(nameof(index), $"road {Name} has {_markers.Length} markers");
        return _markers[index];
    }

    /// <summary>The distance along the road at which a marker lies.</summary>
    public float GetMarkerDistance(int index)
    {
        Refresh();
        if ((uint)index >= (uint)_markers.Length) throw new ArgumentOutOfRangeException(nameof(index), $"road {Name} has {_markers.Length} markers");
        return _markerDistances[index];
    }

    /// <summary>The point of the centre line at a distance from the start (clamped to the road).</summary>
    public Vector3 GetPoint(float distance, ref int segment)
    {
        Refresh();
        if (_line.Length == 0) return Transform.Position;
        if (_line.Length == 1) return _line[0];
        float s = Locate(distance, ref segment);
        return Vector3.Lerp(_line[segment], _line[segment + 1], s);
    }

    /// <summary>
    /// The forward direction at a distance, smoothed: the tangents of the polyline's points blend along each piece,
    /// so the direction turns continuously instead of jumping from piece to piece.
    /// </summary>
    public Vector3 GetDirection(float distance, ref int segment)
    {
        Refresh();
        if (_line.Length < 2) return Transform.Forward;
        float s = Locate(distance, ref segment);
        var d = Vector3.Lerp(_tangents[segment], _tangents[segment + 1], s);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : _tangents[segment];
    }

    public Vector3 GetPoint(float distance) { int segment = 0; return GetPoint(distance, ref segment); }
    public Vector3 GetDirection(float distance) { int segment = 0; return GetDirection(distance, ref segment); }

    /// <summary>Moves the segment index to the piece holding the distance; returns the fraction along it.</summary>
    float Locate(float distance, ref int segment)
    {
        int last = _line.Length - 2;
        float d = Math.Clamp(distance, 0f, _distances[^1]);
        if (segment < 0) segment = 0;
        if (segment > last) segment = last;
        while (segment < last && _distances[segment + 1] < d) segment++;
        while (segment > 0 && _distances[segment] > d) segment--;
        float a = _distances[segment], b = _distances[segment + 1];
        return b > a ? Math.Clamp((d - a) / (b - a), 0f, 1f) : 0f;
    }

    // ---- baking ---------------------------------------------------------------------------

    /// <summary>Forces a rebuild on the next query (after editing control points in a way the road cannot see).</summary>
    public void Invalidate() => _ownVersion = -1;

    internal override void InternalWake()
    {
        _network = RoadNetwork.Of(SceneObject.Scene);
        _network?.Add(this);
    }

    internal override void InternalDestroy() => _network?.Remove(this);

    void Refresh()
    {
        if (!IsStale()) return;
        Bake();
    }

    bool IsStale()
    {
        if (_ownVersion != Transform.Version) return true;
        if (points != null && points.Length > 0) return false;
        if (_childCount != Transform.ChildCount) return true;
        for (int i = 0; i < _childCount; i++)
            if (Transform.GetChild(i).Version != _versions[i]) return true;
        return false;
    }

    void Bake()
    {
        var controls = ControlPoints();
        _ownVersion = Transform.Version;
        _childCount = Transform.ChildCount;
        if (_versions.Length != _childCount) _versions = new int[_childCount];
        for (int i = 0; i < _childCount; i++) _versions[i] = Transform.GetChild(i).Version;

        _markers = controls.ToArray();
        var line = new List<Vector3>();
        var markerAt = new int[controls.Count];
        CentripetalSpline.Sample(controls, MathF.Max(0.05f, sampleSpacing), line, markerAt);
        _line = line.ToArray();
        _distances = new float[_line.Length];
        for (int i = 1; i < _line.Length; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(_line[i - 1], _line[i]);
        _markerDistances = new float[markerAt.Length];
        for (int i = 0; i < markerAt.Length; i++) _markerDistances[i] = _line.Length == 0 ? 0f : _distances[markerAt[i]];
        _tangents = new Vector3[_line.Length];
        for (int i = 0; i < _line.Length; i++)
        {
            var before = i > 0 ? Direction(_line[i - 1], _line[i]) : Vector3.Zero;
            var after = i < _line.Length - 1 ? Direction(_line[i], _line[i + 1]) : Vector3.Zero;
            var t = before + after;
            _tangents[i] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : (after != Vector3.Zero ? after : before);
        }
    }

    static Vector3 Direction(Vector3 a, Vector3 b)
    {
        var d = b - a;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    List<Vector3> ControlPoints()
    {
        var list = new List<Vector3>();
        if (points != null && points.Length > 0)
            foreach (var p in points) Add(list, Transform.TransformPoint(p));
        else
            for (int i = 0; i < Transform.ChildCount; i++) Add(list, Transform.GetChild(i).Position);
        return list;
    }

    static void Add(List<Vector3> list, Vector3 p)
    {
        // A point on top of the previous one would make a piece with no direction.
        if (list.Count > 0 && Vector3.DistanceSquared(list[^1], p) < 1e-8f) return;
        list.Add(p);
    }
}

using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The bones a controller's clips animate, bound to one rig, and the weighted sum of poses written to them.
/// Everything is sized when bound, so a frame's sampling allocates nothing. Channels no clip animates are left to
/// whoever else moves them; a channel that only some sources animate blends toward the bone's rest pose.
/// </summary>
internal sealed class RigPose
{
    readonly Transform[] _bones;
    readonly Vector3[] _restPosition;
    readonly Quaternion[] _restRotation;
    readonly Vector3[] _position;
    readonly Vector4[] _rotation;
    readonly float[] _positionWeight;
    readonly float[] _rotationWeight;
    readonly Vector3[] _outPosition;
    readonly Quaternion[] _outRotation;
    readonly byte[] _outChannels;
    readonly Vector3[] _snapPosition;
    readonly Quaternion[] _snapRotation;
    readonly byte[] _snapChannels;
    readonly Dictionary<AnimationClip, int[]> _clipMaps = new();
    bool _restTaken;

    const byte PositionChannel = 1, RotationChannel = 2;

    public int BoneCount => _bones.Length;
    public IReadOnlyList<string> MissingPaths { get; }

    /// <summary>
    /// Finds the bones below <paramref name="root"/>. Their rest pose is read when they are first posed, so a rig
    /// bound ahead of play rests as it stood then; bones a <paramref name="previous"/> binding had keep its rest.
    /// </summary>
    public RigPose(Transform root, AnimatorController controller, RigPose previous = null)
    {
        var paths = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var missing = new List<string>();
        var bones = new List<Transform>();
        foreach (var clip in ClipsOf(controller))
        {
            if (_clipMaps.ContainsKey(clip)) continue;
            var map = new int[clip.tracks.Length];
            for (int i = 0; i < map.Length; i++)
            {
                var path = clip.tracks[i].path;
                if (!index.TryGetValue(path, out int b))
                {
                    var t = root.Find(path);
                    if (t == null) { missing.Add(path); b = -1; }
                    else { b = bones.Count; bones.Add(t); }
                    index[path] = b;
                }
                map[i] = b;
            }
            _clipMaps[clip] = map;
        }
        _bones = bones.ToArray();
        int n = _bones.Length;
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        if (previous is { _restTaken: true })
        {
            for (int i = 0; i < n; i++)
            {
                int was = Array.IndexOf(previous._bones, _bones[i]);
                if (was >= 0) { _restPosition[i] = previous._restPosition[was]; _restRotation[i] = previous._restRotation[was]; }
                else TakeRest(i);
            }
            _restTaken = true;
        }
        _position = new Vector3[n];
        _rotation = new Vector4[n];
        _positionWeight = new float[n];
        _rotationWeight = new float[n];
        _outPosition = new Vector3[n];
        _outRotation = new Quaternion[n];
        _outChannels = new byte[n];
        _snapPosition = new Vector3[n];
        _snapRotation = new Quaternion[n];
        _snapChannels = new byte[n];
        MissingPaths = missing;
    }

    static IEnumerable<AnimationClip> ClipsOf(AnimatorController controller)
    {
        foreach (var s in controller.states)
        {
            if (s.clip != null) yield return s.clip;
            foreach (var p in s.blend) if (p?.clip != null) yield return p.clip;
        }
    }

    void TakeRest(int b)
    {
        _restPosition[b] = _bones[b].LocalPosition;
        _restRotation[b] = _bones[b].LocalRotation;
    }

    public void Begin()
    {
        if (!_restTaken)
        {
            for (int b = 0; b < _bones.Length; b++) TakeRest(b);
            _restTaken = true;
        }
        Array.Clear(_position);
        Array.Clear(_rotation);
        Array.Clear(_positionWeight);
        Array.Clear(_rotationWeight);
    }

    public void AddClip(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f || clip == null || !_clipMaps.TryGetValue(clip, out var map)) return;
        var tracks = clip.tracks;
        for (int i = 0; i < map.Length; i++)
        {
            int b = map[i];
            if (b < 0) continue;
            var track = tracks[i];
            if (track.HasPosition) AddPosition(b, track.SamplePosition(time), weight);
            if (track.HasRotation) AddRotation(b, track.SampleRotation(time), weight);
        }
    }

    /// <summary>Adds the pose that was frozen when a cross-fade was interrupted.</summary>
    public void AddSnapshot(float weight)
    {
        if (weight <= 0f) return;
        for (int b = 0; b < _bones.Length; b++)
        {
            if ((_snapChannels[b] & PositionChannel) != 0) AddPosition(b, _snapPosition[b], weight);
            if ((_snapChannels[b] & RotationChannel) != 0) AddRotation(b, _snapRotation[b], weight);
        }
    }

    void AddPosition(int b, Vector3 p, float w)
    {
        _position[b] += p * w;
        _positionWeight[b] += w;
    }

    void AddRotation(int b, Quaternion q, float w)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        // Keep every contribution in the same hemisphere, or opposite signs of one rotation cancel out.
        var reference = _rotationWeight[b] > 0f ? _rotation[b] : ToVector(_restRotation[b]);
        if (Vector4.Dot(v, reference) < 0f) v = -v;
        _rotation[b] += v * w;
        _rotationWeight[b] += w;
    }

    static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Writes the summed pose to the bones and keeps it as the last output.</summary>
    public void Apply()
    {
        for (int b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            if (bone.IsDestroyed) continue;
            byte channels = 0;
            float pw = _positionWeight[b], rw = _rotationWeight[b];
            if (pw > 0f)
            {
                var p = _position[b] + _restPosition[b] * MathF.Max(0f, 1f - pw);
                if (pw > 1f) p = _position[b] / pw;
                _outPosition[b] = p;
                channels |= PositionChannel;
            }
            if (rw > 0f)
            {
                var v = _rotation[b];
                if (rw < 1f)
                {
                    var rest = ToVector(_restRotation[b]);
                    if (Vector4.Dot(rest, v) < 0f) rest = -rest;
                    v += rest * (1f - rw);
                }
                float len = v.Length();
                _outRotation[b] = len > 1e-8f ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : _restRotation[b];
                channels |= RotationChannel;
            }
            _outChannels[b] = channels;
            if (channels == (PositionChannel | RotationChannel)) bone.SetLocalPositionAndRotation(_outPosition[b], _outRotation[b]);
            else if (channels == PositionChannel) bone.LocalPosition = _outPosition[b];
            else if (channels == RotationChannel) bone.LocalRotation = _outRotation[b];
        }
    }

    /// <summary>Freezes the last output as the source of a cross-fade that interrupts another.</summary>
    public void TakeSnapshot()
    {
        Array.Copy(_outPosition, _snapPosition, _bones.Length);
        Array.Copy(_outRotation, _snapRotation, _bones.Length);
        Array.Copy(_outChannels, _snapChannels, _bones.Length);
    }
}

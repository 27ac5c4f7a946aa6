using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Demo;

/// <summary>
/// Drops copies of a box one by one a little above whatever already stands under its object, so they stack up;
/// once the stack has stood for a while it is knocked over, and the next round picks the same boxes up and stacks
/// them again, so the demo keeps going without the pile growing.
/// </summary>
public sealed class BoxDropper : Behaviour
{
    /// <summary>An inactive box (a body and a collider) to copy.</summary>
    public SceneObject prototype;
    public int count = 10;
    /// <summary>Seconds between drops.</summary>
    public float interval = 0.7f;
    /// <summary>Metres above the top of the stack a box starts its fall.</summary>
    public float dropHeight = 1.2f;
    /// <summary>Half-width of the square the boxes fall into.</summary>
    public float spread = 0.06f;
    /// <summary>Largest random turn about the vertical, degrees.</summary>
    public float yawJitter = 12f;
    /// <summary>Below this speed (m/s and rad/s) a box counts as resting.</summary>
    public float restSpeed = 0.08f;
    /// <summary>Seconds the whole pile must rest before it counts as settled.</summary>
    public float settleTime = 0.5f;
    /// <summary>Seconds a settled stack stands before it is knocked over.</summary>
    public float holdTime = 3f;
    /// <summary>Velocity change given to the top box to knock the stack over.</summary>
    public Vector3 push = new(-1.2f, 0f, 3f);
    /// <summary>Seconds the knocked-over boxes lie before the next round picks them up.</summary>
    public float scatterTime = 3f;
    /// <summary>Radius around the object kept clear for the stack.</summary>
    public float padRadius = 1.3f;
    /// <summary>Colours given to the boxes in turn (none: the prototype's own).</summary>
    public Color[] colors;

    const float CeilingHeight = 30f;

    enum Phase { Dropping, Settling, Holding, Scattering }

    readonly List<PhysicsBody> _boxes = new();
    int _nextDrop;
    float _timer;
    float _restingFor;
    Phase _phase;

    public IReadOnlyList<PhysicsBody> Boxes => _boxes;
    /// <summary>Rounds whose pile came to rest.</summary>
    public int SettledCount { get; private set; }
    /// <summary>Every box of this round has been dropped.</summary>
    public bool AllDropped => _nextDrop >= count;

    protected override void OnFrame()
    {
        if (prototype == null || count <= 0) return;
        _timer += Time.DeltaTime;
        switch (_phase)
        {
            case Phase.Dropping:
                if (_timer < interval) return;
                _timer = 0f;
                Drop(_nextDrop++);
                if (AllDropped) { _phase = Phase.Settling; _restingFor = 0f; }
                break;
            case Phase.Settling:
                _restingFor = AllResting() ? _restingFor + Time.DeltaTime : 0f;
                if (_restingFor < settleTime) return;
                SettledCount++;
                _phase = Phase.Holding;
                _timer = 0f;
                break;
            case Phase.Holding:
                if (_timer < holdTime) return;
                Topple();
                _phase = Phase.Scattering;
                _timer = 0f;
                break;
            case Phase.Scattering:
                if (_timer < scatterTime) return;
                _phase = Phase.Dropping;
                ClearPad();
                _nextDrop = 0;
                _timer = interval;
                break;
        }
    }

    /// <summary>Knocks the stack over like a felled tree: each box is shoved in proportion to its height.</summary>
    void Topple()
    {
        float top = 0f;
        for (int i = 0; i < _boxes.Count; i++) top = MathF.Max(top, _boxes[i].Transform.Position.Y - Transform.Position.Y);
        if (top <= 0f) return;
        for (int i = 0; i < _boxes.Count; i++)
        {
            var box = _boxes[i];
            box.WakeUp();
            box.AddForce(push * ((box.Transform.Position.Y - Transform.Position.Y) / top), ForceMode.VelocityChange);
        }
    }

    /// <summary>Boxes still lying where the stack goes are taken away first, so the new stack starts clean.</summary>
    void ClearPad()
    {
        var centre = Transform.Position;
        for (int i = 0; i < _boxes.Count; i++)
        {
            var p = _boxes[i].Transform.Position;
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            if (dx * dx + dz * dz < padRadius * padRadius) _boxes[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>True when every dropped box moves slower than <see cref="restSpeed"/> or sleeps.</summary>
    public bool AllResting()
    {
        for (int i = 0; i < _boxes.Count; i++)
        {
            var b = _boxes[i];
            if (b.IsSleeping) continue;
            if (b.Velocity.LengthSquared() > restSpeed * restSpeed || b.AngularVelocity.LengthSquared() > restSpeed * restSpeed) return false;
        }
        return true;
    }

    /// <summary>
    /// Height of the highest surface below <paramref name="at"/>, looking through boxes not yet dropped in this
    /// round (the one about to fall, and scattered ones waiting their turn).
    /// </summary>
    float StackTop(Vector3 at, int dropping)
    {
        var origin = new Vector3(at.X, Transform.Position.Y + CeilingHeight, at.Z);
        float top = Transform.Position.Y;
        for (int tries = 0; tries <= _boxes.Count; tries++)
        {
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, CeilingHeight + 1f, Physics.DefaultRaycastLayers, QueryTriggers.Ignore)) break;
            int index = hit.Body == null ? -1 : _boxes.IndexOf(hit.Body);
            if (index < 0 || index < dropping) { top = hit.Point.Y; break; }
            origin.Y = hit.Point.Y - 0.01f;
        }
        return top;
    }

    void Drop(int index)
    {
        PhysicsBody body;
        if (index < _boxes.Count) body = _boxes[index];
        else
        {
            var copy = SceneObject.Instantiate(prototype, Transform);
            copy.Name = $"Box {index + 1}";
            body = copy.GetComponent<PhysicsBody>();
            if (body == null)
            {
                EngineLog.Warning($"BoxDropper on \"{SceneObject.Name}\": the prototype has no PhysicsBody; nothing to drop");
                SceneObject.Destroy(copy);
                count = index;
                return;
            }
            var renderer = copy.GetComponent<MeshRenderer>();
            if (renderer != null && colors is { Length: > 0 }) renderer.Color = colors[index % colors.Length];
            _boxes.Add(body);
        }
        var random = RandomSource.Shared;
        var t = body.Transform;
        var drop = Transform.Position + new Vector3(random.Range(-spread, spread), 0f, random.Range(-spread, spread));
        drop.Y = StackTop(drop, index) + dropHeight;
        t.Position = drop;
        t.Rotation = Rotations.AngleAxis(random.Range(-yawJitter, yawJitter), Vector3.UnitY);
        body.SceneObject.SetActive(true);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }
}

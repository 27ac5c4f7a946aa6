using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// The hammer's catch volume: a body that enters hangs weightless in heavy drag, then is struck down. Each
/// catch keeps its own body until its strike, so a second catch while one is pending cannot strand the first.
/// </summary>
public class TriggerMolot : Behaviour
{
    public float DelayInTrigger = 1f;
    public Transform PointImpuls;
    public float ForceImpuls = 1f;
    public float BodyDrag = 30f;

    bool _triggered;
    PhysicsBody _caught;
    readonly Queue<PhysicsBody> _pending = new();
    Zelkova.Delay.CallBack _strike;

    // A body destroyed inside the volume never leaves it, so its catch re-arms the trap as a leave would.
    public bool IsTriggered => _triggered && !Component.IsMissing(_caught);

    protected override void OnTriggerEntered(Collider other)
    {
        if (IsTriggered) return;
        var body = other.AttachedBody;
        // A kinematic body (the hammer's own swinging head) can be neither held nor struck: caught, it only kept
        // the trap shut to the loose body that came while it swung through.
        if (body == null || body.IsKinematic || _pending.Contains(body)) return;
        _triggered = true;
        _caught = body;
        body.Drag = BodyDrag;
        body.UseGravity = false;
        _pending.Enqueue(body);
        _strike ??= StartImpuls;
        Zelkova.Delay.Second(this, DelayInTrigger, _strike);
    }

    protected override void OnTriggerExited(Collider other) => _triggered = false;

    /// <summary>Strikes the body caught first: the waits all last the same, so they end in catch order.</summary>
    void StartImpuls()
    {
        if (_pending.Count == 0) return;
        var body = _pending.Dequeue();
        if (Component.IsMissing(body)) return;
        body.Drag = 0f;
        body.UseGravity = true;
        body.AddForceAtPosition(new System.Numerics.Vector3(0f, -ForceImpuls, 0f), PointImpuls.Position, ForceMode.Impulse);
    }
}

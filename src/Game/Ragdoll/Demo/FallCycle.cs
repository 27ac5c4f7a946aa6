using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Knocks a character over again and again: starts a fall, waits until the character has fallen, lain, got up and
/// finished its get-up, puts it back where it first stood, pauses, and starts the next one. A get-up stands the
/// character where its body lay, so without the put-back every round would start a fall's length further off.
/// </summary>
public abstract class FallCycle : Behaviour
{
    public RagdollController character;
    /// <summary>The body that knocks the character over, if any: back at rest where it first lay between rounds.</summary>
    public PhysicsBody box;
    /// <summary>Seconds before the first fall.</summary>
    public float firstDelay = 1f;
    /// <summary>Seconds standing between a get-up and the next fall.</summary>
    public float pause = 1.5f;
    /// <summary>Seconds after which a fall that never came is given up and the next one started.</summary>
    public float giveUpAfter = 4f;

    float _wait, _sinceBegin;
    bool _running, _fell;
    Vector3 _home, _boxHome;
    Quaternion _heading, _boxHeading;

    public int Cycles { get; private set; }
    /// <summary>Rounds whose fall never came.</summary>
    public int Missed { get; private set; }
    /// <summary>Standing between a get-up and the next fall.</summary>
    public bool Pausing => !_running && Cycles + Missed > 0;

    protected override void OnStart()
    {
        _wait = firstDelay;
        if (box != null) (_boxHome, _boxHeading) = (box.Position, box.Rotation);
        if (character != null) (_home, _heading) = (character.Transform.Position, character.Transform.Rotation);
    }

    protected override void OnPhysicsStep()
    {
        if (character == null) return;
        bool standing = character.state == RagdollControllerState.Animated && !character.getUpPlaying;
        if (_running)
        {
            _sinceBegin += Time.DeltaTime;
            if (!standing) _fell = true;
            else if (_fell) EndRound(pause);
            else if (_sinceBegin > giveUpAfter) EndRound(0f);
            return;
        }
        _wait -= Time.DeltaTime;
        if (_wait > 0f || !standing) return;
        _running = true;
        _fell = false;
        _sinceBegin = 0f;
        Begin();
    }

    void EndRound(float aPause)
    {
        _running = false;
        _wait = aPause;
        if (_fell) Cycles++;
        else Missed++;
        // Back home at once, so the move is settled long before the next fall starts.
        character.Transform.SetPositionAndRotation(_home, _heading);
        // A box left where the character stands again would be in its way.
        if (box != null) Place(box, _boxHome, _boxHeading);
    }

    /// <summary>Sets the next fall going.</summary>
    protected abstract void Begin();

    /// <summary>Puts a body back to a pose, at rest.</summary>
    protected static void Place(PhysicsBody aBody, Vector3 aPosition, Quaternion aRotation)
    {
        aBody.Position = aPosition;
        aBody.Rotation = aRotation;
        aBody.Velocity = Vector3.Zero;
        aBody.AngularVelocity = Vector3.Zero;
    }
}

using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Knocks a character over again and again: starts a fall, waits until the character has fallen, lain, got up and
/// finished its get-up, pauses, and starts the next one.
/// </summary>
public abstract class FallCycle : Behaviour
{
    public RagdollController character;
    /// <summary>Seconds before the first fall.</summary>
    public float firstDelay = 1f;
    /// <summary>Seconds standing between a get-up and the next fall.</summary>
    public float pause = 1.5f;

    float _wait;
    bool _running, _fell;

    public int Cycles { get; private set; }

    protected override void OnStart() => _wait = firstDelay;

    protected override void OnPhysicsStep()
    {
        if (character == null) return;
        bool standing = character.state == RagdollControllerState.Animated && !character.getUpPlaying;
        if (_running)
        {
            if (!standing) _fell = true;
            else if (_fell)
            {
                _running = false;
                _wait = pause;
                Cycles++;
            }
            return;
        }
        _wait -= Time.DeltaTime;
        if (_wait > 0f || !standing) return;
        _running = true;
        _fell = false;
        Begin();
    }

    /// <summary>Sets the next fall going.</summary>
    protected abstract void Begin();
}

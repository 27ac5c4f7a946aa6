/*
 * Accumulates frame time and replays a particle effect, at most once per frame, whenever the
 * interval is reached.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Demo;

/// <summary>Fires a particle burst every few seconds.</summary>
public sealed class ConfettiTimer : Behaviour
{
    public ParticleEffect effect;
    public float interval = 3f;
    /// <summary>Seconds before the first burst.</summary>
    public float delay = 1f;

    float _timer;

    public int Bursts { get; private set; }

    protected override void OnStart()
    {
        effect ??= GetComponent<ParticleEffect>();
        // With the defaults the timer starts at 2 of 3, so the first burst comes after 1 second.
        _timer = interval - delay;
    }

    protected override void OnFrame()
    {
        if (effect == null) return;
        _timer += Time.DeltaTime;
        if (_timer < interval) return;
        // Keeps the overshoot, so late frames don't make the rhythm drift.
        _timer -= interval;
        effect.Play();
        Bursts++;
    }
}

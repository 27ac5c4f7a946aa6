using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// CPU particles: a burst of <see cref="Count"/> when played, optionally followed by <see cref="Rate"/> per second.
/// Simulated by the engine after routines (headless too) on game time, from a fixed pool, so steady play never
/// allocates; drawn by the 3D layer. Each effect draws from its own seeded random stream, leaving the game's
/// random draws alone.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public ParticleKind Kind = ParticleKind.Confetti;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Count = 80;
    /// <summary>Particles per second while playing after the burst (0 = the burst only).</summary>
    public float Rate;
    /// <summary>Seconds of <see cref="Rate"/> emission after Play (0 = until <see cref="Stop"/>).</summary>
    public float Duration;
    public float Lifetime = 2.6f;
    /// <summary>Spread of lifetimes: each particle lives Lifetime × (1 ± this).</summary>
    public float LifetimeJitter = 0.25f;
    public float Speed = 7f;
    /// <summary>Downward acceleration in m/s² (negative floats up).</summary>
    public float Gravity = 5f;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag = 1.4f;
    public float Size = 0.2f;
    /// <summary>Half-angle in degrees of the cone around the object's up that particles leave in (180 = all round).</summary>
    public float Spread = 35f;
    /// <summary>Offset of the emitter in the object's local space.</summary>
    public Vector3 Offset;
    /// <summary>Random extent of the emitter box in local space.</summary>
    public Vector3 EmitterSize = new(0.4f, 0.1f, 0.4f);
    public Color[] Colors = ConfettiColors();
    /// <summary>Plays when the object becomes active and enabled.</summary>
    public bool PlayOnEnable = true;

    Particle[] _particles = Array.Empty<Particle>();
    int _alive;
    bool _emitting;
    float _emitTime, _emitDebt;
    System.Random _random;

    public bool IsEmitting => _emitting;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _alive > 0;
    public int AliveCount => _alive;
    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _alive);

    /// <summary>Sets the fields to the look of a kind: confetti, sparks or dust.</summary>
    public void UsePreset(ParticleKind kind)
    {
        Kind = kind;
        switch (kind)
        {
            case ParticleKind.Confetti:
                Count = 80; Lifetime = 2.6f; Speed = 7f; Gravity = 5f; Drag = 1.4f; Size = 0.2f; Spread = 35f;
                Colors = ConfettiColors();
                break;
            case ParticleKind.Sparks:
                Count = 28; Lifetime = 0.45f; Speed = 7f; Gravity = 9f; Drag = 0.6f; Size = 0.07f; Spread = 180f;
                Colors = new[] { Color.FromHex("#FFF2B0"), Color.FromHex("#FFC93C"), Color.FromHex("#FFB020") };
                break;
            case ParticleKind.Dust:
                Count = 12; Lifetime = 0.9f; Speed = 1.4f; Gravity = -0.4f; Drag = 2.5f; Size = 0.35f; Spread = 80f;
                Colors = new[] { Color.FromHex("#EFE6D8").WithAlpha(0.7f), Color.FromHex("#D9CDB8").WithAlpha(0.6f) };
                break;
        }
    }

    static readonly Color[] FallbackColors = ConfettiColors();

    static Color[] ConfettiColors() => new[]
    {
        Color.FromHex("#FF4D4D"), Color.FromHex("#FFC93C"), Color.FromHex("#2ECC71"),
        Color.FromHex("#3A7BD5"), Color.FromHex("#8E5CF7"), Color.FromHex("#FFFFFF"),
    };

    /// <summary>
    /// Sizes the pool for a burst and the rate's particles and takes the effect's random stream now, so that a later
    /// first <see cref="Play"/> (a pickup taken mid-level, the finish's confetti) allocates nothing.
    /// </summary>
    public void Reserve()
    {
        EnsureCapacity();
        _random ??= new System.Random(RenderModule.Of(World.Current).NextEffectSeed());
    }

    /// <summary>Starts emitting: the burst now, then <see cref="Rate"/> for <see cref="Duration"/>.</summary>
    public void Play()
    {
        EnsureCapacity();
        _emitting = true;
        _emitTime = 0;
        _emitDebt = 0;
        Emit(Count);
        if (Rate <= 0) _emitting = false;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _alive = 0;
    }

    /// <summary>Emits particles now, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        if (SceneObject == null) return;
        if (_alive + count > _particles.Length) EnsureCapacity(_alive + count);
        _random ??= new System.Random(RenderModule.Of(World.Current).NextEffectSeed());
        var origin = Transform.TransformPoint(Offset);
        var rotation = Transform.Rotation;
        var colors = Colors is { Length: > 0 } ? Colors : FallbackColors;
        for (int i = 0; i < count && _alive < _particles.Length; i++)
        {
            ref var p = ref _particles[_alive++];
            var jitter = new Vector3(Rand(-0.5f, 0.5f) * EmitterSize.X, Rand(-0.5f, 0.5f) * EmitterSize.Y, Rand(-0.5f, 0.5f) * EmitterSize.Z);
            p.Position = origin + Vector3.Transform(jitter, rotation);
            p.Velocity = Vector3.Transform(ConeDirection(), rotation) * Speed * Rand(0.6f, 1f);
            p.Axis = Vector3.Normalize(new Vector3(Rand(-1, 1), Rand(-1, 1), Rand(-1, 1)) + new Vector3(0.01f, 0, 0));
            p.Age = 0;
            p.Lifetime = MathF.Max(0.05f, Lifetime * (1f + Rand(-LifetimeJitter, LifetimeJitter)));
            p.Size = Size * Rand(0.75f, 1.25f);
            p.Angle = Rand(0, MathF.Tau);
            p.Spin = Rand(4f, 11f) * (Rand(0, 1) < 0.5f ? -1 : 1);
            p.Phase = Rand(0, MathF.Tau);
            p.Color = colors[_random.Next(colors.Length)];
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds; the engine calls this every frame.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_emitting)
        {
            _emitTime += dt;
            _emitDebt += Rate * dt;
            int n = (int)_emitDebt;
            if (n > 0) { _emitDebt -= n; Emit(n); }
            if (Duration > 0 && _emitTime >= Duration) _emitting = false;
        }
        float damping = 1f / (1f + Drag * dt);
        var gravity = new Vector3(0, -Gravity * dt, 0);
        bool flutter = Kind == ParticleKind.Confetti;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * damping;
            p.Position += p.Velocity * dt;
            if (flutter) p.Position.X += MathF.Sin(p.Age * 6f + p.Phase) * 0.6f * dt;
            p.Angle += p.Spin * dt;
        }
    }

    void EnsureCapacity(int needed = 0)
    {
        int want = Math.Max(needed, Count + (int)MathF.Ceiling(Rate * Lifetime * (1f + LifetimeJitter)) + 1);
        // Doubling: a burst on top of live particles would otherwise grow the pool one particle at a time.
        if (want > _particles.Length) Array.Resize(ref _particles, Math.Max(want, _particles.Length * 2));
    }

    Vector3 ConeDirection()
    {
        // Uniform over the spherical cap of half-angle Spread around +Y.
        float cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * Rotations.Deg2Rad);
        float y = Rand(cosMax, 1f);
        float r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
        float phi = Rand(0, MathF.Tau);
        return new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
    }

    float Rand(float min, float max) => (float)(min + (max - min) * _random.NextDouble());

    internal override void OnEnabledInternal()
    {
        RenderModule.Of(World.Current).Effects.Add(this);
        if (PlayOnEnable) Play();
    }

    internal override void OnDisabledInternal()
    {
        RenderModule.Of(World.Current).Effects.Remove(this);
        Stop(clear: true);
    }
}

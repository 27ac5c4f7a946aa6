namespace Lanternfall.Engine;

/// <summary>
/// A running animation of a value (a <see cref="Tweener"/>) or of several tweens (a <see cref="Sequence"/>).
/// Tweens advance on game time unless <see cref="TweenSettings.SetRealTime{T}"/> is set; they start on the frame
/// after they are made. The static members make and kill tweens of the current world.
/// </summary>
public abstract partial class Tween : IRecycledUse
{
    internal float DelaySeconds;
    internal float DurationSeconds;
    internal int LoopCount = 1;
    internal LoopType Loop;
    internal Ease EaseType = Ease.OutQuad;
    internal Func<float, float> CustomEase;
    internal bool UsesRealTime;
    internal bool Paused;
    internal bool Recyclable;
    internal Action CompleteCallback, UpdateCallback, StartCallback;
    internal Sequence Owner;
    // When it was made, on both clocks: its first step covers exactly the time since then.
    internal double BornGameTime, BornRealTime;
    internal bool Fresh;
    internal TweenSystem System;
    /// <summary>Counts the tween's reuses, so a <see cref="TweenHandle"/> kept from an earlier use is over.</summary>
    internal int Generation;
    int IRecycledUse.UseGeneration => Generation;
    bool IRecycledUse.IsUseLive => IsActive;

    float _elapsed;
    bool _started;
    int _lastLoop = -1;
    TweenState _state;

    enum TweenState { Waiting, Running, Completed, Killed }

    /// <summary>What the tween animates (a transform, a widget) or what the caller set; used by <see cref="Kill(object, bool)"/>.</summary>
    public object Target { get; internal set; }
    /// <summary>A caller's tag for killing a group of tweens.</summary>
    public object Id { get; internal set; }

    public float Delay => DelaySeconds;
    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => DurationSeconds;
    public int Loops => LoopCount;
    public Ease Ease => EaseType;
    /// <summary>Seconds since the tween was started, delay included.</summary>
    public float Elapsed => _elapsed;
    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _state is TweenState.Waiting or TweenState.Running;
    public bool IsPlaying => IsActive && !Paused;
    public bool IsComplete => _state == TweenState.Completed;
    public bool IsRealTime => UsesRealTime;

    /// <summary>Delay plus all loops; infinite loops count once.</summary>
    internal float FullDuration => DelaySeconds + DurationSeconds * (LoopCount < 0 ? 1 : LoopCount);

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { GotoEnd(); if (!IsActive) return; }
        _state = TweenState.Killed;
        OnKilled();
    }

    /// <summary>Jumps to the end value and completes (infinite loops end at the end of one loop).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        GotoEnd();
    }

    public void Pause() => Paused = true;
    public void Play() => Paused = false;

    void GotoEnd()
    {
        if (LoopCount < 0) LoopCount = 1;
        GotoTime(float.PositiveInfinity);
    }

    /// <summary>Adds <paramref name="dt"/> seconds; true once the tween is no longer active.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return true;
        if (Paused) return false;
        return GotoTime(_elapsed + dt);
    }

    /// <summary>Moves to <paramref name="time"/> seconds since the start (delay included); true once done.</summary>
    internal bool GotoTime(float time)
    {
        if (!IsActive) return true;
        if (Target is Component c && c.IsDestroyed) { Kill(); return true; }
        _elapsed = time;
        if (time < DelaySeconds) return false;
        if (!_started)
        {
            _started = true;
            _state = TweenState.Running;
            OnBegin();
            StartCallback?.Invoke();
            if (!IsActive) return true;
        }

        float active = time - DelaySeconds;
        bool done;
        int loop;
        float local;
        if (DurationSeconds <= 0f)
        {
            done = true; loop = 0; local = 0f;
        }
        else if (LoopCount >= 0 && active >= DurationSeconds * LoopCount)
        {
            done = true; loop = Math.Max(0, LoopCount - 1); local = DurationSeconds;
        }
        else
        {
            done = false;
            loop = (int)(active / DurationSeconds);
            local = active - loop * DurationSeconds;
        }

        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0)
            {
                // Finish the loop being left (its last callbacks and tweens), then start the next.
                Apply(DurationSeconds, _lastLoop, false);
                if (!IsActive) return true;
                OnLoopRestart(loop);
            }
            _lastLoop = loop;
        }
        Apply(local, loop, done);
        if (!IsActive) return true;
        UpdateCallback?.Invoke();
        if (done && IsActive)
        {
            _state = TweenState.Completed;
            var callback = CompleteCallback;
            callback?.Invoke();
        }
        return done || !IsActive;
    }

    /// <summary>Eased progress of one loop at <paramref name="local"/> seconds.</summary>
    protected float EasedProgress(float local, int loop)
    {
        float p = DurationSeconds > 0f ? Math.Clamp(local / DurationSeconds, 0f, 1f) : 1f;
        if (Loop == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        return CustomEase != null ? CustomEase(p) : Easing.Evaluate(EaseType, p);
    }

    /// <summary>Runs once when the delay has passed (captures start values).</summary>
    internal abstract void OnBegin();
    internal abstract void Apply(float local, int loop, bool done);
    internal virtual void OnLoopRestart(int loop) { }
    internal virtual void OnKilled() { }

    /// <summary>Back to a fresh state so a pooled tween can be handed out again.</summary>
    internal virtual void Reset()
    {
        Generation++;
        DelaySeconds = 0; DurationSeconds = 0; LoopCount = 1; Loop = LoopType.Restart;
        EaseType = TweenSystem.DefaultEase; CustomEase = null; UsesRealTime = false; Paused = false;
        Recyclable = TweenSystem.DefaultRecyclable;
        CompleteCallback = UpdateCallback = StartCallback = null;
        Owner = null; Target = null; Id = null;
        _elapsed = 0; _started = false; _lastLoop = -1; _state = TweenState.Waiting;
    }

    /// <summary>Restarts the timeline of a tween inside a sequence that loops.</summary>
    internal void Rewind()
    {
        _elapsed = 0; _started = false; _lastLoop = -1; _state = TweenState.Waiting;
    }
}

namespace Lanternfall.Engine;

/// <summary>
/// Advances every live animator once a frame in the modules' animate step (after routines, before late-frame
/// callbacks), on game time. Added to a world when its first animator goes live.
/// </summary>
public sealed class AnimationSystem : EngineModule
{
    readonly List<Animator> _animators = new(64);
    bool _walking;
    bool _removedWhileWalking;

    /// <summary>After scene building, physics and tweens (100); before the UI (200) and rendering.</summary>
    public override int Order => 150;

    public IReadOnlyList<Animator> Animators => _animators;

    public static AnimationSystem Of(World world) => world.RequireModule<AnimationSystem>();

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        if (_walking) { _animators[i] = null; _removedWhileWalking = true; }
        else _animators.RemoveAt(i);
    }

    public override void Animate(float dt)
    {
        _walking = true;
        try
        {
            for (int i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (a == null) continue;
                try { a.Advance(dt); }
                catch (Exception e) { EngineLog.Exception(e, a); }
            }
        }
        finally
        {
            _walking = false;
            if (_removedWhileWalking)
            {
                _animators.RemoveAll(static a => a == null);
                _removedWhileWalking = false;
            }
        }
    }
}

namespace Lanternfall.Engine;

/// <summary>
/// Animators advanced together. One may leave while the list is being walked (an animator's receiver disables
/// another): its slot is cleared and the list compacted after the walk.
/// </summary>
internal sealed class AnimatorList
{
    readonly List<Animator> _animators = new(64);
    bool _walking;
    bool _removedWhileWalking;

    public List<Animator> Items => _animators;

    public void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    public void Remove(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        if (_walking) { _animators[i] = null; _removedWhileWalking = true; }
        else _animators.RemoveAt(i);
    }

    public void Advance(float dt)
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

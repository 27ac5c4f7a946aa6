namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Stands an interactive game still while its window is in the background (another window in front, or minimised),
/// as a phone stops an app it sends away: the first frame in the background still runs, so the game hears that it
/// lost focus (and a recording has it), and the world waits from then on until the window is in front again.
/// A scripted or timed run (<c>--script</c>, <c>--frames</c>, <c>--seconds</c>) never stands still: it must end,
/// and its frames are counted.
/// </summary>
internal sealed class BackgroundPause
{
    readonly bool _enabled;
    bool _heard;

    public BackgroundPause(bool enabled) => _enabled = enabled;

    /// <summary>Whether the world runs this frame.</summary>
    public bool Runs(bool focused)
    {
        if (!_enabled || focused)
        {
            _heard = false;
            return true;
        }
        if (_heard) return false;
        _heard = true;
        return true;
    }
}

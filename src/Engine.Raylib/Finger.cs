using System.Numerics;

namespace Lanternfall.Engine.Raylib;

/// <summary>The one finger, from the mouse's left button or a gamepad's A button.</summary>
internal sealed class Finger
{
    bool _byPad;

    /// <summary>
    /// Down while either is held. The mouse says where; a gamepad alone touches the middle of the game's view,
    /// stays there and lets go there, so holding A never reads as a swipe and a press and release hit one place.
    /// </summary>
    public (bool Down, Vector2 At) Sample(bool mouseDown, Vector2 mouse, bool padDown, RenderViewport vp)
    {
        var middle = new Vector2(vp.Width / 2f, vp.Height / 2f);
        if (mouseDown) { _byPad = false; return (true, mouse); }
        if (padDown) { _byPad = true; return (true, middle); }
        if (_byPad) { _byPad = false; return (false, middle); }
        return (false, mouse);
    }
}

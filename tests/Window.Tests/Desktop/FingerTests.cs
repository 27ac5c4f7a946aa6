/*
 * Feeds one Finger a sequence of mouse and gamepad states and checks whether it is down, and
 * where, after each.
 */
using System.Numerics;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Window.Tests.Desktop;

public class FingerTests
{
    [Fact]
    public void A_gamepad_A_button_is_the_finger_at_the_middle_of_the_view_and_the_mouse_wins_when_both_press()
    {
        // The view starts at X 50, yet the middle is (200, 400), half of 400x800: positions count
        // from the view's corner.
        var vp = new RenderViewport(50, 0, 400, 800);
        var middle = new Vector2(200, 400);
        // Shared by all rows, whose order matters: the release row depends on the press before it.
        var finger = new Finger();
        foreach (var (mouseDown, mouse, padDown, down, at) in new[]
                 {
                     (false, new Vector2(10, 20), false, false, new Vector2(10, 20)),
                     (false, new Vector2(10, 20), true, true, middle),
                     (false, new Vector2(90, 20), true, true, middle),   // the mouse moving is no swipe
                     (false, new Vector2(90, 20), false, false, middle), // let go where it pressed
                     (false, new Vector2(90, 20), false, false, new Vector2(90, 20)),
                     (true, new Vector2(30, 40), true, true, new Vector2(30, 40)),
                 })
            Assert.Equal((down, at), finger.Sample(mouseDown, mouse, padDown, vp));
    }
}

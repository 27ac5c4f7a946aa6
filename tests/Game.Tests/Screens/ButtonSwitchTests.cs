/*
 * Checks that a switch alternates between on and off, and that its colour, scale and events
 * follow. The constructor builds the switch on its own canvas and records its events in a list;
 * one test then drives it by taps, the other by direct calls. xUnit creates a new instance for
 * each test, so the world, the switch and the list start fresh.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>A toggle on the in-level canvas layer, clicked through the real pointer.</summary>
public class ButtonSwitchTests
{
    readonly ScreensWorld _w = new();
    readonly ButtonSwitch _switch;
    readonly UISprite _image;
    readonly List<string> _events = new();

    public ButtonSwitchTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var obj = new SceneObject("Switch");
        obj.Transform.SetParent(canvas.Transform, false);
        _image = obj.AddComponent<UISprite>();
        _image.Size = new Vector2(200, 200);
        obj.AddComponent<UITouchable>();
        _switch = obj.AddComponent<ButtonSwitch>();
        // Both handlers write to one list, so a test can check the order across the two events as
        // well as their number.
        _switch.EventSwichOn += s => _events.Add("on");
        _switch.EventSwichOff += s => _events.Add("off");
    }

    [Fact]
    public void Clicks_toggle_between_on_and_off()
    {
        _w.Tap();
        Assert.True(_switch.IsSwitchOn);
        Assert.Equal(Color.Green, _image.Color);
        Assert.Equal(1.2f, _switch.Transform.LocalScale.X, 4);

        _w.Tap();
        Assert.False(_switch.IsSwitchOn);
        Assert.Equal(Color.White, _image.Color);
        Assert.Equal(Vector3.One, _switch.Transform.LocalScale);

        // Still hit after switching off: the scale stays invertible.
        _w.Tap();
        // The list covers all three taps, so it also proves that no tap raised two events or none.
        Assert.Equal(new[] { "on", "off", "on" }, _events);
    }

    [Fact]
    public void Switching_on_twice_grows_twice_and_off_returns_to_the_start()
    {
        _switch.SwitchOn();
        _switch.SwitchOn();
        // Growth multiplies the current scale: 1.2 * 1.2 = 1.44.
        Assert.Equal(1.44f, _switch.Transform.LocalScale.X, 4);
        _switch.SwitchOff();
        // A single off undoes both steps. Dividing once by 1.2 would leave 1.2 here, so the switch
        // has to come back to its starting scale.
        Assert.Equal(Vector3.One, _switch.Transform.LocalScale);
    }
}

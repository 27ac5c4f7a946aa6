using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Ui;

/// <summary>A world with a UI root (and a UI camera) on a screen of a chosen size.</summary>
sealed class UiFixture
{
    public readonly World World = new();
    public readonly UIRoot Root;

    public UiFixture(int width = 828, int height = 1792)
    {
        World.Screen.SetSize(width, height);
        var o = new SceneObject("UI Root");
        Root = o.AddComponent<UIRoot>();
        o.AddComponent<UICamera>();
    }

    public T Add<T>(string name, Transform parent, float w = 100, float h = 100, Vector2 at = default, int depth = 0) where T : UIWidget, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? Root.Transform, false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var widget = o.AddComponent<T>();
        widget.Width = w;
        widget.Height = h;
        widget.Depth = depth;
        return widget;
    }

    public void Frame() => World.RunFrame(1.0 / 60.0);

    /// <summary>Puts the pointer at a point of UI space (held or not) and runs a frame.</summary>
    public void Pointer(bool held, Vector2 ui)
    {
        World.Input.SetPointer(held, Root.UiToScreen(ui));
        Frame();
    }
}

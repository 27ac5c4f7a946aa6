using System.Numerics;
using Lanternfall.Engine;
using Zelkova;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

public delegate void ResizeScreenHandlerDelegate(Vector2 aSize, float aScale);

/// <summary>
/// Watches the window's pixel size and reports the UI's size in UI units (the root's active height stays fixed,
/// the width follows the aspect), so views can lay themselves out for tall or wide screens.
/// </summary>
public class ResizeScreenHandler : Behaviour
{
    public event ResizeScreenHandlerDelegate EventResized;

    public int defaultScreenWidth = 828;
    public int defaultScreenHeight = 1792;

    Transform _t;
    UIRoot _uiRoot;
    int _prevWidth;
    int _prevHeight;
    float _width;
    float _height;
    float _scale;

    public float Width => _width;
    public float Height => _height;
    public float Scale => _scale;

    public void OnResizeEvent(ResizeScreenHandlerDelegate aCallback) => EventResized += aCallback;

    protected override void OnWake()
    {
        _uiRoot = FindUiRoot();
        A.Assert(_uiRoot == null, "No UI root was found in the scene.", "[ResizeScreenHandler]");
        _t = Transform;
        _prevWidth = _prevHeight = -1;
        _width = defaultScreenWidth;
        _height = defaultScreenHeight;
    }

    /// <summary>The screens' root: the first UI root that is not an in-level canvas.</summary>
    internal static UIRoot FindUiRoot()
    {
        var roots = SceneObject.FindAll<UIRoot>(true);
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] is not UICanvas) return roots[i];
        return null;
    }

    // After every per-frame callback, so views that moved this frame see the new size next frame at the latest.
    protected override void OnLateFrame() => CheckScreenSize(Screen.Width, Screen.Height);

    internal void CheckScreenSize(int aPixelWidth, int aPixelHeight)
    {
        if (aPixelWidth == _prevWidth && aPixelHeight == _prevHeight) return;
        if (_uiRoot == null || aPixelHeight <= 0) return;

        var size = UiSize(_uiRoot.ActiveHeight, aPixelWidth, aPixelHeight);
        _width = size.X;
        _height = size.Y;
        _scale = _width / defaultScreenWidth;
        EventResized?.Invoke(new Vector2(_width, _height), _scale);

        _prevWidth = aPixelWidth;
        _prevHeight = aPixelHeight;
    }

    /// <summary>The UI's size in whole UI units for a window of the given pixels (a positive height).</summary>
    internal static Vector2 UiSize(float aActiveHeight, int aPixelWidth, int aPixelHeight) => new(
        CeilUnits(aActiveHeight / aPixelHeight * aPixelWidth),
        CeilUnits(aActiveHeight / aPixelHeight * aPixelHeight));

    // H / Hs × Hs is H exactly, but float rounding can land a hair above it and push the ceiling a whole unit up.
    internal static float CeilUnits(float aValue)
    {
        float nearest = MathF.Round(aValue);
        return MathF.Abs(aValue - nearest) < 1e-3f ? nearest : MathF.Ceiling(aValue);
    }
}

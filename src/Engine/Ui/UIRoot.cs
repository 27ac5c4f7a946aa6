using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The top of a UI tree. Its local space is the UI space: units, origin at the screen centre, +Y up. The root
/// is <see cref="activeHeight"/> units tall whatever the screen; its width follows the screen's aspect.
/// Roots draw and take touches in ascending <see cref="sortingOrder"/>; each root hit-tests on its own.
/// </summary>
public class UIRoot : Behaviour
{
    public int activeHeight = 1792;
    public int sortingOrder;

    // The touch that went down on a touchable of this root, until it is lifted.
    internal UITouchable Pressed;
    internal bool PressedOver;

    Matrix4x4 _inverse = Matrix4x4.Identity;
    int _inverseVersion = -1;

    public int ActiveHeight { get => activeHeight; set => activeHeight = Math.Max(1, value); }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    public float Height => activeHeight;
    /// <summary>Width in units: the active height times the screen's aspect.</summary>
    public float Width => activeHeight * (float)Screen.Width / Screen.Height;
    /// <summary>Screen pixels per UI unit.</summary>
    public float PixelsPerUnit => (float)Screen.Height / activeHeight;
    public float UnitsPerPixel => (float)activeHeight / Screen.Height;

    /// <summary>The root's rectangle in its own space: left, bottom, right, top.</summary>
    public Vector4 Rect { get { float w = Width / 2f, h = Height / 2f; return new Vector4(-w, -h, w, h); } }

    /// <summary>A screen pixel (origin bottom-left, as the input reports it) in UI space.</summary>
    public Vector2 ScreenToUi(Vector2 pixel)
    {
        float k = UnitsPerPixel;
        return new Vector2(pixel.X * k - Width / 2f, pixel.Y * k - Height / 2f);
    }

    public Vector2 UiToScreen(Vector2 ui)
    {
        float k = PixelsPerUnit;
        return new Vector2((ui.X + Width / 2f) * k, (ui.Y + Height / 2f) * k);
    }

    /// <summary>The matrix from <paramref name="t"/>'s local space to UI space (row vectors).</summary>
    public Matrix4x4 FromLocal(Transform t)
    {
        if (t == Transform) return Matrix4x4.Identity;
        if (_inverseVersion != Transform.Version)
        {
            Matrix4x4.Invert(Transform.LocalToWorld, out _inverse);
            _inverseVersion = Transform.Version;
        }
        return t.LocalToWorld * _inverse;
    }

    /// <summary>A point of <paramref name="t"/>'s local space in UI space.</summary>
    public Vector2 ToUi(Transform t, Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), FromLocal(t));
        return new Vector2(p.X, p.Y);
    }

    internal override void OnEnabledInternal() => UISystem.Of(World.Current).AddRoot(this);
    internal override void OnDisabledInternal() => UISystem.Of(World.Current).RemoveRoot(this);

    /// <summary>The root of the tree that <paramref name="t"/> belongs to (the nearest above it), or null.</summary>
    public static UIRoot Of(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var r = p.SceneObject.GetComponent<UIRoot>();
            if (r != null) return r;
        }
        return null;
    }
}

using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// The base of every view: a component on a widget that caches the widget and transform, carries an active flag
/// and stretches itself over another object. Every accessor initializes first, so an element works before it wakes.
/// </summary>
public class UIElement : Behaviour
{
    protected UIWidget _widget;
    protected Transform _t;
    protected bool _active = true;
    protected bool _isInitialized;

    public virtual bool Active
    {
        get => _active;
        set
        {
            _active = value;
            SceneObject.SetActive(value);
        }
    }

    public UIWidget Widget
    {
        get
        {
            Initialize();
            return _widget;
        }
    }

    public float Alpha
    {
        get
        {
            Initialize();
            return _widget != null ? _widget.Alpha : 0f;
        }
        set
        {
            Initialize();
            if (_widget != null) _widget.Alpha = value;
        }
    }

    protected override void OnWake() => Initialize();

    public virtual void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        _t = Transform;
        _widget = GetComponent<UIWidget>();
    }

    /// <summary>Anchors each edge to the same edge of <paramref name="aObject"/> plus a whole-unit offset.</summary>
    public void SetAnchor(SceneObject aObject, float aLeft = -10f, float aTop = 10f, float aRight = 10f, float aBottom = -10f)
    {
        Initialize();
        if (_widget == null) return;
        _widget.SetAnchor(aObject, (int)MathF.Round(aLeft), (int)MathF.Round(aTop), (int)MathF.Round(aRight), (int)MathF.Round(aBottom));
    }

    /// <summary>
    /// Anchors the edges to relative points of <paramref name="aObject"/> (0 = left/bottom, 1 = right/top), keeping the
    /// widget's current size centred on <paramref name="aPosition"/>.
    /// </summary>
    public void SetAnchor(SceneObject aObject, Vector2 aPosition, float aLeft = 0f, float aTop = 0f, float aRight = 0f, float aBottom = 0f)
    {
        Initialize();
        if (_widget == null) return;
        float halfWidth = _widget.Width / 2f;
        float halfHeight = _widget.Height / 2f;
        _widget.SetAnchor(aObject.Transform,
            aLeft, (int)MathF.Round(aPosition.X - halfWidth),
            aBottom, (int)MathF.Round(aPosition.Y - halfHeight),
            aRight, (int)MathF.Round(aPosition.X + halfWidth),
            aTop, (int)MathF.Round(aPosition.Y + halfHeight));
    }
}

/*
 * Runs one label through its life using two flags. Show clears IsFree, sets IsVisible and restarts
 * the life time and tweens; Hide sets IsFree and starts the fade, at whose end Hidden clears
 * IsVisible. Free but still visible therefore means fading: FlyingLabelsController may merge into
 * such a label, but takes it for a new spawn only once IsVisible is false too.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A short rising number or text over a world position; it pops in, rises and fades.</summary>
public class FlyingLabel : UIElement
{
    public string kind = "Default";
    public float initialLifeTime = 1f;
    public float flyingSpeed = 10f;
    public string prefix = "";
    public string postfix = "";

    UILabel _label;
    int _value;
    TweenHandle _tweenAlpha;
    TweenHandle _tweenScale;
    Action _hidden;

    public float LifeTime { get; set; }
    public bool IsVisible { get; set; }
    public bool IsFree { get; set; } = true;
    public Vector3 WorldPosition { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        _label ??= GetComponent<UILabel>();
    }

    public int Value
    {
        get => _value;
        set
        {
            _value = value;
            // The text may be set before anything else has initialised the label, so _label is
            // fetched first.
            Initialize();
            _label.Text = string.Format("{0}{1}{2}", prefix, value, postfix);
        }
    }

    public string Caption
    {
        get
        {
            Initialize();
            return _label.Text;
        }
        set
        {
            Initialize();
            _label.Text = value;
        }
    }

    public void Show()
    {
        IsVisible = true;
        IsFree = false;
        LifeTime = initialLifeTime;
        // A merge can call Show during the fade-out; killing that tween keeps Hidden from
        // switching the label off.
        _tweenAlpha.Kill();
        _tweenAlpha = Widget.DoAlpha(0f, 1f, 0.5f).SetEase(Ease.OutCirc).Recycled();
        _tweenScale.Kill();
        _tweenScale = Widget.DoScale(Vector3.Zero, Vector3.One, 0.25f).SetEase(Ease.OutBack).Recycled();
    }

    public void Hide()
    {
        IsFree = true;
        _tweenAlpha.Kill();
        _hidden ??= Hidden;
        _tweenAlpha = Widget.DoAlpha(0f, 1f).SetEase(Ease.InCubic).OnComplete(_hidden).Recycled();
    }

    void Hidden()
    {
        SceneObject.SetActive(false);
        IsVisible = false;
    }
}

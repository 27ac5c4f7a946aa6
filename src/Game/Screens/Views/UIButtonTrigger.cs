using System.Numerics;
using Lanternfall.Engine;
using Zelkova;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

public delegate void TriggerDelegate();

/// <summary>
/// The button of every screen: turns the toolkit's pointer notifications into five events, shrinks while pressed,
/// dims while disabled and can show a spinner in place of its icon while it waits for something.
/// </summary>
public class UIButtonTrigger : Behaviour, IUIHoverHandler, IUIPressHandler, IUIClickHandler
{
    public event TriggerDelegate EventOver;
    public event TriggerDelegate EventOut;
    public event TriggerDelegate EventDown;
    public event TriggerDelegate EventUp;
    public event TriggerDelegate EventClick;

    public bool isAnimate = true;
    public UILabel label;
    public PreloaderView preloader;
    public UISprite icon;

    TweenHandle _tween;
    bool _isActive = true;
    bool _isDisabled;
    bool _isLoading;
    bool _isPressed;
    Transform _t;
    UIWidget _widget;
    bool _isInitialized;

    static readonly Vector3 PressedScale = new(0.9f, 0.9f, 0.9f);

    public bool IsDisabled
    {
        get => _isDisabled;
        set
        {
            Initialize();
            _isDisabled = value;
            if (value) LetGo();
            UpdateVisualState();
        }
    }

    /// <summary>A loading button still raises its events; only <see cref="IsDisabled"/> silences it.</summary>
    public bool IsLoading
    {
        get => _isLoading;
        set
        {
            _isLoading = value;
            UpdateVisualState();
        }
    }

    public bool Active
    {
        get => _isActive;
        set
        {
            _isActive = value;
            SceneObject.SetActive(value);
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

    public float Scale
    {
        get
        {
            Initialize();
            return _t.LocalScale.X;
        }
        set
        {
            Initialize();
            _t.LocalScale = new Vector3(value, value, value);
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

    public string Caption
    {
        get => label != null ? label.Text : "";
        set
        {
            if (label != null) label.Text = value;
            else A.Warning("Button `" + SceneObject.Name + "` has no assigned label!", "[ButtonTrigger]");
        }
    }

    protected override void OnWake() => Initialize();

    public virtual void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        _t = Transform;
        _widget = GetComponent<UIWidget>();
        // The spinner's dots are made with the button's screen, not when a level's end first shows it loading.
        preloader?.Initialize();
    }

    public void OnHover(bool aIsOver)
    {
        if (_isDisabled) return;
        if (aIsOver) EventOver?.Invoke();
        else EventOut?.Invoke();
    }

    public void OnPress(bool aIsDown)
    {
        if (_isDisabled) return;
        Initialize();
        _isPressed = aIsDown;
        if (aIsDown)
        {
            if (isAnimate)
            {
                _tween.Kill();
                _tween = _t.TweenScale(PressedScale, 0.1f).SetEase(Ease.OutCubic).Recycled();
            }
            EventDown?.Invoke();
        }
        else
        {
            if (isAnimate)
            {
                _tween.Kill();
                _tween = _t.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutCubic).Recycled();
            }
            EventUp?.Invoke();
        }
    }

    // A button hidden or disabled under the finger gets no release: it springs back at once rather than
    // coming back shrunk the next time it shows.
    protected override void OnDisabled() => LetGo();

    void LetGo()
    {
        if (!_isPressed) return;
        _isPressed = false;
        if (!isAnimate) return;
        _tween.Kill();
        _tween = default;
        _t.LocalScale = Vector3.One;
    }

    /// <summary>A key standing in for a tap: down, up and click, as a finger lifted on the button gives.</summary>
    public void PressByKey()
    {
        if (_isDisabled) return;
        OnPress(true);
        OnPress(false);
        OnClick();
    }

    public void OnClick()
    {
        if (_isDisabled) return;
        EventClick?.Invoke();
    }

    void UpdateVisualState()
    {
        Initialize();
        if (_widget == null) return;
        _widget.Alpha = _isDisabled ? 0.5f : 1f;
        if (preloader != null) preloader.SceneObject.SetActive(_isLoading);
        if (icon != null) icon.SceneObject.SetActive(!_isLoading);
    }
}

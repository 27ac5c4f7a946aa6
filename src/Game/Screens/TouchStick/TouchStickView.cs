/*
 * Turns one touch into a direction and a force, and moves the ring and knob to match. OnPress
 * claims a touch and places the container under it, OnDrag adds up the movement and derives _axis
 * and _dist, and the release sends the ring home. While nothing is held, OnFrame shrinks _dist so
 * that the knob drifts back. Show and Hide fade the whole widget, SetVisible fades the two
 * sprites, and SetEnable decides whether touches count. Resets do nothing until Initialize has
 * run.
 */
using System.Numerics;
using Lanternfall.Engine;
using Zelkova;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

public delegate void TouchStickDelegate();

/// <summary>
/// A floating joystick: the ring appears where the finger goes down, the knob follows the drag up to
/// <see cref="radius"/>, and on release the ring glides home and the knob drifts back to the centre.
/// Positions are UI units with the origin at the screen centre.
/// </summary>
public class TouchStickView : UIElement, IUIPressHandler, IUIDragHandler
{
    public event TouchStickDelegate EventTouch;
    public event TouchStickDelegate EventRelease;

    public Transform container;
    public UISprite sprStick;
    public UISprite sprBackground;
    public float maxAlpha = 0.4f;
    public float radius = 120f;

    [Inject] public ResizeScreenHandler ResizeScreenHandler;

    /// <summary>
    /// Set in this class by UpdateValue and Reset; a drag is reported through _axis and _dist
    /// instead.
    /// </summary>
    public Vector2 StickPosition;

    TouchStickDelegate _touchCallback;
    TouchStickDelegate _releaseCallback;
    Transform _stickTransform;
    Vector3 _origPosition;
    Vector3 _stickPos;
    float _dist;
    Vector2 _axis;
    bool _isTouched;
    bool _isVisible;
    bool _isEnabled = true;
    Vector2 _deltaPos;
    /// <summary>
    /// Meaningful only while _isTouched is true.
    /// </summary>
    int _currentTouchID;
    bool _isInit;
    float _stickOffset = 0.2f;
    TweenHandle _tweenTotalAlpha;
    TweenHandle _tweenStick;
    TweenHandle _tweenBackground;
    TweenHandle _tweenPosition;
    DelayedCall _showCall;
    Action _fadeIn;
    ResizeScreenHandlerDelegate _resizeHandler;

    public Vector2 Direction => _axis;
    public float Angle => ZelAngle.BetweenDeg(_axis);
    /// <summary>
    /// After a release this falls gradually, as OnFrame shrinks _dist, whereas Direction drops to
    /// zero at once.
    /// </summary>
    public float Distance => radius > 0f ? _dist / radius : 0f;
    public bool IsTouched => _isTouched;
    public bool IsVisible => _isVisible;
    internal bool IsEnabled => _isEnabled;

    public float StickOffset
    {
        get => _stickOffset;
        set
        {
            _stickOffset = value;
            // A held ring stays where the finger put it; the new offset then takes effect when the
            // ring goes home.
            if (!_isTouched) ResetJoystickPosition();
        }
    }

    /// <summary>The spot the ring rests on: centred, <see cref="StickOffset"/> of the UI height above the bottom.</summary>
    internal Vector3 HomePosition
    {
        get
        {
            float height = ResizeScreenHandler != null ? ResizeScreenHandler.Height : 0f;
            // With a height of 1000 and an offset of 0.2 this gives 200 - 500 = -300, which is 200
            // above the bottom edge at -500. Without a resize handler the height is 0 and home is
            // the centre.
            return new Vector3(0f, height * _stickOffset - height / 2f, 0f);
        }
    }

    public TouchStickView OnTouch(TouchStickDelegate aCallback)
    {
        // Replaces a callback still waiting; TouchHandler uses it for one press and then clears
        // it.
        _touchCallback = aCallback;
        return this;
    }

    public TouchStickView OnRelease(TouchStickDelegate aCallback)
    {
        _releaseCallback = aCallback;
        return this;
    }

    public override void Initialize()
    {
        base.Initialize();
        if (_isInit) return;
        // Set before the resets at the end of this method, since they return early while the flag
        // is false.
        _isInit = true;
        ZelInject.Inject(this);
        _resizeHandler = ResizeHandler;
        if (ResizeScreenHandler != null) ResizeScreenHandler.EventResized += _resizeHandler;
        if (sprStick != null) sprStick.Alpha = maxAlpha;
        if (sprBackground != null) sprBackground.Alpha = maxAlpha;
        _stickTransform = sprStick != null ? sprStick.Transform : null;
        _stickPos = Vector3.Zero;
        Reset();
        ResetJoystickPosition();
    }

    protected override void OnDestroyed()
    {
        if (ResizeScreenHandler != null && _resizeHandler != null) ResizeScreenHandler.EventResized -= _resizeHandler;
        _showCall?.Kill();
    }

    void ResizeHandler(Vector2 aSize, float aScale)
    {
        if (!_isTouched) ResetJoystickPosition();
    }

    /// <summary>
    /// Besides starting the glide home, this clears the direction and ends a hold, so callers that
    /// must not interrupt a touch test _isTouched first.
    /// </summary>
    void ResetJoystickPosition()
    {
        if (!_isInit) return;
        _axis = Vector2.Zero;
        _tweenPosition.Kill();
        _tweenPosition = Widget.DoPosition(HomePosition, 0.25f).SetEase(Ease.OutCubic).Recycled();
        _isTouched = false;
    }

    /// <summary>
    /// Puts the knob in the centre at once, without the drift, and ends a hold without running the
    /// release event or callback.
    /// </summary>
    public void Reset()
    {
        if (!_isInit) return;
        _origPosition = Vector3.Zero;
        if (_stickTransform != null) _stickTransform.LocalPosition = Vector3.Zero;
        StickPosition = Vector2.Zero;
        _isTouched = false;
        ResetJoystickPosition();
    }

    /// <summary>Press (true) or release (false) of a touch that started on the stick's area.</summary>
    public void OnPress(bool val)
    {
        if (!_isEnabled || ResizeScreenHandler == null) return;
        int touchId = UICamera.CurrentTouchId;
        if (!val)
        {
            // Only the owning touch releases, and only a stick that is held: a release without a press reports nothing.
            if (!_isTouched || _currentTouchID != touchId) return;
            // The state is settled before ReleaseHandler runs, so listeners already see IsTouched
            // false and a zero Direction.
            _isTouched = false;
            ResetJoystickPosition();
            Out();
            ReleaseHandler();
            return;
        }

        if (_isTouched) return;
        _tweenTotalAlpha.Kill();
        // A glide home may still be running and would go on moving the widget after the press.
        _tweenPosition.Kill();
        float uiWidth = ResizeScreenHandler.Width;
        float uiHeight = ResizeScreenHandler.Height;
        Vector2 pointer = Input.PointerPosition;
        // Converts pixels to UI units around the centre: with a 1080 pixel wide screen and a UI
        // width of 720, x = 810 becomes 810 / 1080 * 720 - 360 = 180.
        var press = new Vector3(pointer.X / Screen.Width * uiWidth - uiWidth / 2f,
            pointer.Y / Screen.Height * uiHeight - uiHeight / 2f, 0f);
        if (container != null) container.LocalPosition = press;
        _isTouched = true;
        _currentTouchID = touchId;
        _deltaPos = Vector2.Zero;
        Over();
        TouchHandler();
    }

    /// <summary>Drag of the owning touch by <paramref name="delta"/> screen pixels since the last notification.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (!_isEnabled || !_isTouched || ResizeScreenHandler == null) return;
        if (_currentTouchID != UICamera.CurrentTouchId) return;
        // Both axes use the width ratio: with a UI width of 720 on 1080 pixels, a 30 pixel move
        // adds 20 units.
        _deltaPos += delta * (ResizeScreenHandler.Width / Screen.Width);
        float angle = ZelAngle.BetweenRad(_deltaPos);
        // The knob is limited but _deltaPos is not: with a radius of 120, a drag of 300 units
        // keeps the knob at the rim until the finger is back within 120.
        float distance = MathF.Min(_deltaPos.Length(), radius);
        _dist = distance;
        _axis = new Vector2(distance * MathF.Cos(angle), distance * MathF.Sin(angle));
        if (_stickTransform != null) _stickTransform.LocalPosition = new Vector3(_axis, 0f);
        // Scaled after the knob is placed, because the knob needs UI units while Direction has a
        // length of at most 1: a 60 unit drag with a radius of 120 gives 0.5.
        if (radius > 0f) _axis /= radius;
    }

    protected override void OnFrame()
    {
        Initialize();
        if (_isTouched || _stickTransform == null) return;
        // The step follows the frame time: at 60 frames a second the factor is 4 / 60, so a
        // distance of 120 becomes 112 after one frame.
        _dist = ZelMath.Lerp(_dist, 0f, Time.DeltaTime * 4f);
        Vector3 knob = _stickTransform.LocalPosition;
        // Taken from the knob's own position, as _axis is already zero after a release.
        float angle = ZelAngle.BetweenRad(Vector2.Zero, new Vector2(knob.X, knob.Y));
        _stickPos = new Vector3(_dist * MathF.Cos(angle), _dist * MathF.Sin(angle), _stickPos.Z);
        _stickTransform.LocalPosition = _stickPos;
    }

    void TouchHandler()
    {
        EventTouch?.Invoke();
        var callback = _touchCallback;
        // Cleared before the call, so that a callback may register the next one through OnTouch
        // without losing it.
        _touchCallback = null;
        callback?.Invoke();
    }

    void ReleaseHandler()
    {
        EventRelease?.Invoke();
        var callback = _releaseCallback;
        _releaseCallback = null;
        callback?.Invoke();
    }

    void Over()
    {
        // A press must not fade in a stick that Show has not made visible.
        if (!_isVisible || !_isEnabled) return;
        _tweenTotalAlpha.Kill();
        _tweenTotalAlpha = Widget.DoAlpha(0.75f, 0.25f).SetEase(Ease.OutCubic).Recycled();
    }

    void Out()
    {
        if (!_isVisible || !_isEnabled) return;
        _tweenTotalAlpha.Kill();
        _tweenTotalAlpha = Widget.DoAlpha(0.1f, 0.5f).SetEase(Ease.InCubic).Recycled();
    }

    public void Show()
    {
        if (_isVisible) return;
        _isVisible = true;
        ResetJoystickPosition();
        _fadeIn ??= FadeIn;
        _showCall?.Kill();
        _showCall = ZelDelayed.Call(0.2f, _fadeIn);
    }

    void FadeIn()
    {
        _showCall = null;
        _tweenTotalAlpha.Kill();
        _tweenTotalAlpha = Widget.DoAlpha(1f, 0.1f).SetEase(Ease.OutCubic).Recycled();
    }

    public void Hide()
    {
        if (!_isVisible) return;
        _isVisible = false;
        // A fade-in still waiting would bring a hidden stick back.
        _showCall?.Kill();
        _showCall = null;
        // _isVisible is already false here, so Out starts no fade of its own and the fade to zero
        // below is the one that plays.
        OnPress(false);
        _tweenTotalAlpha.Kill();
        _tweenTotalAlpha = Widget.DoAlpha(0f, 0.1f).SetEase(Ease.InCubic).Recycled();
    }

    /// <summary>
    /// Works on the sprites' own alpha and leaves _isVisible and the widget's alpha, which Show and
    /// Hide control, as they are.
    /// </summary>
    public void SetVisible(bool aVisible)
    {
        float alpha = aVisible ? maxAlpha : 0f;
        _tweenBackground.Kill();
        if (sprBackground != null) _tweenBackground = sprBackground.DoAlpha(alpha, 0.1f).Recycled();
        _tweenStick.Kill();
        if (sprStick != null) _tweenStick = sprStick.DoAlpha(alpha, 0.1f).Recycled();
    }

    public void SetEnable(bool aEnable)
    {
        _isEnabled = aEnable;
        // A disabled stick ignores touches anyway; switching its touch area off lets them reach what lies below.
        var touchable = GetComponent<UITouchable>();
        if (touchable != null) touchable.Enabled = aEnable;
        if (!aEnable) Reset();
    }

    public void UpdateValue(Vector3 aValue)
    {
        Vector3 offset = aValue - _origPosition;
        // An offset of 60 with a radius of 120 gives 0.5. The result is not limited, so an offset
        // beyond the radius gives more than 1.
        StickPosition = radius > 0f ? new Vector2(offset.X / radius, offset.Y / radius) : Vector2.Zero;
    }
}

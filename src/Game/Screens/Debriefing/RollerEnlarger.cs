using System.Numerics;
using Lanternfall.Engine;
using Zelkova;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// The multiplier pointer of the reward panel: it swings between its two angles until stopped, and the sector it
/// points at gives the factor of the multiplied reward.
/// </summary>
public class RollerEnlarger : UIElement
{
    public float lowerAngle = -40f;
    public float upperAngle = 40f;
    public Transform pivot;
    public AnimationCurve curve = new(Array.Empty<Keyframe>());
    public float animationSpeed = 4f;
    public UILabel lblValue;
    public FactorItem[] factors = Array.Empty<FactorItem>();

    bool _isAnimate;
    float _animationTime;
    // Made once and refilled at every start: the swing allocates nothing when the panel opens again.
    readonly ZelTaskManager _tm = ZelTaskManager.Do(true);
    readonly ZelTask _swingUp = new();
    readonly ZelTask _swingDown = new();

    readonly TaskProcess0 _swingUpStep;
    readonly TaskProcess0 _swingDownStep;

    // Made with the screen: the panel wakes only when a level is first won.
    public RollerEnlarger()
    {
        _swingUpStep = SwingUp;
        _swingDownStep = SwingDown;
    }

    public bool IsAnimate => _isAnimate;

    /// <summary>The pointer's angle now, in degrees about z.</summary>
    public float Angle => ZelAngle.LerpDeg(lowerAngle, upperAngle, Evaluate(_animationTime));

    public void Animate(bool aValue)
    {
        if (aValue == _isAnimate) return;
        if (aValue)
        {
            _isAnimate = true;
            _tm.Kill();
            _tm.Task(_swingUp.SetProcess(_swingUpStep)).Task(_swingDown.SetProcess(_swingDownStep));
        }
        else
        {
            _tm.Kill();
            _isAnimate = false;
        }
    }

    public void Reset()
    {
        _animationTime = 0.5f;
        UpdateAngle();
    }

    public float GetFactor()
    {
        float a = Angle + MathF.Abs(lowerAngle);
        float s = 0f;
        foreach (var item in factors)
        {
            if (s <= a && a <= s + item.length) return item.coef;
            s += item.length;
        }
        return 1f;
    }

    public void SetValue(string aValue) => lblValue.Text = aValue;

    public void UpdateAngle() => pivot.LocalRotation = Rotations.AngleAxis(Angle, Vector3.UnitZ);

    bool SwingUp()
    {
        UpdateAngle();
        _animationTime = MathF.Min(1f, _animationTime + animationSpeed * Time.DeltaTime);
        return _animationTime >= 1f;
    }

    bool SwingDown()
    {
        UpdateAngle();
        _animationTime = MathF.Max(0f, _animationTime - animationSpeed * Time.DeltaTime);
        return _animationTime <= 0f;
    }

    // An empty curve follows the time itself, so the pointer still sweeps the arc.
    float Evaluate(float aTime) => curve != null && curve.Length > 0 ? curve.Evaluate(aTime) : aTime;

    protected override void OnDestroyed() => _tm.Kill();
}

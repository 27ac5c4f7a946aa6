using System.Numerics;
using Lanternfall.Engine;
using Zelkova;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// The hint hand that taps: it presses down along a curve, lifts back while its ripple grows and fades, rests
/// half a second, and again for as long as it exists.
/// </summary>
public class TutorialTapToPlay : UIElement
{
    public Transform handPivot;
    // A zero duration would divide the curve's time by zero.
    [AuthoredRange(0, AboveMin = true)] public float rotationDuration = 0.4f;
    public Vector3 fromRotation;
    public Vector3 toRotation;
    public AnimationCurve rotationCurve = new(Array.Empty<Keyframe>());
    public UISprite handWave;
    public float waveDuration;
    public Vector3 fromScale;
    public Vector3 toScale;
    public AnimationCurve waveCurve = new(Array.Empty<Keyframe>());

    float _time;
    ZelTaskManager _tasks;

    protected override void OnStart()
    {
        _tasks = ZelTaskManager.Do(true).Task(DoRotateHand).Task(DoResetRotateAndScale).Delay(0.5f);
        _tasks.Start();
    }

    protected override void OnDestroyed() => _tasks?.Kill();

    float Progress()
    {
        _time += Time.DeltaTime;
        return rotationCurve.Evaluate(_time / rotationDuration);
    }

    bool Done()
    {
        if (_time < rotationDuration) return false;
        _time = 0f;
        return true;
    }

    bool DoRotateHand()
    {
        float k = Progress();
        handPivot.LocalRotation = Lerp(Rotations.FromEuler(fromRotation), Rotations.FromEuler(toRotation), k);
        return Done();
    }

    bool DoResetRotateAndScale()
    {
        float k = Progress();
        handPivot.LocalRotation = Lerp(Rotations.FromEuler(toRotation), Rotations.FromEuler(fromRotation), k);
        if (handWave != null)
        {
            handWave.Transform.LocalScale = fromScale + (toScale - fromScale) * k;
            handWave.Alpha = ZelMath.Lerp(1f, 0f, k);
        }
        return Done();
    }

    /// <summary>An unclamped blend, so a curve that overshoots 1 swings the hand past its end.</summary>
    static Quaternion Lerp(Quaternion a, Quaternion b, float k) => Quaternion.Normalize(Quaternion.Lerp(a, b, k));
}

using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>One arm of the crosshair: where it rests and where a shot throws it.</summary>
public class CrossChairItem
{
    public Transform transform;
    public Vector3 defaultPos;
    public Vector3 outPos;
}

/// <summary>A crosshair whose arms spring out on a shot and settle back along a curve.</summary>
public class CrossChair : UIElement
{
    public AnimationCurve animationCurve = new(Array.Empty<Keyframe>());
    public float animationTime = 0.25f;
    public CrossChairItem[] items = Array.Empty<CrossChairItem>();

    bool _isAnimate;
    float _time;

    public void ShotAnimation()
    {
        _time = Time.Now;
        foreach (var item in items) item.transform.LocalPosition = item.outPos;
        _isAnimate = true;
    }

    protected override void OnFrame()
    {
        if (!_isAnimate) return;
        float elapsed = Time.Now - _time;
        float k = animationCurve.Length > 0 ? animationCurve.Evaluate(elapsed / animationTime) : System.Math.Clamp(elapsed / animationTime, 0f, 1f);
        foreach (var item in items) item.transform.LocalPosition = Vector3.Lerp(item.outPos, item.defaultPos, k);
        if (elapsed > animationTime) _isAnimate = false;
    }
}

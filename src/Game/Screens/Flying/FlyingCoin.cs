/*
 * Runs a single coin as a small state machine stepped from outside. Spawn places the coin, draws
 * its random scale, delay, burst point and hang time, and rewinds the state. UpdateLogic must then
 * be called repeatedly with the elapsed seconds, and handles one state per call. Reaching Finish
 * does not release the coin: it stays active and not free until Free is called, after which Spawn
 * can start it again.
 */
using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// One coin of a reward burst: after a short delay it fades in and bursts away from its start, hangs for a moment,
/// then flies along its curve to the target. Positions are local to the coins container.
/// </summary>
public class FlyingCoin : UIElement
{
    /// <summary>
    /// Passed through in this order; Finish has no step in UpdateLogic, so the coin rests there.
    /// </summary>
    public enum State { Delay = 0, Spawn = 1, Wait = 2, Fly = 3, Finish = 4 }

    public Vector2 randomScale = new(0.5f, 1f);
    public float spawnDelay = 0.15f;
    public float spawnRandomness = 0.1f;
    public float spawnAngle = 360f;
    public Vector2 spawnDistance = new(5f, 20f);
    public float spawnDuration = 1f;
    public AnimationCurve spawnCurve = new(Array.Empty<Keyframe>());
    public float waitTime = 0.25f;
    public float waitTimeRandomness = 0.2f;
    public float flyingDuration = 5f;
    public AnimationCurve flyCurve = new(Array.Empty<Keyframe>());

    float _delay;
    Vector3 _initialPos;
    Vector3 _targetPlace;
    Vector3 _waitPlace;
    float _waitTime;
    float _spawnTime;
    float _flyTime;
    TweenHandle _tweenAlpha;

    public bool IsFree { get; private set; }
    public State CurrentState { get; set; }
    public State PrevState { get; set; }

    protected override void OnWake()
    {
        base.OnWake();
        Free();
    }

    public void Free()
    {
        SceneObject.SetActive(false);
        IsFree = true;
    }

    public void Spawn(Vector3 aPosition, Vector3 aTarget)
    {
        SceneObject.SetActive(true);
        _initialPos = aPosition;
        _targetPlace = aTarget;
        Transform.LocalPosition = aPosition;
        float s = ZelRandom.Range(randomScale);
        Transform.LocalScale = new Vector3(s, s, s);
        IsFree = false;
        // With the defaults the delay falls between 0.05 and 0.25 seconds, so coins spawned
        // together do not burst at once. A draw of zero or less simply ends the delay at the first
        // update.
        _delay = spawnDelay + ZelRandom.Range(-spawnRandomness, spawnRandomness);
        float a = ZelRandom.Range(0f, spawnAngle) * 0.017453292f;
        float d = ZelRandom.Range(spawnDistance);
        // The angle, turned from degrees into radians above, is measured from the x axis: a
        // distance of 10 at 90 degrees puts the burst point 10 units along y from the start.
        _waitPlace = new Vector3(_initialPos.X + d * MathF.Cos(a), _initialPos.Y + d * MathF.Sin(a), 0f);
        _waitTime = waitTime + ZelRandom.Range(-waitTimeRandomness, waitTimeRandomness);
        CurrentState = PrevState = State.Delay;
        // A fade left from the previous use would otherwise go on raising the alpha that is zeroed
        // next.
        _tweenAlpha.Kill();
        Alpha = 0f;
        _spawnTime = _flyTime = 0f;
    }

    public void UpdateLogic(float aDeltaTime)
    {
        switch (CurrentState)
        {
            case State.Delay:
                _delay -= aDeltaTime;
                if (_delay <= 0f)
                {
                    CurrentState = State.Spawn;
                    // The fade takes 0.25 seconds and runs alongside the burst movement.
                    _tweenAlpha = Widget.DoAlpha(1f, 0.25f).SetEase(Ease.OutSine).Recycled();
                }
                break;
            case State.Spawn:
                _spawnTime += aDeltaTime;
                MoveBetween(_initialPos, _waitPlace, Evaluate(spawnCurve, _spawnTime / spawnDuration));
                // Time past the duration is not carried into the next state.
                if (spawnDuration < _spawnTime) CurrentState = State.Wait;
                break;
            case State.Wait:
                _waitTime -= aDeltaTime;
                if (_waitTime <= 0f) CurrentState = State.Fly;
                break;
            case State.Fly:
                _flyTime += aDeltaTime;
                MoveBetween(_waitPlace, _targetPlace, Evaluate(flyCurve, _flyTime / flyingDuration));
                if (flyingDuration < _flyTime) CurrentState = State.Finish;
                break;
        }
    }

    void MoveBetween(Vector3 aFrom, Vector3 aTo, float aK)
    {
        var xy = ZelMath.Lerp(new Vector2(aFrom.X, aFrom.Y), new Vector2(aTo.X, aTo.Y), aK);
        // Depth is flattened to 0, whatever z the start or target had.
        Transform.LocalPosition = new Vector3(xy, 0f);
    }

    // A curve without keys moves linearly rather than not at all.
    static float Evaluate(AnimationCurve aCurve, float aTime) => aCurve != null && aCurve.Length > 0 ? aCurve.Evaluate(aTime) : aTime;
}

using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// The common part of the hold controls: they listen to the level's touch panel from their activation, drive their
/// body every physics step while it is below their limit, and brake it with angular drag above the limit after a
/// release.
/// </summary>
public abstract class HoldBodyControl : BaseGameplayController
{
    public PhysicsBody BodyTarget;

    protected bool _isSlowdown;

    TouchPanelCanvas _panel;
    TouchPanelDelegate _down, _up;

    public bool IsSlowdown => _isSlowdown;

    public override void Activate()
    {
        if (!TryActivate()) return;
        _panel = UIManager.Current?.GetController<TouchPanelCanvas>();
        _panel?.Show();
        Begin();
        if (_panel == null) return;
        _panel.EventPointerDown += _down ??= OnHoldDown;
        _panel.EventPointerUp += _up ??= OnHoldUp;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        if (_panel == null) return;
        _panel.EventPointerDown -= _down;
        _panel.EventPointerUp -= _up;
    }

    protected override void OnDestroyed() => Deactivate();

    /// <summary>The held settings at activation, so the body drives at once as if the finger were down.</summary>
    protected abstract void Begin();

    public abstract void OnHoldDown();

    public abstract void OnHoldUp();

    /// <summary>The measured speed this control limits (linear or angular).</summary>
    protected abstract float Speed { get; }

    protected abstract float SpeedLimit { get; }

    protected abstract float BrakeDrag { get; }

    protected abstract void Drive();

    /// <summary>Ends a brake and its drag; holding again calls it too, so a driven body is never held back.</summary>
    protected void StopBraking()
    {
        if (!_isSlowdown) return;
        _isSlowdown = false;
        if (BodyTarget != null) BodyTarget.AngularDrag = 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (!IsActive || BodyTarget == null) return;
        if (Speed < SpeedLimit)
        {
            StopBraking();
            Drive();
        }
        else if (_isSlowdown) BodyTarget.AngularDrag = BrakeDrag;
    }
}

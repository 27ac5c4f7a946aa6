using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// A bystander that falls as loose bodies when anything but the ground hits it and stands up again after a while.
/// Hits in its first 30 physics steps are ignored while it settles.
/// </summary>
public class MenController : Behaviour
{
    public Collider MyCollider;
    public float RespawnTime = 30f;
    public Transform Root;

    PhysicsBody[] _rigidbodies = Array.Empty<PhysicsBody>();
    /// <summary>Its loose boxes, left to the solver, kept tumbling on the pile for most of the half minute they lie.</summary>
    readonly RestDamping _rest = new();
    bool _isRagdoll;
    bool _isActivated;
    Animator _anim;

    public bool IsRagdoll => _isRagdoll;

    protected override void OnStart()
    {
        _rigidbodies = Root.SceneObject.GetComponentsInChildren<PhysicsBody>().ToArray();
        _rest.SetUp(_rigidbodies, new RestSettings());
        _anim = GetComponentInChildren<Animator>(true);
        ToggleRagdoll(true);
        Zelkova.Delay.Frames(this, 30, () => _isActivated = true);
    }

    public void ToggleRagdoll(bool isAnimating)
    {
        _isRagdoll = !isAnimating;
        _rest.Release();
        if (MyCollider != null) MyCollider.Enabled = isAnimating;
        foreach (var body in _rigidbodies) body.IsKinematic = isAnimating;
        if (_anim != null) _anim.Enabled = isAnimating;
        if (isAnimating) PlayAnimation();
    }

    protected override void OnPhysicsStep()
    {
        if (_isRagdoll) _rest.Step(Time.DeltaTime);
    }

    void PlayAnimation() => _anim?.SetTrigger("Idle");

    protected override void OnContact(Contact contact)
    {
        if (!_isActivated || _isRagdoll || contact.SceneObject == null || contact.SceneObject.CompareTag("ground")) return;
        Zelkova.A.Log(nameof(MenController) + " " + nameof(OnContact) + " collision=" + contact.SceneObject);
        ToggleRagdoll(false);
        CallAfterSeconds(RespawnTime, false, GetBackUp, this);
    }

    static readonly Action<object> GetBackUp = static men => ((MenController)men).ToggleRagdoll(true);
}

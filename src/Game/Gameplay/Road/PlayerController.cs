using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// The humanoid runner. Its character's bodies ride along kinematic until a fatal contact, when they turn loose
/// with double mass and the figure crumples; its sensor (a separate child) reports fatal and camera volumes.
/// The bones' colliders may be authored switched off (the sensor does all the touching while the runner runs, and
/// a dozen moving shapes cost the physics step more than the rest of a level): the fall switches them on.
/// </summary>
public class PlayerController : BaseTapMoveRoadPlayer
{
    public CameraFollowTargetController CameraFollowTarget;
    public FailController FailController;
    public Transform CharacterContainer;
    public PhysicsMaterial CollidersMaterial;
    public TriggerCollisionDetect TriggerCollisionDetect;

    protected Animator _animator;
    readonly List<PhysicsBody> _bodies = new();
    readonly List<Collider> _colliders = new();

    public Animator Animator => _animator;

    protected override void OnStart()
    {
        _animator = GetComponentInChildren<Animator>(true);
        CharacterBodiesSettings(true);
        TriggerCollisionDetect.CallbackOnEnterTrigger = OnDetectorEnter;
    }

    public override void OnTapDown()
    {
        base.OnTapDown();
        _animator?.SetTrigger("Goalkeeper Idle");
    }

    public override void OnTapUp()
    {
        base.OnTapUp();
        _animator?.SetTrigger("Offensive Idle");
    }

    void OnDetectorEnter(Collider col)
    {
        if (!IsActive) return;
        if (col.CompareTag("VirtCamera")) CameraFollowTarget.EnterCameraVolume(col);
        else if (col.CompareTag("Fatal") && FailController.IsActive)
        {
            TransportController.StopAllCarsInScene();
            FailController.Execute();
        }
    }

    public override void SetWin()
    {
        base.SetWin();
        _animator?.SetTrigger("Waving");
        Deactivate();
    }

    public override void SetFail()
    {
        base.SetFail();
        if (TriggerCollisionDetect != null) SceneObject.Destroy(TriggerCollisionDetect.SceneObject);
        if (_animator != null) _animator.Enabled = false;
        _movingPerformer.Deactivate();
        CharacterBodiesSettings(false);
        foreach (var collider in CharacterColliders()) collider.Enabled = true;
        foreach (var body in _bodies) body.Mass *= 2f;
        // The bodies are listed from the root bone down: the camera goes where the hips are thrown.
        if (_bodies.Count > 0) CameraFollowTarget?.Follower?.FrameFallen(_bodies[0].Transform);
        Deactivate();
    }

    public void CharacterBodiesSettings(bool isKinematic)
    {
        _bodies.Clear();
        CharacterContainer.SceneObject.GetComponentsInChildren(_bodies);
        foreach (var body in _bodies) body.IsKinematic = isKinematic;
    }

    public void CollidersSettings()
    {
        foreach (var collider in CharacterColliders()) collider.Material = CollidersMaterial;
    }

    List<Collider> CharacterColliders()
    {
        _colliders.Clear();
        CharacterContainer.SceneObject.GetComponentsInChildren(_colliders);
        return _colliders;
    }
}

using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A kinematic trigger capsule that reports what enters (and leaves) it.</summary>
public sealed class TriggerDetector : Behaviour
{
    public Action<Collider> onTriggerEnter;
    public Action<Collider> onTriggerExit;
    public CapsuleCollider capsule { get; private set; }

    /// <summary>Adds the detector with its capsule and kinematic body to an object.</summary>
    public static TriggerDetector AddTo(SceneObject aObject)
    {
        aObject.AddComponent<CapsuleCollider>();
        aObject.AddComponent<PhysicsBody>();
        return aObject.AddComponent<TriggerDetector>();
    }

    /// <summary>A detector added on its own (as content may place it) brings its capsule and body with it.</summary>
    protected override void OnWake()
    {
        capsule = GetComponent<CapsuleCollider>() ?? SceneObject.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        (GetComponent<PhysicsBody>() ?? SceneObject.AddComponent<PhysicsBody>()).IsKinematic = true;
    }

    protected override void OnTriggerEntered(Collider aOther)
    {
        if (Enabled) onTriggerEnter?.Invoke(aOther);
    }

    protected override void OnTriggerExited(Collider aOther)
    {
        if (Enabled) onTriggerExit?.Invoke(aOther);
    }
}

using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Hanging one body from another with a fixed joint, and letting it go.</summary>
public static class RagdollPhysics
{
    /// <summary>Hangs the body from the parent where it is now.</summary>
    public static void HangRigidbody(PhysicsBody aRb, PhysicsBody aParent) =>
        HangRigidbody(aRb, aParent, aParent.Transform.InverseTransformPoint(aRb.Transform.Position));

    public static void HangRigidbody(PhysicsBody aRb, PhysicsBody aParent, System.Numerics.Vector3 aConnectedAnchorOffset)
    {
        if (aRb.GetComponent<FixedJoint>() != null)
        {
            EngineLog.Error(aRb.Name + " is already hanging");
            return;
        }
        var joint = aRb.SceneObject.AddComponent<FixedJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = aConnectedAnchorOffset;
        joint.Anchor = System.Numerics.Vector3.Zero;
        joint.ConnectedBody = aParent;
        joint.EnablePreprocessing = false;
    }

    public static void DetachRigidbody(PhysicsBody aRb)
    {
        if (aRb.GetComponent<FixedJoint>() is { } joint) SceneObject.Destroy(joint);
    }
}

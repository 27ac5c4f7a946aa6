using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Hangs a body from the body on this object when it wakes.</summary>
public sealed class RigidbodyHangPoint : Behaviour
{
    public PhysicsBody rigidbodyToHang;
    public bool calculateOffset;
    public Vector3 connectedAnchorOffset;

    protected override void OnWake()
    {
        if (rigidbodyToHang == null) return;
        var own = GetComponent<PhysicsBody>();
        if (calculateOffset) RagdollPhysics.HangRigidbody(rigidbodyToHang, own);
        else RagdollPhysics.HangRigidbody(rigidbodyToHang, own, connectedAnchorOffset);
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Lanternfall.Engine;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider belongs to the nearest <see cref="PhysicsBody"/> on its
/// object or above it; without one it is static. The object's scale applies to its size.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] bool isTrigger;
    [Authored] PhysicsMaterial material;

    internal ColliderShape Shape;
    /// <summary>The simulation body the shape is on: the owning body's, or the collider's own static one.</summary>
    internal RigidBody SimBody;
    internal PhysicsBody Owner;
    internal bool OwnsSimBody;
    internal bool IsLive;
    /// <summary>
    /// A switched-off collider's own simulation body and shape, kept for when it is switched on again (a mover or
    /// detector switched off for every fall would otherwise build both anew at every get-up); stale once resized.
    /// </summary>
    internal RigidBody ParkedBody;
    internal ColliderShape ParkedShape;
    internal bool ParkedShapeStale;
    /// <summary>
    /// The shape last made for this collider on a body's compound, with its primitive's centre and rotation, kept
    /// for the next build while its size and scale hold (an obstacle switched on again builds nothing).
    /// </summary>
    internal ColliderShape CompoundShape;
    internal Vector3 CompoundScale, CompoundCenter;
    internal Quaternion CompoundRotation = Quaternion.Identity;
    internal bool CompoundShapeStale;
    /// <summary>Where the kept compound shape sits in its body's frame (from the centre of mass).</summary>
    internal Vector3 CompoundPlacedAt;
    internal Quaternion CompoundPlacedRotation = Quaternion.Identity;
    /// <summary>Pose of the collider's frame in its body's frame, and its world scale, as last built.</summary>
    internal Vector3 BuiltRelPosition;
    internal Quaternion BuiltRelRotation = Quaternion.Identity;
    internal Vector3 BuiltScale = Vector3.One;
    internal int SyncedVersion = -1;
    internal int Id;
    static int _nextId;

    protected Collider() => Id = Interlocked.Increment(ref _nextId);

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Shape != null) Shape.IsTrigger = value;
            if (!IsLive) return;
            var physics = PhysicsWorld.Require(World.Current);
            physics.TriggerChanged(this);
            // Mass and centre of a body ignore triggers, and an existing contact of a new trigger must go.
            ShapeChanged();
        }
    }

    /// <summary>Surface material; null means the world's default (friction 0.6, no bounce).</summary>
    public PhysicsMaterial Material
    {
        get => material;
        set { material = value; Owner?.MaterialChanged(); if (OwnsSimBody && SimBody != null) ApplyMaterial(SimBody, value); }
    }

    /// <summary>The body this collider belongs to, or null when it is static.</summary>
    public PhysicsBody AttachedBody => Owner;

    /// <summary>World-space bounding box of the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape != null && SimBody != null)
            {
                var ori = SimBody.Orientation;
                var pos = SimBody.Position;
                Shape.CalculateBoundingBox(ori, pos, out var box);
                return PhysicsConvert.ToN(box);
            }
            return new Bounds(Transform.TransformPoint(LocalCenter), Vector3.Zero);
        }
    }

    /// <summary>The point on the collider closest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsWorld.Require(World.Current).Queries.ClosestPoint(this, position);

    internal abstract Vector3 LocalCenter { get; }

    /// <summary>
    /// Makes the primitive for a given world scale, with its centre and rotation in the collider's own frame
    /// (centre already scaled).
    /// </summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion rotation);

    /// <summary>Called by subclasses when size or centre changed.</summary>
    protected void ShapeChanged()
    {
        CompoundShapeStale = true;
        if (!IsLive)
        {
            ParkedShapeStale = true;
            return;
        }
        if (Owner != null) Owner.MarkShapesDirty();
        else PhysicsWorld.Require(World.Current).RebuildStandalone(this);
    }

    internal static void ApplyMaterial(RigidBody body, PhysicsMaterial m)
    {
        body.Friction = m?.Friction ?? 0.6f;
        body.Restitution = m?.Restitution ?? 0f;
    }

    internal override void OnEnabledInternal() => PhysicsWorld.Require(World.Current).Attach(this);

    internal override void OnDisabledInternal()
    {
        if (IsLive) PhysicsWorld.Require(World.Current).Detach(this);
    }

    internal override void InternalDestroy() => World.Current?.GetModule<PhysicsWorld>()?.ColliderDestroyed(this);

    /// <summary>World scale with a floor, so a shrunk object keeps a valid (tiny) shape.</summary>
    /// <summary>The object's layer may change at any time; its shape follows before each step.</summary>
    internal void SyncShapeLayer()
    {
        if (Shape != null && Shape.Layer != SceneObject.Layer) Shape.Layer = SceneObject.Layer;
    }

    internal static float SafeSize(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

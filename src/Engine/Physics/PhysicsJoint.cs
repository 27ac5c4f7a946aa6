using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// Base of the joints: a constraint between the body on this object and <see cref="ConnectedBody"/> (none = the
/// world). The joint's rest frame is the pose of this object relative to the connected one when
/// <see cref="CaptureRestPose"/> was called (right after building a rig in its bind pose), else when the
/// constraints are first made (the first physics step in which both bodies exist), and it keeps it: the
/// constraints are remade from that rest frame when a body is rebuilt or an anchor changes, whatever the bodies'
/// poses are by then.
/// </summary>
public abstract class PhysicsJoint : Component
{
    [Authored] PhysicsBody connectedBody;
    [Authored] Vector3 anchor;
    [Authored] Vector3 connectedAnchor;
    [Authored] bool autoConfigureConnectedAnchor = true;
    [Authored] float breakForce = float.PositiveInfinity;
    [Authored] float breakTorque = float.PositiveInfinity;
    [Authored] bool enableCollision;
    [Authored] bool enablePreprocessing = true;

    internal readonly List<Constraint> Parts = new(6);
    PhysicsWorld _physics;
    bool _dirty;
    bool _bodiesIgnored;
    RigidBody _ignoredA, _ignoredB;
    /// <summary>Anchors in each simulation body's frame (relative to its centre of mass).</summary>
    protected Vector3 LocalAnchor1, LocalAnchor2;
    /// <summary>This object's pose in the connected body's object frame (the world's without one) at rest.</summary>
    Vector3 _restPosition;
    Quaternion _restRotation = Quaternion.Identity;
    bool _hasRest;

    /// <summary>Setting it forgets the rest frame: it is taken again when the joint is made.</summary>
    public PhysicsBody ConnectedBody { get => connectedBody; set { connectedBody = value; _hasRest = false; Recreate(); } }

    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Recreate(); } }

    /// <summary>Anchor in the connected body's local space (world space without one); worked out when auto-configured.</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; Recreate(); } }

    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Recreate(); } }

    /// <summary>Force (N) above which the joint breaks and is destroyed.</summary>
    public float BreakForce { get => breakForce; set => breakForce = value; }
    public float BreakTorque { get => breakTorque; set => breakTorque = value; }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Recreate(); } }

    /// <summary>Stored for content; the solver has no preprocessing step.</summary>
    public bool EnablePreprocessing { get => enablePreprocessing; set => enablePreprocessing = value; }

    public PhysicsBody Body => GetComponent<PhysicsBody>();

    /// <summary>True once the constraint exists in the simulation.</summary>
    public bool IsBuilt => Parts.Count > 0;

    internal override void InternalActivate()
    {
        _physics = PhysicsWorld.Require(World.Current);
        _physics.AddJoint(this);
        _dirty = true;
    }

    /// <summary>
    /// Takes the present pose of this object relative to the connected body as the rest frame (limits, drive
    /// targets and anchors are measured from it); a joint already made is remade from it at the next step. Call it
    /// right after building a rig, in its bind pose, before anything animates it.
    /// </summary>
    public void CaptureRestPose()
    {
        var c = connectedBody != null && !connectedBody.IsDestroyed ? connectedBody.Transform : null;
        TakeRest(Transform.Position, Transform.Rotation, c?.Position ?? Vector3.Zero, c?.Rotation ?? Quaternion.Identity);
        Recreate();
    }

    /// <summary>The rest frame from this body's pose and the connected body's as the simulation holds them.</summary>
    void TakeRestFrom(Vector3 position, Quaternion rotation)
    {
        bool joined = connectedBody != null;
        TakeRest(position, rotation, joined ? connectedBody.Position : Vector3.Zero, joined ? connectedBody.Rotation : Quaternion.Identity);
    }

    void TakeRest(Vector3 position, Quaternion rotation, Vector3 connectedPosition, Quaternion connectedRotation)
    {
        var inv = Quaternion.Inverse(connectedRotation);
        _restPosition = Vector3.Transform(position - connectedPosition, inv);
        _restRotation = Quaternion.Normalize(inv * rotation);
        _hasRest = true;
    }

    /// <summary>Where this object would be at rest, given where the connected body's object is now.</summary>
    void RestPose(out Vector3 position, out Quaternion rotation)
    {
        if (connectedBody == null) { position = _restPosition; rotation = _restRotation; return; }
        var cp = connectedBody.Position;
        var cr = connectedBody.Rotation;
        position = cp + Vector3.Transform(_restPosition, cr);
        rotation = Quaternion.Normalize(cr * _restRotation);
    }

    internal override void InternalDeactivate()
    {
        Teardown();
        _physics?.RemoveJoint(this);
    }

    internal override void InternalDestroy()
    {
        Teardown();
        _physics?.RemoveJoint(this);
    }

    /// <summary>Rebuilds from the current poses at the next step (a change of bodies or anchors).</summary>
    protected void Recreate()
    {
        if (_physics == null) return;
        Teardown();
        _dirty = true;
    }

    internal void BodiesChanged() { if (!IsBuilt) _dirty = true; }

    /// <summary>A body's shapes and centre of mass were rebuilt: a joint on it is made again at this step.</summary>
    internal void BodyRebuilt(PhysicsBody body)
    {
        if (!IsBuilt || body != connectedBody && body.SceneObject != SceneObject) return;
        Teardown();
        _dirty = true;
    }

    internal void BodyGoing(PhysicsBody body)
    {
        if (!IsBuilt) return;
        if (body == connectedBody || body.SceneObject == SceneObject)
        {
            Teardown();
            _dirty = true;
        }
    }

    internal void PreStep(float dt)
    {
        if (_dirty) TryBuild();
        if (IsBuilt) OnPreStep(dt);
    }

    void TryBuild()
    {
        var own = Body;
        if (own?.Sim == null) return;
        if (connectedBody != null && (connectedBody.IsDestroyed || connectedBody.Sim == null)) return;
        _dirty = false;
        var world = _physics.Sim;
        var b1 = connectedBody?.Sim ?? world.NullBody;
        var b2 = own.Sim;
        if (b1 == b2) return;
        // The constraints take their frames from the bodies' poses: build with this body at rest, then put it back.
        var livePosition = b2.Position;
        var liveOrientation = b2.Orientation;
        // Taken now, the rest frame is the present pose: nothing to move (moving a body drops its contacts).
        bool atRest = !_hasRest;
        if (atRest) TakeRestFrom(own.Position, own.Rotation);
        RestPose(out var restPosition, out var restRotation);
        var t = Transform;
        var scaledAnchor = Vector3.Transform(t.TransformPoint(anchor) - t.Position, Quaternion.Inverse(t.Rotation));
        var worldAnchor = restPosition + Vector3.Transform(scaledAnchor, restRotation);
        if (!atRest)
        {
            b2.Position = ToJ(restPosition + Vector3.Transform(own.CenterOfMass, restRotation));
            b2.Orientation = ToJUnit(restRotation);
        }
        Vector3 worldConnected;
        if (autoConfigureConnectedAnchor)
        {
            worldConnected = worldAnchor;
            connectedAnchor = connectedBody != null ? connectedBody.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        }
        else worldConnected = connectedBody != null ? connectedBody.Transform.TransformPoint(connectedAnchor) : connectedAnchor;

        LocalAnchor1 = Vector3.Transform(worldConnected - ToN(b1.Position), Quaternion.Inverse(ToN(b1.Orientation)));
        LocalAnchor2 = Vector3.Transform(worldAnchor - ToN(b2.Position), Quaternion.Inverse(ToN(b2.Orientation)));
        Build(world, b1, b2, worldAnchor, worldConnected);
        if (!atRest)
        {
            b2.Position = livePosition;
            b2.Orientation = liveOrientation;
        }

        if (!enableCollision && connectedBody != null)
        {
            _physics.Filter.IgnoreBodies(b1, b2, true);
            _bodiesIgnored = true;
            _ignoredA = b1; _ignoredB = b2;
            RemoveContacts(world, b1, b2);
        }
    }

    static void RemoveContacts(Jitter2.World world, RigidBody a, RigidBody b)
    {
        foreach (var sa in a.Shapes)
            foreach (var sb in b.Shapes)
            {
                if (world.GetArbiter(sa.ShapeId, sb.ShapeId, out var arb)) world.Remove(arb);
                if (world.GetArbiter(sb.ShapeId, sa.ShapeId, out arb)) world.Remove(arb);
            }
    }

    /// <summary>Creates the constraints; anchors are world points of each body at build time.</summary>
    internal abstract void Build(Jitter2.World world, RigidBody body1, RigidBody body2, Vector3 anchor2World, Vector3 anchor1World);

    internal virtual void OnPreStep(float dt) { }

    /// <summary>Linear impulse of the positional part in the last step, for breaking.</summary>
    internal abstract Vector3 LinearImpulse { get; }
    internal virtual Vector3 AngularImpulse => Vector3.Zero;

    internal void PostStep(float dt)
    {
        if (!IsBuilt || dt <= 0f) return;
        bool breaks = float.IsFinite(breakForce) && LinearImpulse.Length() / dt > breakForce
                      || float.IsFinite(breakTorque) && AngularImpulse.Length() / dt > breakTorque;
        if (breaks)
        {
            Teardown();
            SceneObject.Destroy(this);
            return;
        }
        OnPostStep();
    }

    internal virtual void OnPostStep() { }

    /// <summary>Current world positions of the two anchors (connected side first).</summary>
    protected void AnchorsNow(out Vector3 a1, out Vector3 a2)
    {
        var b1 = Parts[0].Body1;
        var b2 = Parts[0].Body2;
        a1 = ToN(b1.Position) + Vector3.Transform(LocalAnchor1, ToN(b1.Orientation));
        a2 = ToN(b2.Position) + Vector3.Transform(LocalAnchor2, ToN(b2.Orientation));
    }

    internal void Teardown()
    {
        if (_physics == null) return;
        foreach (var c in Parts) if (c.IsValid) _physics.Sim.Remove(c);
        Parts.Clear();
        if (_bodiesIgnored)
        {
            _physics.Filter.IgnoreBodies(_ignoredA, _ignoredB, false);
            _bodiesIgnored = false;
            _ignoredA = _ignoredB = null;
        }
        OnTeardown();
    }

    internal virtual void OnTeardown() { }
}

/*
 * Holds the parent and child links of the scene graph and turns local poses into world matrices
 * and rotations. Writes store local values and end in Invalidate, which marks the subtree dirty;
 * world reads go through Refresh, which rebuilds from the parent's values only when needed.
 * Setters of world values first convert into the parent's space. SetParent keeps the parent link,
 * the child lists and the scene's root list in step, then has the world recompute activity, which
 * may run callbacks.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. The world matrix is cached and invalidated
/// down the subtree on change, since transforms are read far more often than written.
/// +X is right, +Y is up, +Z is forward; Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> ChildList = new();
    Transform _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read builds the matrix from the local values.
    /// </summary>
    bool _dirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; lets readers cache derived data.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped when the tree at or below this transform changes shape: a child added, removed or reordered, an object
    /// renamed, a component added or removed. Lets what is bound to a rig by path tell that it must look again.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>
    /// Walks up to the root, so a reader can watch one transform's version and notice a change
    /// anywhere below it.
    /// </summary>
    internal void HierarchyChanged()
    {
        for (var t = this; t != null; t = t._parent) t.HierarchyVersion++;
    }

    public Transform Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    /// <summary>
    /// A root has no parent list, so its index comes from the scene's root list; without a scene
    /// the result is 0.
    /// </summary>
    public int SiblingIndex => _parent?.ChildList.IndexOf(this) ?? (SceneObject.Scene?.RootList.IndexOf(SceneObject) ?? 0);

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Invalidate(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Invalidate(); } }
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(_localRotation); set => LocalRotation = Rotations.FromEuler(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the local part is the parent's inverse multiplied
        // on the left; the reverse order would give a different rotation.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.FromEuler(value); }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Rotations.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    /// <summary>Both at once: the subtree is invalidated once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The fields are written directly, because going through the property setters would
        // invalidate the subtree for each. The conversions match those of Position and Rotation.
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        Invalidate();
    }
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        // Multiplying on the left turns about the world axes, on the right about the object's own
        // axes.
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = _localRotation * q;
    }
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, up);
    }

    public bool IsChildOf(Transform ancestor)
    {
        // The walk starts at this transform, so it counts as its own child. SetParent relies on
        // that to refuse parenting an object to itself.
        for (var t = this; t != null; t = t._parent) if (t == ancestor) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty and "." parts stay on the current transform: "A//B" equals "A/B", and an empty
            // path returns this transform.
            if (part.Length == 0 || part == ".") continue;
            Transform next = null;
            // The first child with the name is taken and never reconsidered: if two children are
            // named A and only the second has B, "A/B" returns null.
            foreach (var c in t.ChildList) if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // The world pose must be read before the links change, since afterwards it would be
        // computed from the new parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // The old parent chain is notified here, because the later HierarchyChanged call climbs
        // only the new one.
        if (_parent != null) { _parent.ChildList.Remove(this); _parent.HierarchyChanged(); }
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);
        HierarchyChanged();

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the product unchanged: a world scale of 2
            // under a parent scaled 4 becomes a local 0.5.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
        }
        Invalidate();
        // The new parent may be active where the old one wasn't, or the reverse. This comes last
        // so that callbacks see the finished links and pose.
        if (World.Current != null) World.Current.RefreshActive(SceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.ChildList;
        // Only children are reordered; for a root the call does nothing.
        if (list == null) return;
        list.Remove(this);
        // The clamp uses the count after removal, so the largest index means the end: of three
        // children two remain, and int.MaxValue becomes 2.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Hangs a freshly built (dormant) object under a parent: no events, no activation pass.</summary>
    internal void AttachBuiltToParent(Transform parent)
    {
        // Expects an object that has no parent and isn't in a root list, since nothing is removed
        // from an old place. The scene is set on this object alone, not on its children.
        parent.ChildList.Add(this);
        _parent = parent;
        _dirty = true;
        parent.HierarchyChanged();
        SceneObject.Scene = parent.SceneObject.Scene;
    }

    /// <summary>
    /// A parent scale near zero can't be divided out, so the value is returned unchanged instead of
    /// becoming infinite or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Descends even when already dirty, because Version has to move on every change for readers
    /// that compare it.
    /// </summary>
    void Invalidate()
    {
        _dirty = true;
        Version++;
        var list = ChildList;
        for (int i = 0; i < list.Count; i++) list[i].Invalidate();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, then rotation, then
        // translation, and after that the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null) { _world = local; _worldRotation = _localRotation; }
        else
        {
            _world = local * _parent.LocalToWorld;
            // Quaternions compose the other way round from the matrices, with the parent on the
            // left. Normalizing stops rounding errors from growing down a deep tree.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}

using System.Numerics;

namespace Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy. Left-handed, y up, z
/// forward; Euler angles in degrees (z, then x, then y), read back in [0, 360). Children are kept in sibling
/// order, which is also draw and hit-test order for UI.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // The inverse of the matrix, kept while the matrix stands: writing the world poses of several children
    // (the bones of a ragdoll) inverts their parent's matrix once.
    private Matrix4x4 _worldToLocal;
    private bool _worldToLocalValid;
    // The matrix is stale (_worldDirty) or the position and rotation are too (_poseDirty). The pose can be read
    // without the matrix: physics reads only position and rotation of what moved, and the matrix is built when
    // something asks for it. A stale pose always comes with a stale matrix, and a transform whose pose is stale
    // has every descendant wholly stale.
    private bool _worldDirty = true;
    private bool _poseDirty = true;
    private bool _worldIsIdentity = true;

    /// <summary>Increases whenever this transform's world pose may have changed (for caches of renderers and bodies).</summary>
    public int Version { get; private set; }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;

    public Transform(SceneObject owner) => SceneObject = owner;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The children as the list itself, for walks that must not box an enumerator.</summary>
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    // ---------------- local pose ----------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Rotations.NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>
    /// Writes both fields before one MarkDirty, so Version rises once and the change hook runs
    /// once, where the two setters would do so twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Rotations.NormalizeSafe(rotation);
        MarkDirty();
    }

    // ---------------- world pose ----------------

    /// <summary>Scale, then rotation, then translation, composed directly (the same values as multiplying the three matrices).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            Vector3 s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    /// <summary>Local-to-world matrix in row-vector form: <c>world = Vector3.Transform(local, LocalToWorld)</c>.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_worldDirty) Recompute();
            if (!_worldToLocalValid)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _worldToLocalValid = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_poseDirty) RecomputePose();
            return _worldPosition;
        }
        set
        {
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_poseDirty) RecomputePose();
            return _worldRotation;
        }
        set
        {
            // The inverse of the parent's rotation cancels what Recompute multiplies back in:
            // parent * (inverse(parent) * value) gives value.
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies the local scales up the chain axis by axis and ignores rotation. A local
            // scale of 2 under a parent of 3 reads 6.
            Vector3 s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = Rotations.NormalizeSafe(rotation);
            MarkDirty();
            return;
        }
        _localPosition = _parent.InverseTransformPoint(position);
        _localRotation = Rotations.NormalizeSafe(Quaternion.Inverse(_parent.Rotation) * rotation);
        MarkDirty();
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec3.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vec3.Up, Rotation);
        // The new rotation is built from the world up axis and the value alone, so the earlier
        // heading is not kept. Right works the same way.
        set => Rotation = Rotations.FromToRotation(Vec3.Up, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vec3.Right, Rotation);
        set => Rotation = Rotations.FromToRotation(Vec3.Right, value);
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors rotation and
    /// scale. For an unrotated root at (5,0,0) with scale 2, the input (1,0,0) becomes (7,0,0),
    /// (1,0,0) and (2,0,0) in turn.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // A Self delta is turned by the rotation but not scaled, so its length is in world units:
        // moving by 1 along z covers 1 unit even at scale 2.
        if (space == Space.World) Position += delta;
        else Position += TransformDirection(delta);
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // In a quaternion product the right factor acts first. Putting q on the right turns about
        // the object's own axes; putting it on the left, as in the World case, turns about the
        // world axes.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns and moves the transform about a world point and axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same q so it keeps its
        // facing relative to the point. Half a turn about y around the origin takes (1,0,0) to
        // (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vec3.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 d = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vec3.Up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    // ---------------- hierarchy ----------------

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves the object under a new parent (null: to the scene root), keeping its world pose or its local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        // Also covers null for a transform that has no parent: a dormant root stays dormant, since
        // nothing below runs.
        if (parent == _parent) return;
        // Walks up from the new parent before anything changes, so a refused move leaves the
        // hierarchy untouched. A cycle would make the loops that follow _parent run forever.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of itself or of its children.");
        if (SceneObject.IsDestroyed) return;

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        // The world pose must be read before detaching, because it depends on the old parent.
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        // Read before detaching too, since Scene is looked up through the current root. A child of
        // a dormant tree gets null here, so moving it to the root puts it in the running scene if
        // there is one.
        Scene? oldWorld = SceneObject.Scene;
        DetachFromParent();
        if (parent != null) AttachToParent(parent, parent._children.Count);
        else (oldWorld ?? Runtime.CurrentOrNull?.Scene)?.AttachRootRaw(SceneObject);

        if (worldPositionStays)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides the old world scale by the new parent's: 6 under a parent of 3 becomes 2. On
            // an axis where the parent's scale is 0 the world value is kept, which avoids dividing
            // by zero. The field is written directly because SetPositionAndRotation marks the
            // transform dirty.
            _localScale = new Vector3(
                parentScale.X != 0 ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0 ? scale.Y / parentScale.Y : scale.Y,
                parentScale.Z != 0 ? scale.Z / parentScale.Z : scale.Z);
            SetPositionAndRotation(pos, rot);
        }
        // Needed when the local pose is kept and the parent is null: the world pose has changed,
        // yet no step above has marked it.
        MarkDirty();
        // Comes last so that activation is worked out from the finished hierarchy and pose.
        SceneActivation.Refresh(SceneObject);
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes the child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it is true for the transform itself.
        for (var t = this; t != null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        var scene = SceneObject.RootScene;
        // A dormant root has no sibling list and reports 0.
        return scene?.RootList.IndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent._children;
            list.Remove(this);
            // Clamped after the removal, so the index is the final position. With three children,
            // asking for 5 clamps to 2, the last place; SetAsLastSibling relies on this with
            // int.MaxValue.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.OnChildrenChanged();
        }
        else if (SceneObject.RootScene is { } scene)
        {
            var list = scene.RootList;
            list.Remove(SceneObject);
            list.Insert(Math.Clamp(index, 0, list.Count), SceneObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            Transform? next = null;
            // Each path part is matched against direct children only, and the first in sibling
            // order wins when names repeat. "a/b" finds b under a child a; "b" alone does not.
            foreach (var c in t._children)
                if (c.Name == part) { next = c; break; }
            t = next;
        }
        return t;
    }

    /// <summary>Path of names from the root, separated by '/'.</summary>
    public string FullName
    {
        get
        {
            var parts = new Stack<string>();
            // Pushed from this transform up to the root; the stack enumerates in reverse, so the
            // root's name comes first. Find starts below its own transform, so it expects a path
            // without that transform's name.
            for (var t = this; t != null; t = t._parent) parts.Push(t.Name);
            return string.Join("/", parts);
        }
    }

    /// <summary>
    /// Expects a transform already detached from any former parent: it neither removes it from an
    /// old list nor checks for cycles.
    /// </summary>
    internal void AttachToParent(Transform parent, int index)
    {
        _parent = parent;
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        parent.OnChildrenChanged();
        MarkDirty();
    }

    /// <summary>
    /// Leaves the cached world pose unmarked, so the caller has to mark it dirty after placing the
    /// transform.
    /// </summary>
    internal void DetachFromParent()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.OnChildrenChanged();
            _parent = null;
        }
        else
        {
            SceneObject.RootScene?.DetachRoot(SceneObject);
        }
    }

    /// <summary>Called when a child is added, removed or reordered (UI layout listens).</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>Called when this transform's local values change (UI layout listens).</summary>
    protected virtual void OnLocalChanged() { }

    /// <summary>Copies the local pose and kind-specific data from another transform (used when cloning).</summary>
    protected internal virtual void CopyFrom(Transform source)
    {
        // Parent, children and owner stay as they are; only the pose is taken over.
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    protected void MarkDirty()
    {
        Version++;
        OnLocalChanged();
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (_poseDirty) return;
        _worldDirty = _poseDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirtyFromParent();
    }

    private void MarkWorldDirtyFromParent()
    {
        Version++;
        if (_poseDirty) return;
        _worldDirty = _poseDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirtyFromParent();
    }

    /// <summary>
    /// Brings the world position and rotation up to date. At the top of the hierarchy or under a parent whose
    /// world matrix is the identity the position is the local one, so the matrix is left for whoever needs it;
    /// deeper down the matrix is built. Either way the values are the ones <see cref="Recompute"/> gives.
    /// </summary>
    private void RecomputePose()
    {
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            if (_parent._worldDirty) _parent.Recompute();
            if (!_parent._worldIsIdentity)
            {
                Recompute();
                return;
            }
            _worldPosition = _localPosition;
            var parentRotation = _parent._worldRotation;
            _worldRotation = Rotations.NormalizeSafe(parentRotation.IsIdentity ? _localRotation : parentRotation * _localRotation);
        }
        _poseDirty = false;
    }

    private void Recompute()
    {
        Matrix4x4 local = LocalMatrix;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Under an unmoved, unscaled parent (a level's root) the world pose is the local one.
            if (_parent._worldDirty) _parent.Recompute();
            _localToWorld = _parent._worldIsIdentity ? local : local * _parent._localToWorld;
            var parentRotation = _parent._worldRotation;
            _worldRotation = Rotations.NormalizeSafe(parentRotation.IsIdentity ? _localRotation : parentRotation * _localRotation);
        }
        _worldPosition = _localToWorld.Translation;
        _worldIsIdentity = _localToWorld.IsIdentity;
        _worldToLocalValid = false;
        _worldDirty = _poseDirty = false;
    }

    public override string ToString() => Name;
}

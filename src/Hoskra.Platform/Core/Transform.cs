/*
 * Keeps a tree of placements in which the local position, rotation and scale are the stored truth
 * and the world matrix and rotation are derived from them. Setters that take world values convert
 * them into the parent's space and store the local result. A change goes down the tree through
 * MarkDirty, which flags the caches as out of date; a later world read goes up through Refresh,
 * which brings the parents up to date first. SetParent and AttachSilently keep the parent link and
 * the child list in step.
 */
using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are cached
/// and recomputed lazily when this transform or one of its parents changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read computes the cache from the local values.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Bumped on every change of this transform's world placement; renderers use it to cache.</summary>
    public int Version { get; private set; }

    public SceneObject SceneObject { get; }

    internal Transform(SceneObject owner) => SceneObject = owner;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public string Name => SceneObject.Name;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalised on the way in, so repeated products such as those in Rotate do not drift from
    /// unit length.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => GameMath.ToEuler(_localRotation);
        set => LocalRotation = GameMath.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // Without a parent, world and local space are the same; otherwise the inverse of the
            // parent's matrix brings the point into its space.
            if (_parent == null) LocalPosition = value;
            else { Matrix4x4.Invert(_parent.LocalToWorld, out var inv); LocalPosition = Vector3.Transform(value, inv); }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => GameMath.ToEuler(Rotation);
        set => Rotation = GameMath.Euler(value);
    }

    public Vector3 LossyScale
    {
        // Multiplies the local scales component by component up to the root, leaving rotations
        // out: a local (1, 3, 1) under a parent of (2, 2, 2) gives (2, 6, 2).
        get { var s = _localScale; for (var p = _parent; p != null; p = p._parent) s *= p._localScale; return s; }
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = GameMath.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Only rotates, so unlike TransformPoint the result ignores position and scale and keeps its
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = GameMath.Euler(eulerDegrees);
        // The side of the product picks the axes: q on the left turns about the world's axes, q on
        // the right about the transform's own.
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = _localRotation * q;
    }
    public void LookAt(Vector3 worldPoint) => Rotation = GameMath.LookRotation(worldPoint - Position);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // Climbs from the new parent to its root, before anything is changed, so a refused call
        // leaves the tree as it was.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // Read before the link changes, since these values depend on the old parent.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            if (parent == null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                _localPosition = Vector3.Transform(pos, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // Divides out the new parent's scale: world 6 under a parent of 2 becomes 3. An
                // axis where the parent's scale is 0 gets 0 instead of a division by zero.
                _localScale = new Vector3(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y, ps.Z == 0 ? 0 : scale.Z / ps.Z);
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Links without keeping the world placement, checking for cycles or calling OnParentChanged.
    /// It does not leave an earlier parent's child list, so the transform must have no parent yet.
    /// </summary>
    internal void AttachSilently(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                Transform? next = null;
                // The first child with a matching name is taken, with no return to a sibling of
                // the same name if a later part is missing.
                foreach (var c in t!._children) if (c.Name == part) { next = c; break; }
                if (next == null) return null;
                t = next;
            }
            return t;
        }
        // Direct children win over deeper matches; only then is each child's subtree searched in
        // order.
        foreach (var c in _children) if (c.Name == name) return c;
        foreach (var c in _children) { var r = c.Find(name); if (r != null) return r; }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it also counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes each child from this list.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    private void MarkDirty()
    {
        Version++;
        // Descendants are visited even when this one is already dirty, so their Version rises with
        // each change.
        if (_dirty) { foreach (var c in _children) c.MarkDirty(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left here, so scale applies first, then rotation, then
        // translation, and the parent's matrix last.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null) { _localToWorld = local; _worldRotation = _localRotation; }
        else { _localToWorld = local * _parent.LocalToWorld; _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation); }
        _dirty = false;
    }
}

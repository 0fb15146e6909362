/*
 * Keeps a tree of object placements and works out world values on demand. Local setters store
 * their value and call MarkDirty, which flags the subtree; world getters call Refresh, which
 * refreshes the parent first and then rebuilds the cached matrix, position and rotation. World
 * setters convert their value through the parent and store it as a local one. SetParent and
 * SetSiblingIndex edit the tree itself and report the change to the object's scene, if it has one.
 */
using System.Numerics;

namespace PedalPeak.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily when this transform or an ancestor changes. Axes: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>
    /// These three caches match the local values only while _dirty is false, so read them through
    /// the properties, which call Refresh.
    /// </summary>
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Vector3 _worldPosition;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    /// <summary>Bumped on every change here or above; renderers compare it to skip unchanged work.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public string Name => Object.Name;
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, not a copy: reparenting or reordering a child inside a foreach over
    /// it makes the loop throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent == null ? this : _parent.Root;

    /// <summary>
    /// A root has no parent list to search, so its scene gives the index; without a scene it is 0.
    /// </summary>
    public int SiblingIndex => _parent == null ? Object.Scene?.RootIndexOf(Object) ?? 0 : _parent._children.IndexOf(this);

    /// <summary>Moves this transform to another place among its parent's children (later ones draw on top).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        // The index counts places after the removal: with A, B, C, moving A to 1 gives B, A, C.
        // Clamping to the shortened list sends 99 to the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Object.Scene?.HierarchyChanged();
    }

    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        // Walks up from the new parent before anything is changed, so a refused move leaves the
        // tree intact. It also catches a transform given itself as parent.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform can't become its own descendant.");

        // Read before _parent changes, since all three depend on the old chain of ancestors.
        Vector3 worldPos = Position; Quaternion worldRot = Rotation; Vector3 lossy = LossyScale;
        var oldScene = Object.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(Object);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Object.Scene != oldScene) Object.MoveToScene(parent.Object.Scene);
        }
        else Object.Scene?.AddRoot(Object);

        if (keepWorld)
        {
            // The setters convert through the new parent, so _parent must already be switched
            // here.
            Position = worldPos;
            Rotation = worldRot;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            }
            else _localScale = lossy;
        }
        // Needed even without keepWorld: the same local values give another world placement under
        // the new parent. It also covers _localScale, written above without its setter.
        MarkDirty();
        // Moving between two parents changes the drawing order of the interface and what lookups find.
        Object.Scene?.HierarchyChanged();
        Object.ParentChanged();
    }

    /// <summary>
    /// Keeps a scale finite under a flattened parent: 6 under 2 gives 3, but 6 under 0 stays 6.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalizing on each store keeps repeated Rotate calls from drifting off unit length.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360); applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(_localRotation); set => LocalRotation = Rotations.FromEuler(value); }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.FromEuler(value); }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                // Undoes the parent's placement: with an unrotated, unscaled parent at (10, 0, 0),
                // world (12, 0, 0) becomes local (2, 0, 0).
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Refresh computes parent * local, so the parent's inverse goes on the left to cancel it.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    /// <summary>
    /// Uses the rotation alone, so position and scale don't affect a direction, unlike
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The new turn is the right-hand factor, so it is about the transform's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        // A target at the transform's own position gives no direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Finds a descendant by a "/"-separated path of names, e.g. "root/Hips".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            // Takes the first child with an exactly equal name and never backtracks: a later
            // sibling of the same name isn't tried if the rest of the path fails.
            foreach (var c in t._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        // A match deep under the first child wins over a direct second child. The transform itself
        // isn't tested.
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Starts with the root's own name, whereas Find expects a path that starts at a child.
    /// </summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    void MarkDirty()
    {
        // Refresh cleans a parent before its child, so below a dirty transform everything is dirty
        // already and the walk can stop.
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        foreach (var c in _children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so scale acts first and translation last: x = 1 with
        // scale 2 and offset 5 gives 7.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            // Quaternion products apply the right factor first, hence the reverse order to the
            // matrix line above.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldPosition = _localToWorld.Translation;
        _dirty = false;
    }
}

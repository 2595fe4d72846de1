/*
 * Stores a position, rotation and scale relative to the parent, and works out the world matrix,
 * position and rotation from them only when they are read. Setters change the local fields,
 * converting world values through the parent first, and call MarkDirty, which flags the subtree;
 * world getters call Refresh, which recomputes the flagged chain from the top down. This relies on
 * a clean transform having only clean ancestors, so a change to a local field or to the parent
 * must end in MarkDirty. SetParent also keeps the child lists and the scene's root list in step
 * with the parent link.
 */
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Position, rotation and scale of a game object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Starts true so that the first world read computes the cached values below, which hold only
    /// while this is false.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Deepest hierarchy allowed: a root is at depth 1. Walks of the hierarchy are iterative, so depth
    /// costs time, never the stack; the cap keeps that time bounded.</summary>
    public const int MaxDepth = 512;

    /// <summary>
    /// Scratch list for Refresh, one per thread. An initializer would run for one thread only, so
    /// Refresh creates it on demand.
    /// </summary>
    [ThreadStatic] private static List<Transform>? _walk;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and colliders compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : GameObject.Scene?.RootIndex(GameObject) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        // The index counts positions after the removal: in A, B, C, moving A to 1 gives B, A, C.
        // The clamp turns int.MaxValue into the last place.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        // Goes through the parent's inverse matrix, so the stored local value already allows for
        // the parent's scale, rotation and position.
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // The inverse cancels the parent's turn: under a parent turned 90 degrees about Y, asking
        // for that same world rotation stores the identity.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; the identity is returned then, and
    /// InverseTransformPoint gives its input back unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Only rotates, so the length is kept; TransformVector also applies scale, and TransformPoint
    /// adds the translation too.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product applies first, so q on the left turns
        // about the world axes and q on the right about the transform's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPoint, Vector3? up = null)
    {
        var dir = worldPoint - Position;
        // Within about a millionth of a unit there is no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under <paramref name="parent"/>; keeps the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this) throw new InvalidOperationException("A transform cannot be its own parent.");
        // Walking up from the new parent finds a cycle before anything changes. These checks all
        // come ahead of the first edit, so a refused move leaves the hierarchy intact.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");
        if (ReferenceEquals(parent, _parent)) return;
        // The deepest level after the move is the parent's depth plus the levels moved: a
        // two-level subtree fits under depth 510 (512), a three-level one does not.
        if (parent != null && parent.Depth + Height() > MaxDepth)
            throw new InvalidOperationException($"Parenting '{GameObject.Name}' there would nest the hierarchy deeper than {MaxDepth}.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // The world pose must be read while the old parent is still linked, since the getters work
        // through it.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var scene = GameObject.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else scene?.RemoveRoot(GameObject);

        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            // Writes the fields directly, leaving the single MarkDirty below to flag the subtree
            // once all three are set.
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of world scale 4 becomes local 0.5. Div returns the
            // world value unchanged where the parent's scale is practically zero.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by "/" path of child names, relative to this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child with the name wins and the search does not come back to try a later
            // namesake. Empty parts are dropped, so an empty path returns this transform.
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The "/" path from the root to this transform.</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var t = this; t != null; t = t._parent) names.Add(t.GameObject.Name);
            names.Reverse();
            return string.Join("/", names);
        }
    }

    /// <summary>1 for a root, one more per ancestor.</summary>
    public int Depth
    {
        get
        {
            int d = 0;
            for (var t = this; t != null; t = t._parent) d++;
            return d;
        }
    }

    /// <summary>Levels in this transform's subtree: 1 without children.</summary>
    private int Height()
    {
        int height = 0;
        var level = new List<Transform> { this };
        var next = new List<Transform>();
        // Goes level by level, swapping two lists, so the number of passes is the height.
        while (level.Count > 0)
        {
            height++;
            next.Clear();
            foreach (var t in level) next.AddRange(t._children);
            (level, next) = (next, level);
        }
        return height;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so it returns true when asked about itself.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from the list.
        foreach (var c in _children.ToArray()) c.SetParent(null);
    }

    private void MarkDirty()
    {
        // a dirty transform's descendants are dirty already (they refresh through it)
        Version++;
        if (_dirty) return;
        _dirty = true;
        if (_children.Count == 0) return;
        var stack = new Stack<Transform>(_children);
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            c.Version++;
            // A dirty child's own descendants are dirty already, so the walk stops there. Its
            // Version has still been raised just above.
            if (c._dirty) continue;
            c._dirty = true;
            foreach (var g in c._children) stack.Push(g);
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // a clean transform has clean ancestors: refresh the dirty chain from its top down
        var chain = _walk ??= new List<Transform>();
        chain.Clear();
        // Stops at the first clean ancestor, whose cached values can be used as they are.
        for (var t = this; t != null && t._dirty; t = t._parent) chain.Add(t);
        for (int i = chain.Count - 1; i >= 0; i--) chain[i].RefreshSelf();
        // Emptied so that the per-thread list does not keep transforms alive.
        chain.Clear();
    }

    private void RefreshSelf()
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reads the parent's cached fields without refreshing them, so the parent must be done
            // first. Local (1,0,0) under an unrotated parent at (10,0,0) with scale 2 lands at x =
            // 1 * 2 + 10 = 12.
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _worldPosition = _localToWorld.Translation;
        _dirty = false;
    }

    /// <summary>
    /// Edits the list only: the child's own parent link, its dirty flag and the scene's roots stay
    /// as they were, unlike with SetParent.
    /// </summary>
    internal void RemoveChildInternal(Transform child) => _children.Remove(child);
}

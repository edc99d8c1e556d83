/*
 * Keeps a tree of placements: local values are stored, and world values are derived from them
 * through the parent chain. The world matrix is cached behind a dirty flag; setters and tree
 * changes call Invalidate, which marks the whole subtree, and the next read rebuilds the matrix
 * from the parent's. A transform without a parent is listed among its scene's roots by node, while
 * a child sits in its parent's list, so reparenting must update both sides. Code that writes the
 * backing fields directly has to call Invalidate itself afterwards.
 */
using System.Numerics;

namespace Moonshell.Engine.Core;

/// <summary>
/// Placement of a node: local position, rotation and scale relative to its parent, and the ordered
/// children. World space is left-handed (x right, y up, z forward); matrices are System.Numerics'
/// row-vector form, so a point maps as <c>Vector3.Transform(p, LocalToWorldMatrix)</c>.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// A dirty transform must not have clean descendants, since a clean one returns its cached
    /// matrix without looking at its parent.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>Bumped whenever this transform's world placement may have changed.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>
    /// The setter converts into the parent's space: under an unrotated, unscaled parent at
    /// (10,0,0), setting (12,0,0) stores a local (2,0,0).
    /// </summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    /// <summary>
    /// A quaternion product applies its right factor first, so the local rotation stands on the
    /// right here, whereas row-vector matrices put the local one on the left. The getter climbs the
    /// parents on each read; it is not cached.
    /// </summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Reading the parent's property refreshes any dirty ancestors on the way.
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, for example with a zero scale on one axis, yields the
    /// identity.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// This is the live list, not a copy. Reparenting or reordering children while enumerating it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// A transform counts as a child of itself, which is how SetParent also refuses to parent a
    /// node under itself. Null gives false.
    /// </summary>
    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The checks come before any change, so a refused parent leaves the tree as it was. The
    /// current parent is a no-op that keeps the sibling order.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException("Cannot parent under a destroyed node.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // The hook and the three world reads must precede the unlinking, because they depend
            // on the old parent.
            OnParentChanging();
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is null) Node.Scene.RemoveRoot(Node);
        else _parent._children.Remove(this);
        HierarchyVersion.Bump();

        _parent = parent;
        if (parent is null)
        {
            Node.Scene = SceneManager.SceneForNewNode();
            Node.Scene.AddRoot(Node);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Node.Scene);
        }

        if (worldPositionStays)
        {
            // Writes the fields rather than the properties, so the subtree is invalidated once,
            // below, not three times.
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            // Scale is divided per axis: a world scale of 6 under a parent scale of 2 becomes 3.
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // Needed even when the local values are kept, since a new parent alone changes the world
        // placement.
        Invalidate();
        OnParentChanged(worldPositionStays);
        Node.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world scale is kept as the local one
    /// instead of becoming infinite or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    private void SetSceneRecursive(Scene scene)
    {
        Node.Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Hook for subclasses that cache parent-relative data (rect transforms).</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) { }

    /// <summary>Hook reached before a reparent that keeps the world position, while the old parent still holds.</summary>
    protected virtual void OnParentChanging() { }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return Node.Scene.IndexOfRoot(Node);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null)
        {
            Node.Scene.MoveRoot(Node, index);
            return;
        }
        list.Remove(this);
        // The index counts positions after the removal: moving A to 1 in A, B, C leaves B, C, then
        // gives B, A, C. Clamping turns int.MaxValue into the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        HierarchyVersion.Bump();
        _parent!.OnChildrenReordered();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Hook for subclasses whose drawing or layout follows child order.</summary>
    protected virtual void OnChildrenReordered() { }

    /// <summary>Finds a descendant by slash-separated names, such as "Panel/Title"; active or not.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/Panel//Title" equals "Panel/Title", and "/" returns
            // this transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first match in sibling order is taken without backtracking: with two children
            // named "Panel", the second is not searched even if the first lacks the next name.
            foreach (var c in current._children)
                if (c.Node.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>
    /// Directions are rotated but not scaled or moved; TransformVector below applies scale as well,
    /// and neither uses the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    /// <summary>
    /// A local delta is turned by the world rotation but not scaled, so its length is in world
    /// units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about local axes or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        // On the left, q applies after the current rotation, hence about world axes; on the right
        // it applies first, about local ones.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays.
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(forward, worldUp);
    }

    /// <summary>Bumped by every change of any transform, so caches of world placements know when to look again.</summary>
    internal static int ChangeCount { get; private set; }

    /// <summary>
    /// Recurses even when already dirty, because Version must rise on each change; a node with
    /// three leaf children adds 4 to ChangeCount. Descendants' hooks run before this one's and
    /// during the loop over the child list, so an override must not alter that list.
    /// </summary>
    internal void Invalidate()
    {
        _worldDirty = true;
        Version++;
        ChangeCount++;
        foreach (var c in _children) c.Invalidate();
        OnTransformChanged();
    }

    /// <summary>Hook for subclasses that react to placement changes.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>
    /// Puts the other transform into this one's slot in the parent, keeping the sibling index, and
    /// hands over the children. They must be copied and repointed before the list is cleared.
    /// </summary>
    internal void MoveStateTo(Transform other)
    {
        other._localPosition = _localPosition;
        other._localRotation = _localRotation;
        other._localScale = _localScale;
        other._parent = _parent;
        if (_parent is not null)
        {
            var i = _parent._children.IndexOf(this);
            _parent._children[i] = other;
        }
        other._children.AddRange(_children);
        HierarchyVersion.Bump();
        foreach (var c in _children) c._parent = other;
        _children.Clear();
        _parent = null;
        other.Invalidate();
    }

    internal void DetachForReplacement() => MarkDestroyedByNode();

    /// <summary>
    /// Roots return early, as they have no parent list to leave. The local values stay and nothing
    /// is invalidated.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent is null) return;
        // A destroyed node's children go last first, so the one leaving is usually the last: no search then.
        var siblings = _parent._children;
        var last = siblings.Count - 1;
        if (last >= 0 && siblings[last] == this) siblings.RemoveAt(last);
        else siblings.Remove(this);
        _parent = null;
        HierarchyVersion.Bump();
    }
}

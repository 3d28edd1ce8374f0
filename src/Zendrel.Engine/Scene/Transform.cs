/*
 * Stores the local pose and derives world values from it by going up the parents. The world matrix
 * is cached and rebuilt on demand, and a change to a local value marks the transform and its
 * descendants dirty. SetParent keeps three things in step: the parent link, the parent's child
 * list, and the scene's root list, which holds a transform only while it has no parent. A child
 * destroyed in an open batch loses its parent link at once but stays in the old parent's list
 * until RemoveDestroyedChildren, so walks over children have to check IsDestroyed.
 */
using System.Numerics;

namespace Zendrel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered children.
/// Matrices follow System.Numerics' row-vector convention: a world point is Vector3.Transform(local, LocalToWorldMatrix).
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order, which walks and component order follow.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    /// <summary>
    /// While this is set _localToWorld is stale. A dirty transform has only dirty descendants,
    /// because building a child's matrix first builds its parent's; MarkDirty relies on that.
    /// </summary>
    private bool _dirty = true;

    internal Transform() { }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value);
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

    // While a destroy batch runs, children it destroyed are still listed; these skip them.
    public int ChildCount => HasDestroyedChildren ? _children.Count(static c => !c.IsDestroyed) : _children.Count;

    /// <summary>
    /// The index counts live children only: with A, a destroyed B and C in the list, GetChild(1) is
    /// C.
    /// </summary>
    public Transform GetChild(int index) => HasDestroyedChildren ? _children.Where(static c => !c.IsDestroyed).ElementAt(index) : _children[index];

    /// <summary>
    /// Normally a live view of the list, so copy it before changing children in a loop; during a
    /// batch it is a filtered snapshot.
    /// </summary>
    public IReadOnlyList<Transform> Children => HasDestroyedChildren ? _children.Where(static c => !c.IsDestroyed).ToArray() : _children.AsReadOnly();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized on each write, so repeated small rotations do not drift away from unit
        // length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Angles are worked out from the quaternion and need not read back as written: a pitch of -30
    /// returns as about 330.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Brings the world point into the parent's space. Under an unrotated parent at (10, 0, 0)
        // with scale 2, setting (14, 0, 0) stores (2, 0, 0).
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // The right-hand factor applies first, so the local rotation comes before the parent's.
        // The setter solves the same product for the local part.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // With row vectors the leftmost matrix applies first: scale, then rotation, then
                // translation, then the parent's matrix.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.LocalToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A scale of zero on an axis leaves no inverse; the zero matrix returned instead sends every
    /// point to the origin.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : new Matrix4x4();

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the length is kept, unlike
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Moves this transform under <paramref name="parent"/> (null: a root of the same scene).</summary>
    /// <param name="worldPositionStays">Keep the world pose (true) or the local values (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null)
        {
            if (parent.IsDestroyed) throw new ArgumentException("the new parent is destroyed", nameof(parent));
            // A cycle would make Root and every other walk up the parents run forever.
            if (parent == this || parent.IsChildOf(this))
                throw new ArgumentException($"'{parent.Name}' is inside '{Name}'; an object cannot become its own descendant", nameof(parent));
        }
        // The world pose is only needed when it is kept; working it out is most of the cost of building a copy.
        var (worldPosition, worldRotation, worldScale) = worldPositionStays ? (Position, Rotation, LossyScale) : default;
        // Read before the links change, because Scene is looked up through the current root.
        var scene = SceneObject.Scene;

        // A transform is listed either by its parent or by its scene, so the old listing goes
        // before the new one is made. An object that leaves its parent for null becomes a root of
        // the scene its former root was in.
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.MoveToScene(null);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else SceneObject.MoveToScene(scene);

        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocalMatrix);
            _localRotation = parent == null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            // Divided per axis: a world scale of 6 under a parent whose world scale is 2 becomes
            // 3.
            _localScale = parent == null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }
        // The pose fields were written directly, past the setters, and the parent has changed, so
        // this is needed even when the local values are kept.
        MarkDirty();
        SceneObject.Runtime?.Scenes.HierarchyChanged();
        // Comes last because it compares with the new parent's state and may run hooks, which
        // should find the move complete.
        SceneObject.RefreshActiveInHierarchy();
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names, such as "a/b".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var name in path.Split('/'))
        {
            // Takes the first live child of that name, active or not, and does not go back: "a/b"
            // gives null when the first "a" has no "b", even if a later "a" has one.
            current = current._children.FirstOrDefault(c => c.Name == name && !c.IsDestroyed);
            if (current == null) return null;
        }
        return current;
    }

    public int GetSiblingIndex() => Siblings().IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        siblings.Remove(this);
        // The clamp uses the count after removal, so the largest index is the last place. Moving A
        // to 5 in A, B, C leaves B, C, clamps to 2 and gives B, C, A.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        SceneObject.Runtime?.Scenes.HierarchyChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Relies on the clamp in SetSiblingIndex.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>
    /// A target at this very position gives no direction, and LookRotation then returns the
    /// identity rotation.
    /// </summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp) => Rotation = Rotations.LookRotation(worldPosition - Position, worldUp);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Rotations.FromEuler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathF.PI / 180f);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>
    /// In Self space the offset is rotated but not scaled: one unit forward is one world unit even
    /// for an object scaled by 3.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Every child, destroyed ones not yet removed included, for a copy made before walking them.</summary>
    internal List<Transform> AllChildren => _children;

    internal int IndexOfChild(Transform child) => _children.IndexOf(child);

    /// <summary>This object and its descendants, depth first; inactive subtrees are skipped unless asked for.</summary>
    internal IEnumerable<SceneObject> Subtree(bool includeInactive)
    {
        // Runs lazily, and a node's children are read only once the caller asks for the next
        // object, so callers that change the tree take a list first.
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            yield return t.SceneObject;
            // Pushed in reverse so that the first child is popped first and child order is kept.
            for (var i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }

    /// <summary>
    /// Meets objects in the same order as Subtree, but by recursion and index loops, which need no
    /// iterator or stack on the heap.
    /// </summary>
    internal void CollectComponents<T>(List<T> found, bool includeInactive) where T : class
    {
        var obj = SceneObject;
        if (!includeInactive && !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed) found.Add(match);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectComponents(found, includeInactive);
    }

    /// <summary>Set while children destroyed in a batch are still listed.</summary>
    internal bool HasDestroyedChildren;

    /// <summary>Cuts this transform from its parent without joining a scene (the object is being destroyed);
    /// within a batch the parent drops it when the batch ends.</summary>
    internal void Detach(DestroyBatch? batch)
    {
        if (_parent != null)
        {
            // In an open batch the child stays listed and the parent is noted for one sweep later;
            // removing children singly would search the list each time.
            if (batch is { IsOpen: true }) batch.LeftParent(_parent);
            else _parent._children.Remove(this);
        }
        _parent = null;
        MarkDirty();
    }

    internal void RemoveDestroyedChildren()
    {
        _children.RemoveAll(static c => c.IsDestroyed);
        HasDestroyedChildren = false;
    }

    /// <summary>Copies the local pose of <paramref name="source"/>.</summary>
    internal void CopyLocalPose(Transform source)
    {
        // Writes the fields directly so that the subtree is marked once, not once per value.
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>
    /// This is the actual list, not a copy, and SetSiblingIndex edits it in place. It may still
    /// hold siblings destroyed in the current batch.
    /// </summary>
    private List<Transform> Siblings() =>
        _parent?._children ?? SceneObject.Scene?.RootTransforms ?? throw new InvalidOperationException("object is in no scene");

    private void MarkDirty()
    {
        // Stopping here is sound because the descendants of a dirty transform are dirty already;
        // it keeps repeated pose changes cheap on large trees.
        if (_dirty) return;
        _dirty = true;
        foreach (var child in _children) child.MarkDirty();
    }

    /// <summary>
    /// An axis on which the parent's scale is zero gives 0 instead of infinity or NaN.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}

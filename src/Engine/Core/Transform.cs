using System.Runtime.CompilerServices;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy (parent and ordered children).
/// World values are cached and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public partial class Transform : Component, ISlotted
{
    internal Transform? _parent;
    internal readonly SiblingList<Transform> _children = new();
    // Place among its parent's children, or among its scene's roots.
    int _siblingSlot = -1;
    int _parentSkipsSeen;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    bool _dirty = true;
    // Whether a child may have fresh world values since this transform last marked its children stale: a child
    // refreshing or joining sets it. While it is clear, every child is stale already and marking skips them all.
    bool _freshBelow;
    // Markings that skipped the children, which so did not set the children's hasChanged: each child compares
    // it with the count it saw (_parentSkipsSeen) when its hasChanged was last set or cleared.
    int _skippedMarks;
    bool _hasChanged;
    Matrix4x4 _localToWorld;
    Quaternion _worldRotation;
    Vector3 _lossyScale;
    Matrix4x4 _worldToLocal;
    bool _inverseValid;
    // Counts the times the world values went stale, so what is cached from them (a renderer's box) knows to redo it.
    internal int _worldVersion;

    // Colliders on this object, in the order of its components: they hear when its world values change, to keep
    // the query tree current. Kept here so a moving object need not look through all its components each time.
    internal int _colliders;
    internal Physics.Collider[] _colliderList = Array.Empty<Physics.Collider>();

    // Counts the transforms ever destroyed, in any world: a walk that last found all its transforms alive at a
    // count still current need not read each one's liveness again.
    static long s_removals;

    /// <summary>How many transforms have been destroyed so far.</summary>
    internal static long removals => Volatile.Read(ref s_removals);

    internal override void OnRemovedInternal() => Interlocked.Increment(ref s_removals);

    /// <summary>Set whenever the transform changes; cleared by whoever watches it.</summary>
    public bool hasChanged
    {
        get => _hasChanged || (_parent is { } p && p._skippedMarks != _parentSkipsSeen);
        set
        {
            _hasChanged = value;
            _parentSkipsSeen = _parent?._skippedMarks ?? 0;
        }
    }

    /// <summary>After <see cref="_parent"/> changed: markings of the new parent count from now, and this child may be fresh.</summary>
    internal void JoinedParent()
    {
        if (_parent is not { } p) return;
        _parentSkipsSeen = p._skippedMarks;
        p._freshBelow = true;
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    // Local values -----------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        // Worked out from the quaternion, so the angles read back may differ from those set while
        // meaning the same rotation.
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // World values -----------------------------------------------------------------------------------

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // The parent's inverse matrix undoes its translation, rotation and scale: under an
        // unrotated parent at x = 10 with scale 2, world x = 14 is stored as local x = 2.
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        // Since world = parent * local, the local rotation is the parent's inverse times the world
        // value; the order of the factors matters.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Must come before the test below, as Refresh clears _inverseValid when it recomputes
            // the matrix.
            Refresh();
            // Kept until this transform or one above it changes: children placed in world space read it per write.
            if (!_inverseValid)
            {
                // A matrix without an inverse, as a zero scale gives, yields identity, so points
                // then pass through InverseTransformPoint unchanged.
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseValid = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Replaces the whole rotation by one that turns the X axis onto the value; the previous
        // turn about that axis is not kept.
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        // Writes the fields directly so that the two changes share one MarkDirty.
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so scale does not change the length; TransformVector applies scale too, and
    /// TransformPoint also adds the translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // A Self translation follows this object's axes but is measured in world units: (0, 0, 3)
        // moves it 3 along forward whatever its scale.
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // The right-hand factor acts first, so this turns about the object's own axes, while the
        // left-hand factor in the other branch turns about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Turns the offset from the point, then the line below turns the object by the same
        // amount. With the point at the origin, a half turn about Y takes (2, 0, 0) to (-2, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays as it is.
        if (direction.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // Hierarchy --------------------------------------------------------------------------------------

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: a root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws too.
        // A loop in the chain would make root and the other upward walks run forever.
        for (var t = newParent; t is not null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Must be read before Reparent, while the world values still come from the old parent.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        Hierarchy.Reparent(this, newParent);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                // Expresses the saved world pose in the new parent's space. Scale is divided per
                // axis: world scale 6 under a parent of scale 2 becomes 3.
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Needed in both modes: with worldPositionStays false the local values are unchanged, but
        // the world values now follow another parent.
        MarkDirty();
        OnParentChangedInternal(worldPositionStays);
        Lifecycle.RefreshHierarchy(gameObject);
    }

    /// <summary>After a parent change, before activity is refreshed (rectangle transforms re-anchor here).</summary>
    internal virtual void OnParentChangedInternal(bool worldPositionStays) { }

    /// <summary>
    /// A parent axis of zero scale gives 0 instead of infinity or NaN, which would spread to the
    /// world values below.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        // Roots are listed by game object, not by transform; without a scene the index is 0.
        return gameObject._scene?._roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent._children;
            list.Remove(this);
            // Count is read after the removal, so index is the final position: moving A to 2 in A,
            // B, C leaves B, C and inserts at 2, giving B, C, A. Clamping lets int.MaxValue mean
            // last.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject._scene is { } scene)
        {
            scene._roots.Remove(gameObject);
            scene._roots.Insert(Math.Clamp(index, 0, scene._roots.Count), gameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                // The first match in sibling order wins and there is no going back: if its branch
                // lacks the rest of the path, a later sibling of the same name is not tried.
                if (child.gameObject.name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Goes from the last child so that the indices of those still to detach stay valid as the
        // list shrinks.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    // Cache ------------------------------------------------------------------------------------------

    /// <summary>Notes a change of the local values or the parent: world values go stale here and below.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void MarkDirty()
    {
        _hasChanged = true;
        // Most writes find the world values stale already (nobody read them since the last): nothing to call.
        if (!_dirty) MarkStale();
    }

    void MarkStale()
    {
        _dirty = true;
        _worldVersion++;
        if (_colliders > 0) Physics.PhysicsSystem.OnTransformMoved(this);
        if (!_freshBelow)
        {
            // Every child is stale already (as is all below it): only their hasChanged is owed, read from here.
            _skippedMarks++;
            return;
        }
        // Cleared first: a child refreshed while the children are marked sets it again.
        _freshBelow = false;
        var children = _children;
        if (children.Count == 0) return;
        // Marking changes nothing in the hierarchy: the storage is walked as it stands, holes skipped. The
        // children lie apart on the heap, so all of them start loading before the first (and all below it) is
        // marked.
        var items = children.rawItems;
        int end = Math.Min(children.end, items.Length);
        if (end > 1)
            for (int i = 0; i < end; i++) Prefetch.Object(items[i]);
        for (int i = 0; i < end; i++) items[i]?.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _parent._freshBelow = true;
        }
        _dirty = false;
        _inverseValid = false;
    }

    /// <summary>Whether a marking would walk the children: some child was refreshed since the last one.</summary>
    internal bool marksChildren => _freshBelow;

    /// <summary>
    /// Starts loading what writing the local values reads and writes: the flags a marking checks, the position,
    /// and the rotation and scale after it when they are written too (they lie in that order).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PrefetchLocal(bool rotation, bool scale)
    {
        ref byte last = ref scale ? ref Unsafe.Add(ref Unsafe.As<Vector3, byte>(ref _localScale), Unsafe.SizeOf<Vector3>() - 1)
            : ref rotation ? ref Unsafe.Add(ref Unsafe.As<Quaternion, byte>(ref _localRotation), Unsafe.SizeOf<Quaternion>() - 1)
            : ref Unsafe.Add(ref Unsafe.As<Vector3, byte>(ref _localPosition), Unsafe.SizeOf<Vector3>() - 1);
        Prefetch.Between(ref Unsafe.As<bool, byte>(ref _dirty), ref last);
    }

    /// <summary>
    /// The list number is ignored, as one field is enough for the single sibling list a transform
    /// can be in. The list writes through this reference when it adds, moves or removes the item.
    /// </summary>
    ref int ISlotted.Slot(int list) => ref _siblingSlot;

    // The children's enumerator, so `foreach (Transform child in transform)` works.
    public ChildEnumerator GetEnumerator() => new(_children.GetEnumerator());

    /// <summary>Walks the children in order.</summary>
    public struct ChildEnumerator : IEnumerator<Transform>
    {
        /// <summary>
        /// Must not be readonly: MoveNext would then advance a copy and the loop would never end.
        /// </summary>
        SiblingList<Transform>.Enumerator _inner;

        internal ChildEnumerator(SiblingList<Transform>.Enumerator inner) => _inner = inner;

        public readonly Transform Current => _inner.Current;

        readonly object System.Collections.IEnumerator.Current => _inner.Current;

        /// <summary>
        /// Steps by position over the live list, so detaching the current child inside a loop
        /// shifts the next one into its place and skips it; DetachChildren counts down instead.
        /// </summary>
        public bool MoveNext() => _inner.MoveNext();

        public void Reset() => _inner.Reset();

        public readonly void Dispose() { }
    }
}

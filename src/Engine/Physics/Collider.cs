namespace Engine.Physics;

/// <summary>Base of the physics shapes; trigger contacts are reported to behaviours with the other collider.</summary>
public abstract partial class Collider : Component
{
    static int s_nextId;

    internal readonly int _id = Interlocked.Increment(ref s_nextId);
    internal PhysicsSystem? _system;
    internal int _slot = -1;
    // Query state, kept by the system: the tree leaf and the place in the list to refresh or in the unbounded list.
    internal int _leaf = -1;
    internal int _staleSlot = -1;
    internal int _unboundedSlot = -1;
    bool _watching;
    int _disables;
    [SerializeField] bool _enabled = true;
    [SerializeField, DataName("isTrigger")] bool _isTrigger;

    /// <summary>A trigger reports contacts and never blocks; a contact needs a trigger on at least one side.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _system?.MarkStale(this);
        }
    }

    /// <summary>
    /// A disabled collider takes part in no contact and owes no exit; enabling it inside a zone reports the enter
    /// at the next physics step.
    /// </summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) _disables++;
            _system?.MarkStale(this);
        }
    }

    Rigidbody? _lastBody;

    /// <summary>The rigid body on this object or the nearest one above it, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            // A live body on the collider's own object is always the nearest one: no walk needed.
            var last = _lastBody;
            if (last is not null && last._alive && last._gameObject == _gameObject) return last;
            for (Transform? t = _gameObject?._transform; t is not null; t = t._parent)
            {
                var components = t.gameObject._components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Rigidbody rb && rb._alive)
                    {
                        _lastBody = rb;
                        return rb;
                    }
                }
            }
            _lastBody = null;
            return null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            GetWorldShape(out var shape);
            shape.GetAabb(out var lo, out var hi);
            var b = new Bounds();
            b.SetMinMax(lo, hi);
            return b;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        GetWorldShape(out var shape);
        return shape.ClosestPoint(position);
    }

    /// <summary>True when a ray hits the shape within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        GetWorldShape(out var shape);
        if (!shape.Raycast(ray.origin, ray.direction, maxDistance, out float distance, out var normal)) return false;
        hitInfo = new RaycastHit(this, ray.origin + ray.direction * distance, normal, distance);
        return true;
    }

    /// <summary>The shape in world space, from the transform as it is now.</summary>
    internal void GetWorldShape(out WorldShape shape)
    {
        GetLocalShape(out var local);
        local.Place(transform, out shape);
    }

    /// <summary>The shape as set on the collider, in its object's space.</summary>
    internal abstract void GetLocalShape(out LocalShape shape);

    /// <summary>Takes part in contacts and queries: alive, enabled, and its object active in the hierarchy.</summary>
    internal bool isParticipating
    {
        get
        {
            var go = _gameObject;
            return _enabled && _alive && go is not null && go._alive && go._activeInHierarchy;
        }
    }

    /// <summary>
    /// Takes part in trigger contacts: participating, and neither it nor its object nor any object above is
    /// waiting to be destroyed, so a destroy called from a callback ends its contacts in the same step.
    /// </summary>
    internal bool inContacts
    {
        get
        {
            if (_destroyQueued || !isParticipating) return false;
            for (Transform? t = _gameObject!._transform; t is not null; t = t._parent)
                if (t._gameObject is { _destroyQueued: true }) return false;
            return true;
        }
    }

    /// <summary>Changes whenever the collider or its object is switched off; a contact is valid only while it holds.</summary>
    internal int epoch => _disables + (_gameObject?._deactivations ?? 0);

    internal override void OnAttachedInternal()
    {
        var t = _gameObject!._transform;
        if (t._colliders == t._colliderList.Length) Array.Resize(ref t._colliderList, Math.Max(1, t._colliders * 2));
        t._colliderList[t._colliders++] = this;
        _watching = true;
        PhysicsSystem.ForCurrentWorld()?.Register(this);
    }

    internal override void OnRemovedInternal()
    {
        if (_watching)
        {
            var t = _gameObject!._transform;
            var list = t._colliderList;
            int at = 0;
            while (at < t._colliders && !ReferenceEquals(list[at], this)) at++;
            if (at < t._colliders)
            {
                Array.Copy(list, at + 1, list, at, t._colliders - at - 1);
                list[--t._colliders] = null!;
            }
            _watching = false;
        }
        _system?.Unregister(this);
    }

    /// <summary>Setters of the shape's size and place call this, so queries see the new shape.</summary>
    protected void ShapeChanged() => _system?.MarkStale(this);
}

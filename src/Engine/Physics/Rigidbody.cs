namespace Engine.Physics;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step.</summary>
    Force = 0,
    /// <summary>An instant change of momentum (mass × velocity).</summary>
    Impulse = 1,
}

/// <summary>
/// A body moved by the physics step: its velocity (plus gravity and forces) is integrated every step and written
/// to its transform. There is no contact response; contacts are only reported. A kinematic body is moved by
/// its transform or <see cref="MovePosition"/> alone.
/// </summary>
public sealed class Rigidbody : Component
{
    static int s_nextId;

    // Tells bodies apart in the physics step without holding on to them; never 0, which stands for no body.
    internal readonly int _id = Interlocked.Increment(ref s_nextId);
    internal PhysicsSystem? _system;
    internal int _slot = -1;
    internal Vector3 _force, _impulse;
    internal Vector3? _moveTarget;

    public Vector3 velocity;
    public bool isKinematic;
    public bool useGravity = true;

    /// <summary>Kilograms; forces and impulses are divided by it.</summary>
    public float mass = 1f;

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to <paramref name="target"/> at the next physics step, in place of its own motion.</summary>
    public void MovePosition(Vector3 target) => _moveTarget = target;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) _impulse += force;
        else _force += force;
    }

    float safeMass => MathF.Max(1e-7f, mass);

    internal bool isParticipating
    {
        get
        {
            var go = _gameObject;
            return _alive && go is not null && go._alive && go._activeInHierarchy;
        }
    }

    /// <summary>
    /// One step: constant acceleration over the step is integrated exactly, so a body under gravity alone follows
    /// the ballistic curve at every step.
    /// </summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var t = transform;
        if (_moveTarget is { } target)
        {
            _moveTarget = null;
            t.position = target;
            ClearForces();
            return;
        }
        if (isKinematic)
        {
            ClearForces();
            return;
        }
        var v0 = velocity + _impulse / safeMass;
        var acceleration = _force / safeMass + (useGravity ? gravity : Vector3.Zero);
        ClearForces();
        if (v0 == Vector3.Zero && acceleration == Vector3.Zero)
        {
            velocity = Vector3.Zero;
            return;
        }
        var step = v0 * dt + acceleration * (0.5f * dt * dt);
        // A root body moves in local space directly, which spares rebuilding its matrix just to read it.
        if (t._parent is null) t.localPosition += step;
        else t.position += step;
        velocity = v0 + acceleration * dt;
    }

    void ClearForces()
    {
        _force = Vector3.Zero;
        _impulse = Vector3.Zero;
    }

    // The colliders at and below the body may belong to it, or no longer.
    internal override void OnAttachedInternal()
    {
        PhysicsSystem.ForCurrentWorld()?.Register(this);
        PhysicsSystem.OnSubtreeChanged(_gameObject!._transform);
    }

    internal override void OnRemovedInternal()
    {
        _system?.Unregister(this);
        PhysicsSystem.OnSubtreeChanged(_gameObject!._transform);
    }
}

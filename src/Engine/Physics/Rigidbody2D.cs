/*
 * Moves a transform in the XY plane from velocity, scaled gravity, forces and impulses. AddForce
 * and MovePosition only store requests; the next Integrate call consumes them, and a pending
 * target replaces that step's motion, even for a kinematic body. Attaching registers the body with
 * the current world's physics system, if there is one.
 */
namespace Engine.Physics;

public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}

/// <summary>A 2D body in the XY plane: velocity, gravity and forces integrated at each physics step.</summary>
public sealed class Rigidbody2D : Component
{
    internal PhysicsSystem? _system;
    internal int _slot = -1;
    Vector2 _force, _impulse;
    Vector2? _moveTarget;

    public Vector2 velocity;
    public bool isKinematic;
    public float gravityScale = 1f;

    /// <summary>Kilograms; forces and impulses are divided by it.</summary>
    public float mass = 1f;

    public Vector2 position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var t = transform;
            // Z is read back and kept, so 2D motion never changes depth.
            t.position = new Vector3(value.X, value.Y, t.position.Z);
        }
    }

    public void MovePosition(Vector2 target) => _moveTarget = target;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) _impulse += force;
        else _force += force;
    }

    /// <summary>
    /// The floor keeps the divisions finite when mass is zero or negative.
    /// </summary>
    float safeMass => MathF.Max(1e-7f, mass);

    internal bool isParticipating
    {
        get
        {
            var go = _gameObject;
            return _alive && go is not null && go._alive && go._activeInHierarchy;
        }
    }

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (_moveTarget is { } target)
        {
            _moveTarget = null;
            position = target;
        }
        else if (!isKinematic)
        {
            var v0 = velocity + _impulse / safeMass;
            var acceleration = _force / safeMass + gravity * gravityScale;
            if (v0 != Vector2.Zero || acceleration != Vector2.Zero)
            {
                // Exact for constant acceleration: from rest at -10 with dt 0.1, position changes
                // by -0.05 and velocity becomes -1.
                position += v0 * dt + acceleration * (0.5f * dt * dt);
                velocity = v0 + acceleration * dt;
            }
        }
        // Cleared on every path, so forces added to a kinematic or repositioned body don't pile up
        // for later.
        _force = Vector2.Zero;
        _impulse = Vector2.Zero;
    }

    internal override void OnAttachedInternal() => PhysicsSystem.ForCurrentWorld()?.Register(this);

    internal override void OnRemovedInternal() => _system?.Unregister(this);
}

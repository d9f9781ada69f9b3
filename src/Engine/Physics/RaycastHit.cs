namespace Engine.Physics;

/// <summary>What a ray or sweep hit. A sweep that starts overlapping a collider reports it at distance 0.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

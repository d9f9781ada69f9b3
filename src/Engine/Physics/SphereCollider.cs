namespace Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the world scale and may change at run time.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField, DataName("center")] Vector3 _center;
    [SerializeField, DataName("radius")] float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void GetLocalShape(out LocalShape shape)
        => shape = new LocalShape { kind = ShapeKind.Sphere, center = _center, size = new Vector3(_radius, 0f, 0f) };
}

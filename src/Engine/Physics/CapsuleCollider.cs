namespace Engine.Physics;

/// <summary>
/// A capsule along a local axis (<see cref="direction"/>: 0 = X, 1 = Y, 2 = Z). <see cref="height"/> is the full
/// length including both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField, DataName("center")] Vector3 _center;
    [SerializeField, DataName("radius")] float _radius = 0.5f;
    [SerializeField, DataName("height")] float _height = 2f;
    [SerializeField, DataName("direction")] int _direction = 1;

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

    public float height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override void GetLocalShape(out LocalShape shape)
        => shape = new LocalShape { kind = ShapeKind.Capsule, center = _center, size = new Vector3(_radius, _height, 0f), direction = _direction };
}

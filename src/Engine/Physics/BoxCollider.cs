namespace Engine.Physics;

/// <summary>A box around <see cref="center"/> in local space, turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField, DataName("center")] Vector3 _center;
    [SerializeField, DataName("size")] Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void GetLocalShape(out LocalShape shape)
        => shape = new LocalShape { kind = ShapeKind.Box, center = _center, size = _size };
}

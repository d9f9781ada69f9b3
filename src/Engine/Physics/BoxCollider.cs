namespace Engine.Physics;

/// <summary>A box around <see cref="center"/> in local space, turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = transform;
        var half = size * AbsScale(t) * 0.5f;
        shape = WorldShape.Box(t.TransformPoint(center), new Vector3(MathF.Abs(half.X), MathF.Abs(half.Y), MathF.Abs(half.Z)), t.rotation);
    }
}

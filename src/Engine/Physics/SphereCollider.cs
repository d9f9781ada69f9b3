namespace Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the world scale and may change at run time.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = transform;
        var s = AbsScale(t);
        shape = WorldShape.Sphere(t.TransformPoint(center), MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/*
 * Keeps a capsule's local measurements and turns them into a world segment with a radius on
 * request, using the current transform. Setters store values unchanged and report the change;
 * out-of-range values are handled only in GetWorldShape.
 */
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

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = transform;
        var s = AbsScale(t);
        // Out-of-range directions fall to the nearest axis: -1 acts as X and 5 as Z.
        int axis = Math.Clamp(_direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        // The larger of the two cross scales sets the radius, so the section stays round under
        // uneven scale.
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(_radius) * across;
        // Half the length minus one cap: height 2 and radius 0.5 at scale 1 give 0.5. At zero both
        // ends meet, leaving a sphere.
        float halfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r);
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var c = t.TransformPoint(_center);
        var d = Vector3.Transform(localAxis, t.rotation) * halfSegment;
        shape = WorldShape.Capsule(c - d, c + d, r);
    }
}

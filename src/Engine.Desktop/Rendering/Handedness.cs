namespace Engine.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (+Z forward) becomes Raylib's right-handed one: the
/// mirror z to -z. Positions and directions negate z; a rotation (x, y, z, w) becomes (-x, -y, z, w); a model
/// matrix M becomes S M S with S the mirror. The picture is unchanged by the mirror, so a front face keeps its
/// clockwise order on screen, while OpenGL takes counter-clockwise faces as the front: triangle order is
/// reversed when a mesh is uploaded.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>S M S for a System.Numerics (row-vector) matrix: the z row and z column negate, their crossing stays.</summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>Triangle i (a, b, c) is drawn as (a, c, b).</summary>
    public static void Winding(ReadOnlySpan<int> triangles, Span<ushort> into)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            into[i] = (ushort)triangles[i];
            into[i + 1] = (ushort)triangles[i + 2];
            into[i + 2] = (ushort)triangles[i + 1];
        }
    }

    /// <summary>The right-handed view of a camera at a left-handed position and rotation, as a System.Numerics matrix.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        // The mirrored camera looks down its own -Z, as OpenGL's cameras do.
        var world = Matrix4x4.CreateFromQuaternion(Rotation(rotation)) * Matrix4x4.CreateTranslation(Point(position));
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }
}

/*
 * Checks the axis-aligned boxes that renderers report, against sizes worked out by hand, along
 * with the box, winding and normals of the primitive meshes. Tests that build objects open a
 * RenderTestScene first and dispose it at the end, while the primitive tests read their meshes
 * directly. World boxes are compared through Near, which allows for rounding in the rotations. Two
 * data tables feed theories: one names the changes that must renew a kept world box, the other
 * gives each primitive's size to two tests.
 */
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class BoundsTests
{
    /// <summary>
    /// Passes when the points lie less than 0.0001 apart, since sines and matrix products rarely
    /// give exact floats.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void MeshRendererBoundsFollowTheTransformInWorldSpace()
    {
        using var scene = new RenderTestScene();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(parent.transform, false);
        // The parent doubles this offset to (2, 4, 6) and adds its own x of 10, which gives the
        // expected centre (12, 4, 6).
        cube.transform.localPosition = new Vector3(1f, 2f, 3f);
        cube.transform.localScale = new Vector3(3f, 1f, 1f);
        cube.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);

        var bounds = cube.GetComponent<MeshRenderer>()!.bounds;

        // Parent scale 2, then the 3-long x axis turned onto z.
        Near(new Vector3(12f, 4f, 6f), bounds.center);
        // The unit cube's half size 0.5 times 3 times 2 gives 3 on z after the turn; the other two
        // axes give 0.5 times 1 times 2, which is 1.
        Near(new Vector3(1f, 1f, 3f), bounds.extents);
    }

    [Fact]
    public void ARotatedBoxGrowsToHoldItsCorners()
    {
        using var scene = new RenderTestScene();
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        // A corner of the unit cube lies sqrt(0.5² + 0.5²), about 0.707, from the y axis, and a 45
        // degree turn puts such corners on the x and z axes. The height is untouched, so y stays
        // 0.5.
        float half = MathF.Sqrt(2f) * 0.5f;
        Near(new Vector3(half, 0.5f, half), cube.GetComponent<MeshRenderer>()!.bounds.extents);
    }

    /// <summary>
    /// Each name must match a case in the switch of the theory below. A name without a case would
    /// change nothing and fail at the check that the box differs.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "turn", "scale", "move the parent", "scale the parent", "reparent", "swap the mesh",
        "recalculate the mesh's box", "set the mesh's box", "replace the transform's local values at once",
    };

    /// <summary>The box is kept between reads; whatever moves the object or changes its mesh makes it anew.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void TheKeptWorldBoxFollowsEveryChangeToTheTransformOrTheMesh(string change)
    {
        using var scene = new RenderTestScene();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(3f, 0f, 0f);
        var other = new GameObject("Other");
        other.transform.position = new Vector3(0f, 0f, 9f);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(parent.transform, false);
        cube.transform.localPosition = new Vector3(1f, 2f, 0f);
        var renderer = cube.GetComponent<MeshRenderer>()!;
        var filter = cube.GetComponent<MeshFilter>()!;
        // Reading the box before the change is what gives the renderer a kept box that could go
        // stale; without this read the first one would come after the change and prove nothing.
        var before = renderer.bounds;
        Assert.Equal(before, renderer.bounds);

        var t = cube.transform;
        switch (change)
        {
            case "move": t.position += new Vector3(0f, 0f, 5f); break;
            case "turn": t.localRotation = Quaternion.Euler(0f, 0f, 45f); break;
            case "scale": t.localScale = new Vector3(1f, 4f, 1f); break;
            case "move the parent": parent.transform.position = new Vector3(-7f, 0f, 0f); break;
            case "scale the parent": parent.transform.localScale = new Vector3(2f, 2f, 2f); break;
            // Passing false keeps the local position (1, 2, 0), so the cube moves from (4, 2, 0)
            // to (1, 2, 9). If its world place were kept instead, the box would not change and the
            // test would fail.
            case "reparent": t.SetParent(other.transform, false); break;
            // The capsule is 2 tall and the cube 1, so the box must grow on y.
            case "swap the mesh": filter.sharedMesh = Mesh.GetPrimitive(PrimitiveType.Capsule); break;
            case "recalculate the mesh's box":
                var mesh = filter.mesh!;
                // Tripling the vertices takes the box from 1 to 3 on a side, so the recalculated
                // box cannot equal the earlier one.
                mesh.vertices = mesh.vertices.Select(v => v * 3f).ToArray();
                mesh.RecalculateBounds();
                break;
            case "set the mesh's box": filter.mesh!.bounds = new Bounds(Vector3.One, new Vector3(6f, 6f, 6f)); break;
            case "replace the transform's local values at once": t.SetLocalPositionAndRotation(new Vector3(0f, -4f, 0f), Quaternion.Euler(30f, 0f, 0f)); break;
        }

        // Works the box out from the local box and the current matrix, without going through the
        // renderer's world box, as the value to compare with.
        var fresh = Renderer.TransformBounds(renderer.localBounds, t.localToWorldMatrix);
        // Makes sure the change really altered the box; otherwise a stale one would pass the two
        // checks that follow.
        Assert.NotEqual(before, fresh);
        Near(fresh.center, renderer.bounds.center);
        Near(fresh.extents, renderer.bounds.extents);
    }

    /// <summary>
    /// Full sizes, not half sizes. The plane has no height and the quad no depth, which the outward
    /// check on normals has to allow for.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> PrimitiveSizes => new()
    {
        { PrimitiveType.Cube, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveType.Quad, new Vector3(1f, 1f, 0f) },
        { PrimitiveType.Cone, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Torus, new Vector3(1f, 0.3f, 1f) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void PrimitivesHaveTheirSizeCentredOnTheOrigin(PrimitiveType type, Vector3 size)
    {
        var mesh = Mesh.GetPrimitive(type);
        Near(size, mesh.bounds.size);
        Near(Vector3.Zero, mesh.bounds.center);
    }

    /// <summary>
    /// Checks winding for each triangle, then that vertex normals lead away from the centre. The
    /// plane is left out of the second check by its zero height, and the torus because normals on
    /// the inside of its ring point towards the centre. The quad takes part and passes, as its
    /// normals are at right angles to its vertices and give 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void PrimitiveTrianglesFaceOutwardAlongTheirNormals(PrimitiveType type, Vector3 size)
    {
        _ = size;
        var mesh = Mesh.GetPrimitive(type);
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        Assert.Equal(mesh.vertices.Length, mesh.uv.Length);
        Assert.True(mesh.triangles.Length >= 6 && mesh.triangles.Length % 3 == 0);
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 3));
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = mesh.FaceNormal(t[i], t[i + 1], t[i + 2]);
            // Adds the three corner normals, because on a curved shape each one differs from the
            // face's own direction. Only the sign of the dot product counts, so the sum needs no
            // scaling.
            var n = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{type} triangle {i / 3} is wound inward");
        }
        // Outward: a vertex normal points away from the centre, except on flat shapes.
        if (size.Y > 0f && size.X > 0f && type != PrimitiveType.Torus)
            for (int i = 0; i < mesh.vertices.Length; i++)
                Assert.True(Vector3.Dot(mesh.vertices[i], mesh.normals[i]) >= -1e-4f, $"{type} vertex {i} normal points inward");
    }

    /// <summary>
    /// The centre is (0.5 - pivot) times the size, and flipX negates its x. With a size of 2 by 1,
    /// pivot (0, 0) gives (1, 0.5), flipped (-1, 0.5), and pivot (1, 1) gives (-1, -0.5).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0f, 0f)]
    [InlineData(0f, 0f, false, 1f, 0.5f)]
    [InlineData(0f, 0f, true, -1f, 0.5f)]
    [InlineData(1f, 1f, false, -1f, -0.5f)]
    public void SpriteBoundsComeFromTheRectanglePivotAndPixelsPerUnit(float pivotX, float pivotY, bool flipX, float centreX, float centreY)
    {
        using var scene = new RenderTestScene();
        var texture = new Texture2D(256, 128);
        // 64 by 32 pixels at 32 pixels per unit make 2 by 1 units; the size comes from the
        // rectangle, not from the 256 by 128 texture.
        var sprite = Sprite.Create(texture, new Rect(64f, 0f, 64f, 32f), new Vector2(pivotX, pivotY), 32f);

        Assert.Equal(new Vector3(2f, 1f, 0f), sprite.bounds.size);
        var go = new GameObject("Splash");
        go.transform.position = new Vector3(5f, 0f, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.flipX = flipX;
        Near(new Vector3(centreX, centreY, 0f), renderer.localBounds.center);
        Near(new Vector3(5f + centreX, centreY, 0f), renderer.bounds.center);
        Near(new Vector3(1f, 0.5f, 0f), renderer.bounds.extents);
    }

    [Fact]
    public void ASpriteLyingFlatHasItsHeightAlongZ()
    {
        using var scene = new RenderTestScene();
        var go = new GameObject("Splash");
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        // No pixels per unit are passed, so the expected extents rest on a default of 100: 100 by
        // 200 pixels become 1 by 2 units, and the turn about x lays the height along z.
        renderer.sprite = Sprite.Create(new Texture2D(100, 200), new Rect(0f, 0f, 100f, 200f), new Vector2(0.5f, 0.5f));
        Near(new Vector3(0.5f, 0f, 1f), renderer.bounds.extents);
    }

    [Fact]
    public void ParticleBoundsHoldTheLiveParticles()
    {
        using var scene = new RenderTestScene();
        var go = new GameObject("Sparks");
        go.transform.position = new Vector3(0f, 3f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        ps.playOnAwake = false;
        // With no live particle the box is a point at the object's position, not at the world's
        // origin.
        Near(new Vector3(0f, 3f, 0f), renderer.bounds.center);
        Assert.Equal(Vector3.Zero, renderer.bounds.size);

        ps.startSize = 0.5f;
        // Without speed or spawn radius the three particles share the emitter's position, so the
        // box is exactly one particle's size, 0.5.
        ps.startSpeed = 0f;
        ps.shapeRadius = 0f;
        ps.Emit(3);
        Near(new Vector3(0f, 3f, 0f), renderer.bounds.center);
        Near(new Vector3(0.5f, 0.5f, 0.5f), renderer.bounds.size);
    }
}

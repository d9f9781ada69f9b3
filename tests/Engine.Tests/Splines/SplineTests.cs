using Engine.Splines;
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests.Splines;

public class SplineTests
{
    [Fact]
    public void A_Catmull_Rom_spline_has_the_hand_computed_length_and_positions()
    {
        // Points on a line, spaced 1 then 2. With mirrored ends the two segments are
        // x(u) = (2u − u² + u³) / 2 and x(u) = (2 + 3u + 2u² − u³) / 2, both rising: the length is 3.
        var spline = new Spline(SplineType.CatmullRom, Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f));
        Assert.Equal(3f, spline.GetLength(), 4);
        Assert.Equal(Vector3.Zero, spline.EvaluatePosition(0f));
        Assert.Equal(new Vector3(3f, 0f, 0f), spline.EvaluatePosition(1f));
        // Fractions run by length: a third of the way is the middle point, and x 0.4375 (u = 0.5 on the first
        // segment) sits at the fraction 0.4375 / 3.
        Assert.Equal(1f, spline.EvaluatePosition(1f / 3f).X, 3);
        Assert.Equal(0.4375f, spline.EvaluatePosition(0.4375f / 3f).X, 3);
        Assert.Equal(2.5f, spline.EvaluatePosition(2.5f / 3f).X, 3);
        // dx/du at the start is 1; at the end of the second segment (3 + 4 − 3) / 2 = 2.
        Assert.Equal(new Vector3(1f, 0f, 0f), spline.EvaluateTangent(0f));
        Assert.Equal(2f, spline.EvaluateTangent(1f).X, 3);
    }

    [Fact]
    public void A_Bezier_quarter_circle_has_the_hand_computed_length_and_midpoint_in_world_space()
    {
        using var w = new PhysicsWorld();
        const float r = 10f, k = 0.5522847f * r; // the usual control distance for a quarter circle
        var go = new GameObject("laser path");
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        var container = go.AddComponent<SplineContainer>();
        container.spline = new Spline(SplineType.Bezier, new Vector3(r, 0f, 0f), new Vector3(r, 0f, k), new Vector3(k, 0f, r), new Vector3(0f, 0f, r));

        // The curve is within 0.03 % of the arc π r / 2; by symmetry its length midpoint is the u = 0.5 point,
        // (p0 + 3 p1 + 3 p2 + p3) / 8 = (7.0711, 0, 7.0711).
        Assert.Equal(MathF.PI * r / 2f, container.spline.GetLength(), 0.01f);
        Assert.Equal(2f * container.spline.GetLength(), container.CalculateLength(), 0.01f);
        var mid = container.EvaluatePosition(0.5f);
        Assert.Equal(2f * 7.0711f, mid.X, 0.01f);
        Assert.Equal(1f, mid.Y, 4);
        Assert.Equal(2f * 7.0711f, mid.Z, 0.01f);
        Assert.Equal(new Vector3(2f * r, 1f, 0f), container.EvaluatePosition(0f));
        var tangent = Vector3.Normalize(container.EvaluateTangent(0.5f));
        Assert.Equal(-MathF.Sqrt(0.5f), tangent.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), tangent.Z, 3);
    }

    [Fact]
    public void Edited_points_are_measured_again()
    {
        var spline = new Spline(SplineType.CatmullRom, Vector3.Zero, new Vector3(1f, 0f, 0f));
        Assert.Equal(1f, spline.GetLength(), 4);
        spline.points.Add(new Vector3(1f, 0f, 5f));
        Assert.True(spline.GetLength() > 6f);
        Assert.Equal(Vector3.Zero, new Spline().EvaluatePosition(0.5f));
    }

    [Fact]
    public void A_spline_written_in_a_template_loads_and_each_copy_has_its_own_points()
    {
        using var res = new Engine.Tests.Assets.TempResources();
        res.Write("Rail.prefab.json", """
            { "name": "Rail", "components": [{ "$type": "Engine.Splines.SplineContainer",
              "spline": { "type": "CatmullRom", "points": [[0, 0, 0], [0, 0, 4]] } }] }
            """);
        using var w = new PhysicsWorld();
        var template = res.store.Load<GameObject>("Rail")!;
        var copy = EngineObject.Instantiate(template).GetComponent<SplineContainer>()!;
        Assert.Equal(4f, copy.CalculateLength(), 3);
        copy.spline.points[1] = new Vector3(0, 0, 8);
        Assert.Equal(4f, template.GetComponent<SplineContainer>()!.spline.GetLength(), 3);
        Assert.Equal(8f, copy.CalculateLength(), 3);
    }
}

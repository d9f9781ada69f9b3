using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Culling may keep a box it could drop, never the reverse: every box with a point in view passes.</summary>
public class FrustumTests
{
    static bool Sees(Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        return v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z >= camera.nearClipPlane && v.Z <= camera.farClipPlane;
    }

    /// <summary>Corners, face and edge middles and an inner grid: a box touching the view shows at least one.</summary>
    static bool AnyPointSeen(Camera camera, Bounds box)
    {
        const int Steps = 6;
        for (int i = 0; i <= Steps; i++)
            for (int j = 0; j <= Steps; j++)
                for (int k = 0; k <= Steps; k++)
                {
                    var f = new Vector3(i, j, k) / Steps;
                    if (Sees(camera, box.min + f * box.size)) return true;
                }
        return false;
    }

    public static TheoryData<int, bool> Cameras => new()
    {
        // seed, orthographic
        { 1, false },
        { 2, false },
        { 3, true },
        { 4, true },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void NoBoxWithAPointInViewIsCulled(int seed, bool orthographic)
    {
        using var scene = new RenderTestScene();
        var random = new System.Random(seed);
        float F(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var camera = RenderTestScene.MakeCamera(new Vector3(F(-5f, 5f), F(0f, 10f), F(-5f, 5f)), Quaternion.Euler(F(-60f, 60f), F(-180f, 180f), F(-20f, 20f)), orthographic);
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 40f;
        camera.fieldOfView = F(30f, 90f);
        camera.orthographicSize = F(3f, 12f);
        var frustum = Frustum.Of(camera);
        int seen = 0, culled = 0;
        for (int i = 0; i < 3000; i++)
        {
            var box = new Bounds(camera.transform.position + new Vector3(F(-50f, 50f), F(-50f, 50f), F(-50f, 50f)),
                new Vector3(F(0f, 8f), F(0f, 8f), F(0f, 8f)));
            bool kept = frustum.Touches(box);
            if (AnyPointSeen(camera, box))
            {
                seen++;
                Assert.True(kept, $"box {box.center} {box.size} is in view but was culled");
            }
            else if (!kept) culled++;
        }
        // The scene has boxes of both kinds, so the test says something either way.
        Assert.InRange(seen, 20, 2990);
        Assert.True(culled > 1000, $"only {culled} boxes out of view were culled");
    }

    [Fact]
    public void BoxesOnTheEdgesOfTheViewAreKeptAndThoseJustPastThemAreNot()
    {
        using var scene = new RenderTestScene();
        var camera = RenderTestScene.MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 10f;
        camera.fieldOfView = 90f;
        camera.aspect = 1f;
        var frustum = Frustum.Of(camera);
        // With a 90 degree view the sides are the planes x = ±z and y = ±z.
        Assert.True(frustum.Touches(new Bounds(new Vector3(0f, 0f, 0.5f), new Vector3(1f, 1f, 1f))));  // reaches the near plane
        Assert.False(frustum.Touches(new Bounds(new Vector3(0f, 0f, 0.4f), new Vector3(1f, 1f, 1f)))); // just before it
        Assert.True(frustum.Touches(new Bounds(new Vector3(0f, 0f, 10.5f), new Vector3(1f, 1f, 1f)))); // reaches the far plane
        Assert.True(frustum.Touches(new Bounds(new Vector3(6f, 0f, 5f), new Vector3(2f, 0.1f, 0.1f)))); // its edge on x = z
        Assert.False(frustum.Touches(new Bounds(new Vector3(6.2f, 0f, 5f), new Vector3(2f, 0.1f, 0.1f))));
        Assert.True(frustum.Touches(new Bounds(Vector3.Zero, new Vector3(100f, 100f, 100f))));       // holds the whole view
        Assert.False(frustum.Touches(new Bounds(new Vector3(0f, 0f, -5f), new Vector3(1f, 1f, 1f)))); // behind
    }
}

/*
 * Checks how a camera maps between world, viewport and screen points, which camera counts as the
 * main one, and where the aspect ratio comes from. Each test opens a RenderTestScene, whose size
 * in pixels sets the screen, and most take their camera from its MakeCamera helper. Screen points
 * have their origin at the bottom left and carry the depth along the view direction in z.
 */
using Xunit;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default tolerance is 0.001, in pixels or world units depending on the caller; screen
    /// values in the hundreds leave a float fewer decimals.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PerspectiveProjectsOntoTheScreenFromTheBottomLeft()
    {
        using var scene = new RenderTestScene(540, 960);
        var camera = RenderTestScene.MakeCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity);

        // The world origin is 10 ahead of the camera, so it lands mid-screen, at half of 540 by
        // 960, with 10 as its depth.
        Near(new Vector3(270f, 480f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
        // At distance 10 the half-height is 10 tan 30 degrees; the top edge is y = 960.
        float halfHeight = 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        // The test sets no field of view, so this relies on the camera starting with a vertical
        // angle of 60 degrees.
        Near(new Vector3(270f, 960f, 10f), camera.WorldToScreenPoint(new Vector3(0f, halfHeight, 0f)));
        Near(new Vector3(540f, 480f, 10f), camera.WorldToScreenPoint(new Vector3(halfHeight * 540f / 960f, 0f, 0f)));
        // +X is to the right in a left-handed view along +Z.
        Assert.True(camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f)).X > 270f);
    }

    [Fact]
    public void OrthographicMapsSizeToHalfTheHeight()
    {
        using var scene = new RenderTestScene(540, 960);
        var camera = RenderTestScene.MakeCamera(new Vector3(2f, 3f, -10f), Quaternion.Identity, orthographic: true);
        camera.orthographicSize = 5f;

        // The camera is at y = 3 and the size is 5, so y = 8 is the top edge.
        Near(new Vector3(270f, 960f, 10f), camera.WorldToScreenPoint(new Vector3(2f, 8f, 0f)));
        // Half the width is 5 * 540 / 960 = 2.8125, which puts the left edge at x = -0.8125. The
        // point is 30 deep rather than 10, and still lands on the edge because depth does not
        // shift an orthographic view.
        Near(new Vector3(0f, 480f, 30f), camera.WorldToScreenPoint(new Vector3(2f - 5f * 540f / 960f, 3f, 20f)));
    }

    public static TheoryData<bool, float, float, float> Views => new()
    {
        { false, 30f, 45f, 0f },
        { false, 80f, -120f, 10f },
        { true, 30f, 45f, 0f },
        { true, 0f, 180f, 90f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ScreenAndWorldPointsRoundTrip(bool orthographic, float pitch, float yaw, float roll)
    {
        using var scene = new RenderTestScene(800, 600);
        var camera = RenderTestScene.MakeCamera(new Vector3(1f, 5f, -7f), Quaternion.Euler(pitch, yaw, roll), orthographic);
        camera.fieldOfView = 50f;

        foreach (var point in new[] { new Vector3(0f, 0f, 0f), new Vector3(3f, -2f, 4f), new Vector3(-6f, 1f, 9f) })
        {
            // Scales the points down and centres them 12 ahead of the camera. The longest offset
            // is about 3.3, so each point stays in front whichever way the view is turned.
            var ahead = camera.transform.position + camera.transform.forward * 12f + (point - Vector3.Zero) * 0.3f;
            var screen = camera.WorldToScreenPoint(ahead);
            Near(ahead, camera.ScreenToWorldPoint(screen));
            var viewport = camera.WorldToViewportPoint(ahead);
            Near(ahead, camera.ViewportToWorldPoint(viewport));
            // Viewport points run from 0 to 1 across the screen, so x and y scale by its 800 by
            // 600 pixels while the depth stays the same.
            Near(new Vector3(viewport.X * 800f, viewport.Y * 600f, viewport.Z), screen);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointRayStartsOnTheNearPlaneAndPassesThroughTheProjectedPoint(bool orthographic)
    {
        using var scene = new RenderTestScene();
        var camera = RenderTestScene.MakeCamera(new Vector3(0f, 10f, -10f), Quaternion.Euler(45f, 0f, 0f), orthographic);
        var target = new Vector3(1.5f, 0.5f, 2f);

        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(target));

        // Measures the ray's start along the view direction, as in perspective it lies off to the
        // side of the camera's axis.
        Assert.Equal(camera.nearClipPlane, Vector3.Dot(ray.origin - camera.transform.position, camera.transform.forward), 3);
        var toTarget = target - ray.origin;
        // For a direction of length 1 this is the distance to the ray's nearest point to the
        // target, so GetPoint meets the target only if the ray passes through it.
        float along = Vector3.Dot(toTarget, ray.direction);
        Near(target, ray.GetPoint(along));
        if (orthographic) Near(camera.transform.forward, ray.direction);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMain()
    {
        using var scene = new RenderTestScene();
        // Made before the tagged cameras, so that being first is shown not to be enough.
        var untagged = new GameObject("Other").AddComponent<Camera>();
        var first = RenderTestScene.MakeCamera(Vector3.Zero, Quaternion.Identity);
        var second = RenderTestScene.MakeCamera(Vector3.One, Quaternion.Identity);

        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        // Switching the object off must drop its camera just as disabling the component does. The
        // untagged camera is then the only one counted, yet it does not become the main one.
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
        Engine.EngineObject.DestroyImmediate(untagged.gameObject);
        first.enabled = true;
        Assert.Same(first, Camera.main);
    }

    [Fact]
    public void AspectFollowsTheScreenUntilSet()
    {
        using var scene = new RenderTestScene(1080, 1920);
        var camera = RenderTestScene.MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0.5625f, camera.aspect, 5);
        // No frame is stepped before the next check, so the new resolution must reach the aspect
        // at once.
        Screen.SetResolution(1920, 1080);
        Assert.Equal(1920f / 1080f, camera.aspect, 5);
        // A value set by hand wins over the screen's until ResetAspect gives it up.
        camera.aspect = 2f;
        Assert.Equal(2f, camera.aspect);
        camera.ResetAspect();
        Assert.Equal(1920f / 1080f, camera.aspect, 5);
    }
}

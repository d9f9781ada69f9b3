/*
 * Checks how the camera is placed and moved by CameraZoom and CameraReposition, and how
 * CameraManager exposes it. Tests add bare components to a TestWorld, fill their private fields
 * with Set, start a move, advance time with Run and compare positions with Near. xUnit creates the
 * class anew for each case, so each one has its own world, which Dispose ends.
 */
using Engine.Tweening;
using Xunit;

namespace Game.Tests;

public class CameraTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four frames add up to exactly 0.5 s and eight
    /// to 1 s, with no drift at the end of a move.
    /// </summary>
    const float Frame = 0.125f;
    readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    void Run(float seconds) => _world.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// The lookup uses the target's runtime type and finds non-public instance fields; a private
    /// field declared in a base class would not be found.
    /// </summary>
    static void Set(object target, string field, object? value)
        => target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The camera and the zoom sit on separate objects, so one can be destroyed without the other.
    /// With a linear ease over 1 s, half the time is half the distance.
    /// </summary>
    CameraZoom Zoom(Vector3 origin, Vector3 center, out Transform camera)
    {
        camera = new GameObject("camera").transform;
        var zoom = new GameObject("zoom").AddComponent<CameraZoom>();
        Set(zoom, "_cameraTransform", camera);
        Set(zoom, "_originPosition", origin);
        Set(zoom, "_centerPosition", center);
        Set(zoom, "_zoomDuration", 1f);
        Set(zoom, "_zoomEase", Ease.Linear);
        return zoom;
    }

    /// <summary>
    /// The direction is origin minus center times t, where t is the zoom value over 60, held
    /// between 0 and 1. For 15, t is 0.25 and the direction (0, 10, -12.5) has length 16.008;
    /// scaled to 15 it gives (0, 9.370, -11.713). For -15, t stays 0 and the negative distance
    /// flips the result.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 9.370f, -11.713f)]      // t 0.25: direction (0, 10, -12.5)
    [InlineData(60f, 0f, 26.833f, -53.666f)]     // t 1: direction (0, 10, -20)
    [InlineData(90f, 0f, 40.249f, -80.498f)]     // past the maximum the direction stays
    [InlineData(0f, 0f, 0f, 0f)]                 // the world origin
    [InlineData(-15f, 0f, -10.607f, 10.607f)]    // the other side of the origin, along the origin direction
    public void ThePositionLiesAtTheZoomDistanceOnADirectionThatTurnsUntilTheMaximum(float zoomValue, float x, float y, float z)
    {
        var zoom = Zoom(new Vector3(0, 10, -10), new Vector3(0, 0, 10), out _);
        Near(new Vector3(x, y, z), zoom.GetPosition(zoomValue));
    }

    [Fact]
    public void ADirectionWithoutLengthGivesTheWorldOrigin()
    {
        var zoom = Zoom(new Vector3(0, 5, 0), new Vector3(0, 10, 0), out _);
        // Dividing a zero vector by its length would give NaN, so the comparison is exact and has
        // no tolerance.
        Assert.Equal(Vector3.Zero, zoom.GetPosition(30f)); // t 0.5: origin - center x t is zero
    }

    [Fact]
    public void ASecondZoomStopsTheFirstWhereItIsAndRunsFromThere()
    {
        // With the center at zero the direction is (0, 0, -1) for any t, so a zoom value v simply
        // means z = -v.
        var zoom = Zoom(new Vector3(0, 0, -1), Vector3.Zero, out var camera);
        camera.position = new Vector3(0, 0, -10);
        zoom.Zoom(20f); // to (0, 0, -20) over 1 s
        Run(0.5f);
        Near(new Vector3(0, 0, -15), camera.position);

        // The new move takes its own full second from where the camera stands: halfway from -15 to
        // -5 is -10.
        zoom.Zoom(5f); // from (0, 0, -15) to (0, 0, -5)
        Run(0.5f);
        Near(new Vector3(0, 0, -10), camera.position);
        Run(0.5f);
        Near(new Vector3(0, 0, -5), camera.position);
    }

    [Fact]
    public void ADestroyedZoomStopsItsMove()
    {
        var zoom = Zoom(new Vector3(0, 0, -1), Vector3.Zero, out var camera);
        zoom.Zoom(20f); // from the origin to (0, 0, -20)
        Run(0.5f);
        EngineObject.DestroyImmediate(zoom.gameObject);
        // A move still alive would bring the camera to -20 within this second.
        Run(1f);
        Near(new Vector3(0, 0, -10), camera.position);
    }

    [Theory]
    [InlineData(1, 1f, 30f, 0f)]
    [InlineData(5, 2f, 0f, 90f)]  // past the list: the last placement
    [InlineData(-1, 0f, 0f, 0f)]  // below it: the first
    public void RepositionMovesAndTurnsToThePlacementClampedToTheList(int index, float x, float pitch, float yaw)
    {
        var camera = new GameObject("camera").transform;
        var reposition = new GameObject("reposition").AddComponent<CameraReposition>();
        Set(reposition, "_cameraTransform", camera);
        Set(reposition, "_duration", 1f);
        Set(reposition, "_configs", new List<CameraReposition.Config>
        {
            new() { position = new Vector3(0, 0, 0), rotation = new Vector3(0, 0, 0) },
            new() { position = new Vector3(1, 0, 0), rotation = new Vector3(30, 0, 0) },
            new() { position = new Vector3(2, 0, 0), rotation = new Vector3(0, 90, 0) },
        });
        // The start differs from each placement, so even the case that ends at index 0 has a way
        // to travel.
        camera.localPosition = new Vector3(9, 9, 9);
        camera.localEulerAngles = new Vector3(10, 10, 0);

        reposition.Reposition(index);
        Run(0.5f);
        Assert.NotEqual(new Vector3(x, 0, 0), camera.localPosition); // a move, not a jump
        Run(0.5f);
        Near(new Vector3(x, 0, 0), camera.localPosition);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.99999 allows about half a
        // degree.
        float turnLeft = MathF.Abs(Quaternion.Dot(Quaternion.Euler(pitch, yaw, 0f), camera.localRotation));
        Assert.True(turnLeft > 0.99999f, $"expected ({pitch}, {yaw}, 0), got {camera.localEulerAngles}");
    }

    [Fact]
    public void EachSceneHasItsOwnCameraManager()
    {
        var camera = new GameObject("camera").transform;
        var manager = new GameObject("manager").AddComponent<CameraManager>();
        Set(manager, "_cameraTransform", camera);
        // The field was set after the component was added and no frame has run since, so the
        // static accessor must already return it.
        Assert.Same(camera, CameraManager.cameraTransform);
        Assert.Equal("Test", manager.gameObject.scene.name); // not moved to the persistent scene
    }
}

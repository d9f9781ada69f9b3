/*
 * Checks how a tween carries a transform along waypoints: straight, Bezier and Catmull-Rom paths,
 * world and local positions, and turning to face the way. Each test opens a TweenWorld, builds a
 * transform, then reads its position or rotation back. Time moves in one of two ways: Goto seeks
 * the tween straight to a moment, while Run lets the world play frames. Tests that seek to the
 * end, or seek repeatedly, turn auto-kill off so that the tween outlives its end.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class PathTests
{
    // Along (0,0,0) -> (1,0,0) -> (1,3,0), 4 units long, over 1 s: the speed is even across both segments.
    [Theory]
    [InlineData(0.125f, 0.5f, 0f)]
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 1f, 3f)]
    public void A_linear_path_runs_at_an_even_speed_from_where_the_target_stands(float time, float x, float y)
    {
        using var host = new TweenWorld();
        var t = new GameObject("icon").transform;
        // At 0.5 s the target has covered 2 of the 4 units: 1 along X, then 1 up the second
        // segment, so it stands at (1,1,0). Were time shared equally between segments, it would
        // still be at the corner (1,0,0).
        t.TweenPath(new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 3f, 0f) }, 1f).SetEase(Ease.Linear).SetAutoKill(false).Goto(time);

        Assert.True(Vector3.Distance(new Vector3(x, y, 0f), t.position) < 1e-4f, $"got {t.position}");
    }

    [Fact]
    public void A_path_starts_where_the_target_stands_when_the_tween_starts()
    {
        using var host = new TweenWorld();
        var t = new GameObject("icon").transform;
        t.TweenPath(new[] { new Vector3(4f, 0f, 0f) }, 1f).SetEase(Ease.Linear);
        // The move comes after the tween is made but before its first frame. Half way from 2 to 4
        // is 3; a start taken at creation would give 2.
        t.position = new Vector3(2f, 0f, 0f);

        host.Run(0.5f);

        Assert.Equal(new Vector3(3f, 0f, 0f), t.position);
    }

    [Fact]
    public void A_cubic_bezier_segment_is_its_end_point_then_two_control_points()
    {
        using var host = new TweenWorld();
        var t = new GameObject("icon").transform;
        // From (0,0,0) to (4,0,0) pulled up by controls at (0,4,0) and (4,4,0): the curve's middle is (2,3,0).
        var path = t.TweenPath(new[] { new Vector3(4f, 0f, 0f), new Vector3(0f, 4f, 0f), new Vector3(4f, 4f, 0f) }, 1f,
            PathType.CubicBezier).SetEase(Ease.Linear).SetAutoKill(false);

        // At the middle the four points weigh 1, 3, 3 and 1 eighths: x = (0 + 0 + 12 + 4) / 8 = 2
        // and y = (0 + 12 + 12 + 0) / 8 = 3.
        path.Goto(0.5f);
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, 0f), t.position) < 1e-3f, $"got {t.position}");
        path.Goto(1f);
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), t.position) < 1e-5f);
        // Two points cannot fill a group of three, and the call that makes the path refuses them
        // itself, before any frame runs.
        Assert.Throws<ArgumentException>(() => t.TweenPath(new[] { Vector3.One, Vector3.Zero }, 1f, PathType.CubicBezier));
    }

    [Fact]
    public void A_catmull_rom_path_passes_through_every_waypoint()
    {
        using var host = new TweenWorld();
        var t = new GameObject("icon").transform;
        var waypoints = new[] { new Vector3(1f, 2f, 0f), new Vector3(3f, -1f, 1f), new Vector3(5f, 0f, 0f) };
        var path = t.TweenPath(waypoints, 1f, PathType.CatmullRom, resolution: 20).SetEase(Ease.Linear).SetAutoKill(false);
        var closest = new float[waypoints.Length];
        Array.Fill(closest, float.MaxValue);

        // The straight lines between the points add up to about 8.4 units, so 2000 steps leave
        // samples roughly 0.004 apart, fine enough for the 0.01 tolerance below.
        for (int i = 0; i <= 2000; i++)
        {
            path.Goto(i / 2000f);
            for (int w = 0; w < waypoints.Length; w++)
                closest[w] = MathF.Min(closest[w], Vector3.Distance(waypoints[w], t.position));
        }

        Assert.All(closest, d => Assert.True(d < 0.01f, $"missed a waypoint by {d}"));
        // The loop's last pass sought time 1, so the target now stands exactly on the last
        // waypoint.
        Assert.Equal(waypoints[^1], t.position);
    }

    [Fact]
    public void A_local_path_moves_the_local_position_under_the_parent()
    {
        using var host = new TweenWorld();
        var parent = new GameObject("bar").transform;
        parent.position = new Vector3(0f, 10f, 0f);
        var icon = new GameObject("icon").transform;
        // Passing false keeps the local position, so the icon starts at local zero, which is
        // (0,10,0) in the world.
        icon.SetParent(parent, false);
        icon.TweenLocalPath(new[] { new Vector3(2f, 0f, 0f) }, 1f).SetEase(Ease.Linear);

        host.Run(0.5f);

        Assert.Equal(new Vector3(1f, 0f, 0f), icon.localPosition);
        Assert.Equal(new Vector3(1f, 10f, 0f), icon.position);
    }

    // Facing along a path heading +X then +Y, in each mode, sampled on each segment.
    public static TheoryData<PathMode, float, Vector3> Orientations => new()
    {
        { PathMode.Full3D, 0.25f, new Vector3(0f, 90f, 0f) },
        { PathMode.Sidescroller2D, 0.25f, Vector3.Zero },
        { PathMode.Sidescroller2D, 0.75f, new Vector3(0f, 0f, 90f) },
        { PathMode.Ignore, 0.75f, Vector3.Zero },
    };

    [Theory, MemberData(nameof(Orientations))]
    public void Orient_to_path_turns_the_target_the_way_its_mode_says(PathMode mode, float time, Vector3 expected)
    {
        using var host = new TweenWorld();
        var t = new GameObject("icon").transform;
        // Both segments are 2 units long, so 0.25 falls in the middle of the first and 0.75 in the
        // middle of the second.
        t.TweenPath(new[] { new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f) }, 1f, PathType.Linear, mode)
            .SetOrientToPath().SetEase(Ease.Linear).SetAutoKill(false).Goto(time);

        // Compared by angle, because different Euler triples can describe the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(expected), t.rotation) < 0.01f, $"got {t.eulerAngles}");
    }

    [Fact]
    public void Without_orient_to_path_the_target_keeps_its_rotation()
    {
        using var host = new TweenWorld();
        var t = new GameObject("icon").transform;
        // The mode alone turns nothing: SetOrientToPath is left out here, though Full3D is given.
        t.TweenPath(new[] { new Vector3(0f, 2f, 0f) }, 1f, PathType.Linear, PathMode.Full3D).Goto(0.5f);

        Assert.Equal(Quaternion.Identity, t.rotation);
    }
}

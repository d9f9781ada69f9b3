/*
 * Checks that tweens produce the right value at a chosen moment, with exact equality except for
 * the quaternion. Each test opens its own TweenWorld, creates linear tweens that write into locals
 * or a transform, and advances them through Run. Run steps whole frames of 1/8 s, whose sums are
 * exact in binary, so no tolerance is needed for the other types.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class ValueTweenTests
{
    [Fact]
    public void Value_tweens_interpolate_every_supported_type_half_way()
    {
        using var world = new TweenWorld();
        float f = 0f;
        int n = 0;
        Vector2 v2 = default;
        Vector3 v3 = default;
        Vector4 v4 = default;
        Color c = default;
        Quaternion q = default;
        Tween.Value(0f, 10f, 1f, v => f = v).SetEase(Ease.Linear);
        Tween.Value(0, 5, 1f, v => n = v).SetEase(Ease.Linear);
        Tween.Value(Vector2.Zero, new Vector2(2f, -4f), 1f, v => v2 = v).SetEase(Ease.Linear);
        Tween.Value(Vector3.One, new Vector3(3f), 1f, v => v3 = v).SetEase(Ease.Linear);
        Tween.Value(Vector4.Zero, new Vector4(4f), 1f, v => v4 = v).SetEase(Ease.Linear);
        Tween.Value(new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 0f, 1f), 1f, v => c = v).SetEase(Ease.Linear);
        Tween.Value(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f), 1f, v => q = v).SetEase(Ease.Linear);

        // Four frames of 0.125 s bring each one-second tween to exactly half way.
        world.Run(0.5f);

        Assert.Equal(5f, f);
        Assert.Equal(2, n); // 2.5 rounds to even
        Assert.Equal(new Vector2(1f, -2f), v2);
        Assert.Equal(new Vector3(2f), v3);
        Assert.Equal(new Vector4(2f), v4);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), c);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 45f, 0f), q) < 0.01f);
    }

    [Fact]
    public void A_getter_tween_reads_its_start_when_it_first_plays()
    {
        using var world = new TweenWorld();
        float value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        // Changed after the tween is created but before a frame runs. The start is read as 4, so
        // half way is 4 + (10 - 4) * 0.5 = 7; a start read at creation would give 5.
        value = 4f;

        world.Run(0.5f);

        Assert.Equal(7f, value);
    }

    [Fact]
    public void Incremental_loops_of_a_vector_and_snapping_of_a_float_carry_on_from_the_last_loop()
    {
        using var world = new TweenWorld();
        var mover = new GameObject("mover").transform;
        float snapped = 0f;
        mover.TweenLocalMove(new Vector3(1f, 0f, 2f), 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Tween.Value(0f, 10f, 2f, v => snapped = v).SetEase(Ease.Linear).SetSnapping();

        // 1.25 s is two and a half loops of 0.5 s, each adding (1, 0, 2) to the last end. The
        // float stands at 10 * 1.25 / 2 = 6.25 and snaps to 6.
        world.Run(1.25f);

        Assert.Equal(new Vector3(2.5f, 0f, 5f), mover.localPosition);
        Assert.Equal(6f, snapped);
        world.Run(0.25f);
        Assert.Equal(new Vector3(3f, 0f, 6f), mover.localPosition);
    }
}

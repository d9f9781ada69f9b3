/*
 * Checks how a tween turns elapsed time into a value: through a named ease, through the project
 * default, or through an AnimationCurve. Each test opens a TweenWorld, lets a tween write into a
 * Box, and moves time either by Goto on one tween or by running the world. Tweens from 0 to 1 make
 * the written value equal to the eased fraction, so the expected numbers can be read directly.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    // Reference values of the standard formulas at the middle of a loop.
    public static TheoryData<Ease, float> Middles => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.29289322f }, { Ease.OutSine, 0.70710677f }, { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f }, { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 0.13397460f }, { Ease.OutCirc, 0.86602540f }, { Ease.InOutCirc, 0.5f },
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f }, { Ease.OutElastic, 1.015625f }, { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f }, { Ease.OutBounce, 0.765625f }, { Ease.InOutBounce, 0.5f },
    };

    /// <summary>
    /// Back and Elastic rows expect results outside 0 to 1, such as -0.0876975 for InBack, so the
    /// eased fraction must not be clamped between the two ends.
    /// </summary>
    [Theory, MemberData(nameof(Middles))]
    public void Every_ease_starts_at_0_ends_at_1_and_passes_its_middle_value(Ease ease, float middle)
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Tween.Value(box, 0f, 1f, 1f, static (b, v) => b.value = v).SetEase(ease).SetAutoKill(false);

        tween.Goto(0f);
        Assert.Equal(0f, box.value, 5);
        tween.Goto(0.5f);
        Assert.Equal(middle, box.value, 5);
        tween.Goto(1f);
        Assert.Equal(1f, box.value, 5);
    }

    [Fact]
    public void Tweens_without_an_ease_take_the_project_default_and_sequences_run_linearly()
    {
        using var world = new TweenWorld();
        Tween.defaultEase = Ease.InQuad;
        var plain = new Box();
        var unset = new Box();
        var nested = new Box();
        Tween.Value(plain, 0f, 1f, 1f, static (b, v) => b.value = v);
        // Setting Unset discards OutQuad and returns to the default. At half time that gives 0.5
        // squared, 0.25, where OutQuad would give 0.75.
        Tween.Value(unset, 0f, 1f, 1f, static (b, v) => b.value = v).SetEase(Ease.OutQuad).SetEase(Ease.Unset);
        // The nested tween is linear, so any easing by the sequence itself would show: with the
        // InQuad default applied to the sequence, the value would be 0.25 instead of 0.5.
        Tween.Sequence().Append(Tween.Value(nested, 0f, 1f, 1f, static (b, v) => b.value = v).SetEase(Ease.Linear));

        world.Run(0.5f);

        Assert.Equal(0.25f, plain.value, 5);
        Assert.Equal(0.25f, unset.value, 5);
        Assert.Equal(0.5f, nested.value, 5);
    }

    [Fact]
    public void A_curve_ease_maps_the_loop_onto_the_curves_key_span()
    {
        using var world = new TweenWorld();
        var box = new Box();
        // Keys from 0 to 2 s: the tween's middle reads the curve at 1 s.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0.8f), new Keyframe(2f, 1f));
        var tween = Tween.Value(box, 0f, 10f, 4f, static (b, v) => b.value = v).SetEase(curve).SetAutoKill(false);

        // 2 s of 4 is half the loop, which maps to 1 s on the curve's 2 s span. The key there is
        // 0.8, and 0.8 of the way from 0 to 10 is 8.
        tween.Goto(2f);
        Assert.Equal(8f, box.value, 4);
        tween.Goto(4f);
        Assert.Equal(10f, box.value, 4);
    }
}

/*
 * Pins down how looped tweens count time, loops and callbacks, both when the world runs and when
 * Goto jumps. The Linear helper builds most of the tweens, writing 0 to 1 into a Box and counting
 * finished loops and completions there. Elapsed() counts over all loops and Elapsed(false) within
 * the current one; the last two tests use these to hand the phase of a killed tween to its
 * replacement.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class LoopTests
{
    /// <summary>
    /// Linear easing makes the value equal to the fraction of the loop, so expected values can be
    /// worked out from time alone.
    /// </summary>
    static Tweener<float> Linear(Box box, float duration = 1f)
        => Tween.Value(box, 0f, 1f, duration, static (b, v) => b.value = v).SetEase(Ease.Linear)
            .OnStepComplete(static b => b.steps++, box).OnComplete(static b => b.completes++, box);

    // Three 1 s loops of 0 to 1, sampled a quarter into each loop, then at the end.
    public static TheoryData<LoopType, float, float, float, float> Cycles => new()
    {
        { LoopType.Restart, 0.25f, 0.25f, 0.25f, 1f },
        { LoopType.Yoyo, 0.25f, 0.75f, 0.25f, 1f },
        { LoopType.Incremental, 0.25f, 1.25f, 2.25f, 3f },
    };

    /// <summary>
    /// In the second loop Restart repeats 0.25, Yoyo runs backwards and gives 1 - 0.25 = 0.75, and
    /// Incremental adds the full 0 to 1 change of the loop before, giving 1.25. Yoyo ends at 1
    /// because its third loop runs forwards again.
    /// </summary>
    [Theory, MemberData(nameof(Cycles))]
    public void Loops_follow_their_type_over_several_cycles(LoopType type, float first, float second, float third, float end)
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Linear(box).SetLoops(3, type);

        world.Run(0.25f);
        Assert.Equal(first, box.value, 5);
        world.Run(1f);
        Assert.Equal(second, box.value, 5);
        Assert.Equal(1, box.steps);
        world.Run(1f);
        Assert.Equal(third, box.value, 5);
        world.Run(0.75f);

        Assert.Equal(end, box.value, 5);
        // The last loop counts as a step as well as a completion. The tween is then inactive,
        // since it did not turn auto-kill off.
        Assert.Equal(3, box.steps);
        Assert.Equal(1, box.completes);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void Two_yoyo_loops_go_there_and_back_and_end_at_the_start_value()
    {
        using var world = new TweenWorld();
        var box = new Box();
        Linear(box, 0.5f).SetLoops(2, LoopType.Yoyo);

        world.Run(0.5f);
        Assert.Equal(1f, box.value, 5);
        world.Run(0.5f);
        Assert.Equal(0f, box.value, 5);
        Assert.Equal(1, box.completes);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(false, -1)]
    public void A_zero_length_looped_tween_or_sequence_played_backwards_reaches_its_start(bool sequence, int loops)
    {
        using var world = new TweenWorld();
        var box = new Box();
        // Both forms have zero length: a sequence holding only a callback takes no time. Code that
        // divides by the duration or loops until time is used up has to cope with this, also with
        // endless loops.
        Tween tween = sequence
            ? Tween.Sequence().AppendCallback(() => box.value = 1f).SetLoops(loops)
            : Tween.Value(box, 0f, 1f, 0f, static (b, v) => b.value = v).SetLoops(loops);
        // Auto-kill is off so that the finished tween survives to be played backwards.
        tween.SetAutoKill(false).OnRewind(static b => b.rewinds++, box);
        world.Step(3); // finite loops are complete now; endless ones have run a loop a frame

        tween.PlayBackwards();
        world.Step(3);

        Assert.False(tween.isPlaying);
        // Three frames pass after PlayBackwards, yet the rewind callback must fire just once and
        // the tween must then stop.
        Assert.Equal(1, box.rewinds);
        Assert.Equal(0f, tween.Elapsed());
        // The sequence is left out because its callback only sets 1; it has no start value to
        // restore.
        if (!sequence) Assert.Equal(0f, box.value);
    }

    [Fact]
    public void Endless_loops_never_complete_and_count_elapsed_time_over_all_loops()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Linear(box).SetLoops(-1);

        world.Run(10.25f);

        Assert.True(tween.isActive);
        Assert.Equal(0, box.completes);
        // 10.25 s holds ten full 1 s loops, with 0.25 s of the eleventh left over for
        // Elapsed(false).
        Assert.Equal(10, box.steps);
        Assert.Equal(10.25f, tween.Elapsed(), 4);
        Assert.Equal(0.25f, tween.Elapsed(false), 4);
        Assert.Equal(float.PositiveInfinity, tween.Duration());
        Assert.Equal(1f, tween.Duration(false));
    }

    // Goto counts time over all loops: past one loop it lands in a later one.
    public static TheoryData<LoopType, float, float> Gotos => new()
    {
        { LoopType.Restart, 1.25f, 0.25f },
        { LoopType.Yoyo, 1.25f, 0.75f },
        { LoopType.Incremental, 1.25f, 1.25f },
        { LoopType.Restart, 2.5f, 0.5f },
        { LoopType.Yoyo, 2.75f, 0.75f },
        { LoopType.Incremental, 2.5f, 2.5f },
    };

    /// <summary>
    /// For Yoyo, 1.25 s lies in the backward second loop, giving 0.75, while 2.75 s lies in the
    /// forward third loop and also gives 0.75.
    /// </summary>
    [Theory, MemberData(nameof(Gotos))]
    public void Goto_past_the_end_of_a_loop_wraps_into_a_later_loop(LoopType type, float time, float expected)
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Linear(box).SetLoops(3, type);

        tween.Goto(time);

        Assert.Equal(expected, box.value, 5);
        Assert.Equal(time, tween.Elapsed(), 5);
        Assert.Equal(time % 1f, tween.Elapsed(false), 5);
        Assert.False(tween.isPlaying);
        // Jumping over whole loops does not fire their step callbacks, and without andPlay the
        // tween is left paused.
        Assert.Equal(0, box.steps);
    }

    [Fact]
    public void Goto_on_an_endless_tween_wraps_any_time_and_plays_on_from_there()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Linear(box).SetLoops(-1);

        tween.Goto(7.25f, andPlay: true);
        Assert.Equal(0.25f, box.value, 5);
        world.Run(0.25f);

        Assert.Equal(0.5f, box.value, 5);
        Assert.Equal(7.5f, tween.Elapsed(), 4);
    }

    [Fact]
    public void Goto_at_or_past_the_end_completes_and_an_auto_kill_tween_dies()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Linear(box).SetLoops(2);

        // Two 1 s loops end at 2 s, so 5 s is treated as the end: the value is the final 1, not a
        // wrapped position.
        tween.Goto(5f);

        Assert.Equal(1f, box.value, 5);
        Assert.Equal(1, box.completes);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void A_rebuilt_cycle_keeps_the_fraction_of_the_cycle_already_run()
    {
        // A stroke cycle of 1 s is rebuilt as a 2 s cycle 3.25 s in: the new one continues at the same fraction.
        using var world = new TweenWorld();
        var box = new Box();
        var old = Tween.Value(box, 0f, 1f, 1f, static (b, v) => b.value = v).SetEase(Ease.Linear).SetLoops(-1);
        world.Run(3.25f);

        // The phase is read before Kill, while the old tween still holds its time: 3.25 s is 0.25
        // into a 1 s loop.
        float phase = old.Elapsed(false) / old.Duration(false);
        old.Kill();
        var rebuilt = Tween.Value(box, 0f, 2f, 2f, static (b, v) => b.value = v).SetEase(Ease.Linear).SetLoops(-1);
        // A quarter of the new 2 s loop is 0.5 s, and because the value runs from 0 to 2 it also
        // reads 0.5 there.
        rebuilt.Goto(phase * 2f, andPlay: true);

        Assert.Equal(0.25f, phase, 5);
        Assert.Equal(0.5f, box.value, 5);
        world.Run(0.5f);
        Assert.Equal(1f, box.value, 5);
    }

    [Fact]
    public void A_yoyo_travel_keeps_its_phase_over_a_back_and_forth_from_total_elapsed_time()
    {
        // One-way 1 s travel, 2.5 s in: a quarter into a back-and-forth, half way along the way out.
        using var world = new TweenWorld();
        var box = new Box();
        var old = Tween.Value(box, -1f, 1f, 1f, static (b, v) => b.value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        world.Run(2.5f);
        // A back-and-forth lasts two loops, so 2.5 s leaves 0.5 of 2, a phase of 0.25.
        // Elapsed(false) would give 0.5 on the way out and on the way back alike, losing the
        // direction.
        float phase = old.Elapsed() % 2f / 2f;
        old.Kill();

        var rebuilt = Tween.Value(box, -1f, 1f, 0.5f, static (b, v) => b.value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // The new back-and-forth lasts 2 times 0.5 s, so phase 0.25 lands at 0.25 s, half way out,
        // where the value is 0. Another 0.25 s reaches the far end at 1, and the next brings it
        // back to 0.
        rebuilt.Goto(phase * 2f * 0.5f, andPlay: true);

        Assert.Equal(0.25f, phase, 5);
        Assert.Equal(0f, box.value, 5);
        world.Run(0.25f);
        Assert.Equal(1f, box.value, 5);
        world.Run(0.25f);
        Assert.Equal(0f, box.value, 5);
    }
}

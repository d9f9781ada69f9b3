/*
 * Checks how a sequence places tweens, intervals and callbacks on one timeline and then plays them
 * forwards, backwards, in loops or straight to the end. Each test opens a TweenWorld, builds its
 * sequence in full, and then advances the clock with Step, which is 0.125 s, or Run, which takes
 * seconds. Elements write into Box objects, whose values and counters the asserts read. Building
 * must come before the first step, since a started sequence refuses further elements.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Runs from 0 to 1 without easing, so the box's value is the fraction of the duration played,
    /// and expected values can be worked out from time alone.
    /// </summary>
    static Tweener<float> Linear(Box box, float duration)
        => Tween.Value(box, 0f, 1f, duration, static (b, v) => b.value = v).SetEase(Ease.Linear);

    // Where each element lands: (name, start, length). Built in SequenceWithEveryPlacement.
    public static TheoryData<string, float, float> Placements => new()
    {
        { "prepended", 0f, 0.5f },
        { "appended", 0.5f, 1f },
        { "joined to the append", 0.5f, 0.5f },
        { "joined to the interval", 1.5f, 0.25f },
        { "inserted", 0.75f, 0.5f },
        { "joined to the insert", 0.75f, 1f },
        { "appended with a delay", 2.25f, 0.25f },
    };

    /// <summary>
    /// Builds the timeline that the placement table describes. The caller must already have a
    /// TweenWorld open, and gets auto-kill off so that the sequence can be read after its end.
    /// </summary>
    static (Sequence sequence, Dictionary<string, Box> boxes) SequenceWithEveryPlacement()
    {
        // The boxes are keyed by the names in the table, so a name used below but absent there
        // throws on lookup.
        var boxes = Placements.ToDictionary(row => (string)row[0], _ => new Box());
        // Before the Prepend, the append runs over 0-1 with its join at 0, the interval over 1-1.5
        // with its join at 1, and the insert at 0.25 with its join beside it. Prepending 0.5 s
        // moves all of these later by 0.5. The last append then begins at 2, waits out its delay
        // until 2.25 and ends at 2.5. The order of the calls matters, as Join follows the element
        // placed just before it.
        var sequence = Tween.Sequence()
            .Append(Linear(boxes["appended"], 1f))
            .Join(Linear(boxes["joined to the append"], 0.5f))
            .AppendInterval(0.5f)
            .Join(Linear(boxes["joined to the interval"], 0.25f))
            .Insert(0.25f, Linear(boxes["inserted"], 0.5f))
            .Join(Linear(boxes["joined to the insert"], 1f))
            .Prepend(Linear(boxes["prepended"], 0.5f))
            .Append(Linear(boxes["appended with a delay"], 0.25f).SetDelay(0.25f))
            .SetAutoKill(false);
        return (sequence, boxes);
    }

    [Theory, MemberData(nameof(Placements))]
    public void Append_join_insert_and_prepend_place_elements_in_time(string name, float start, float length)
    {
        using var world = new TweenWorld();
        var (sequence, boxes) = SequenceWithEveryPlacement();
        Assert.Equal(2.5f, sequence.Duration());

        // Eighths are exact in binary, so the sum reaches 2.5 without drift and the last step is
        // tested too.
        for (float t = 0.125f; t <= 2.5f; t += 0.125f)
        {
            world.Step();
            // The clamp expects 0 until the element starts and 1 after it ends. For "inserted" at
            // t = 1 that is (1 - 0.75) / 0.5 = 0.5.
            Assert.Equal(Math.Clamp((t - start) / length, 0f, 1f), boxes[name].value, 5);
        }
    }

    [Fact]
    public void Callbacks_run_when_the_playhead_passes_them_and_zero_length_tweens_apply_at_their_time()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var instant = new Box();
        // The timeline is: "start" at 0, a tween over 0-0.5, "middle" and the zero-length tween at
        // 0.5, "inserted" at 0.75, and the end at 1 after the interval.
        Tween.Sequence()
            .AppendCallback(static b => b.log.Add("start"), box)
            .Append(Linear(new Box(), 0.5f))
            .AppendCallback(static b => b.log.Add("middle"), box)
            .Append(Tween.Value(instant, 0f, 5f, 0f, static (b, v) => b.value = v))
            .AppendInterval(0.5f)
            .InsertCallback(0.75f, static b => b.log.Add("inserted"), box)
            .OnComplete(static b => b.log.Add("complete"), box);

        world.Step();
        Assert.Equal(new[] { "start" }, box.log);
        // The playhead is now at 0.375, short of 0.5, so neither the second callback nor the
        // instant tween may have run.
        world.Run(0.25f);
        Assert.Equal(new[] { "start" }, box.log);
        Assert.Equal(0f, instant.value);
        world.Step();
        Assert.Equal(new[] { "start", "middle" }, box.log);
        Assert.Equal(5f, instant.value);
        world.Run(0.5f);
        Assert.Equal(new[] { "start", "middle", "inserted", "complete" }, box.log);
    }

    [Fact]
    public void Played_backwards_a_sequence_reverses_its_values_and_completes_a_step_at_its_start()
    {
        using var world = new TweenWorld();
        var first = new Box();
        var second = new Box();
        var log = new Box();
        // The callback sits at 0.5, between the two tweens, so a full trip there and back passes
        // it twice.
        var sequence = Tween.Sequence()
            .Append(Linear(first, 0.5f))
            .AppendCallback(static b => b.calls++, log)
            .Append(Linear(second, 0.5f))
            .SetAutoKill(false)
            .OnStepComplete(static b => b.steps++, log)
            .OnComplete(static b => b.completes++, log)
            .OnRewind(static b => b.rewinds++, log);
        world.Run(1f);
        Assert.Equal((1, 1, 1), (log.steps, log.completes, log.calls));
        Assert.False(sequence.isPlaying);

        sequence.PlayBackwards();
        // Back from 1 to 0.75: the second tween is half undone, while the first still holds its
        // end value.
        world.Run(0.25f);
        Assert.Equal((1f, 0.5f), (first.value, second.value));
        // Now at 0.25, the playhead has crossed the callback again, which raises the calls to 2,
        // but no step has ended yet.
        world.Run(0.5f);
        Assert.Equal((0.5f, 0f), (first.value, second.value));
        Assert.Equal(2, log.calls);
        Assert.Equal(1, log.steps);
        world.Run(0.25f);

        Assert.Equal((0f, 0f), (first.value, second.value));
        // Reaching the start backwards counts as a step and a rewind, not as a completion. With
        // auto-kill off, the sequence stops there but stays active.
        Assert.Equal(2, log.steps);
        Assert.Equal(1, log.rewinds);
        Assert.Equal(1, log.completes);
        Assert.False(sequence.isPlaying);
        Assert.True(sequence.isActive);
    }

    [Fact]
    public void Closing_at_a_higher_time_scale_plays_the_same_sequence_backwards_faster()
    {
        // A popup's open sequence of 0.4 s closes in 0.2 s at time scale 0.4 / 0.2.
        using var world = new TweenWorld();
        var scale = new Box();
        var log = new Box();
        var sequence = Tween.Sequence()
            .Join(Tween.Value(scale, 0.3f, 1f, 0.4f, static (b, v) => b.value = v).SetEase(Ease.OutBack))
            .SetAutoKill(false)
            .OnStepComplete(static b => b.steps++, log);
        // Runs past the 0.4 s end, so the sequence rests there before it is reversed.
        world.Run(0.5f);
        Assert.Equal(1f, scale.value, 5);

        sequence.SetTimeScale(0.4f / 0.2f).PlayBackwards();
        // One step at double speed covers 0.25 s, which leaves the playhead at 0.15 and still
        // playing; the next step reaches the start and stops there.
        world.Run(0.125f);
        Assert.True(sequence.isPlaying);
        world.Run(0.125f);

        Assert.Equal(0.3f, scale.value, 5);
        Assert.Equal(2, log.steps);
        Assert.False(sequence.isPlaying);

        sequence.Restart();
        // No frame runs in between, so Restart itself must leave the start value in place.
        Assert.Equal(0.3f, scale.value, 5);
        Assert.True(sequence.isPlaying);
    }

    // Complete jumps to the end; the sequence's own complete runs either way, its callbacks and steps only when asked.
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1, 1)]
    public void Complete_runs_the_sequences_callbacks_only_when_asked(bool withCallbacks, int calls, int steps)
    {
        using var world = new TweenWorld();
        var value = new Box();
        var log = new Box();
        var sequence = Tween.Sequence()
            .Append(Linear(value, 1f))
            .InsertCallback(0.5f, static b => b.calls++, log)
            .OnStepComplete(static b => b.steps++, log)
            .OnComplete(static b => b.completes++, log);
        // At 0.125 s the callback at 0.5 is still ahead, so Complete has to jump over it.
        world.Step();

        sequence.Complete(withCallbacks);

        Assert.Equal(1f, value.value);
        Assert.Equal(calls, log.calls);
        Assert.Equal(steps, log.steps);
        Assert.Equal(1, log.completes);
        // Auto-kill was left on, so completing ends the sequence within the call, without another
        // frame.
        Assert.False(sequence.isActive);
    }

    [Fact]
    public void Complete_then_restart_goes_back_to_the_start_values_and_plays_again()
    {
        using var world = new TweenWorld();
        var a = new Box();
        var b = new Box();
        var sequence = Tween.Sequence().Append(Linear(a, 0.5f)).Append(Linear(b, 0.5f)).SetAutoKill(false);

        // Called before any frame has run: completing must carry both tweens to their ends even
        // though neither has started.
        sequence.Complete();
        Assert.Equal((1f, 1f), (a.value, b.value));
        sequence.Restart();
        Assert.Equal((0f, 0f), (a.value, b.value));
        // At 0.75 the first tween is done and the second is (0.75 - 0.5) / 0.5 = 0.5 of the way.
        world.Run(0.75f);
        Assert.Equal((1f, 0.5f), (a.value, b.value));
    }

    [Fact]
    public void Nested_tweens_keep_their_ease_and_loops_on_the_sequences_clock()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var nested = Tween.Value(box, 0f, 1f, 0.5f, static (b, v) => b.value = v)
            .SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
        var sequence = Tween.Sequence().Append(nested).SetAutoKill(false);
        // Both loops of 0.5 s count towards the length.
        Assert.Equal(1f, sequence.Duration());

        world.Run(0.375f);
        // 0.375 / 0.5 = 0.75 of the first loop, and OutQuad gives 1 - 0.25 * 0.25 = 0.9375.
        Assert.Equal(0.9375f, box.value, 5);
        world.Run(0.5f);
        // At 0.875 the second loop is 0.375 s in and running back, so its position is 0.25, and
        // OutQuad gives 1 - 0.75 * 0.75 = 0.4375. The ease is mirrored on the way back, not
        // started afresh.
        Assert.Equal(0.4375f, box.value, 5);

        // The sequence runs on scaled time, so its real-time element waits with it.
        Time.timeScale = 0f;
        world.Step();
        Assert.Equal(0.4375f, box.value, 5);
    }

    [Fact]
    public void A_looping_sequence_restarts_its_elements_and_yoyo_plays_them_back()
    {
        using var world = new TweenWorld();
        var restart = new Box();
        var yoyo = new Box();
        Tween.Sequence().Append(Linear(restart, 0.5f)).AppendCallback(static b => b.calls++, restart).SetLoops(3);
        Tween.Sequence().Append(Linear(yoyo, 0.5f)).SetLoops(2, LoopType.Yoyo);

        // At 0.75 both sequences are 0.25 s into their second loop: one climbs again from 0, the
        // other comes back from 1, and both read 0.5.
        world.Run(0.75f);
        Assert.Equal(0.5f, restart.value, 5);
        Assert.Equal(0.5f, yoyo.value, 5);
        world.Run(0.75f);

        // After 1.5 s the restarting sequence has ended its third loop at 1, with one call per
        // loop. The yoyo ended at 1 s and keeps its start value.
        Assert.Equal(1f, restart.value, 5);
        Assert.Equal(3, restart.calls);
        Assert.Equal(0f, yoyo.value, 5);
    }

    [Fact]
    public void Elements_added_to_a_started_sequence_or_already_nested_tweens_are_refused()
    {
        using var world = new TweenWorld();
        var tween = Linear(new Box(), 1f);
        var sequence = Tween.Sequence().Append(tween);

        // The tween already belongs to the first sequence, and a tween can have just one.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(tween));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        // One step starts the sequence, which closes it to tweens and bare intervals alike.
        world.Step();
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Linear(new Box(), 1f)));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));

        // A nested sequence is fixed when it joins: filling it afterwards would add what never plays.
        var inner = Tween.Sequence();
        Tween.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.Append(Linear(new Box(), 1f)));
        Assert.Throws<InvalidOperationException>(() => inner.Prepend(Linear(new Box(), 1f)));
        Assert.Throws<InvalidOperationException>(() => inner.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => inner.AppendCallback(() => { }));
    }

    [Fact]
    public void A_prepended_delay_comes_before_the_tween_as_with_append()
    {
        using var world = new TweenWorld();
        var (first, second) = (new Box(), new Box());
        var sequence = Tween.Sequence()
            .Append(Linear(second, 0.5f))
            .Prepend(Linear(first, 0.25f).SetDelay(0.25f));
        Assert.Equal(1f, sequence.Duration());

        // Every 1/8 s from 0: first runs over 0.25-0.5, second over 0.5-1.
        float[] firstAt = { 0f, 0f, 0f, 0.5f, 1f, 1f, 1f, 1f, 1f };
        float[] secondAt = { 0f, 0f, 0f, 0f, 0f, 0.25f, 0.5f, 0.75f, 1f };
        // Index i stands for i / 8 s. The asserts come before the step, so the first pair is read
        // at time 0.
        for (int i = 0; i < firstAt.Length; i++)
        {
            Assert.Equal(firstAt[i], first.value, 5);
            Assert.Equal(secondAt[i], second.value, 5);
            world.Step();
        }
    }

    [Fact]
    public void A_nested_tween_is_driven_only_through_its_sequence()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var nested = Linear(box, 1f);
        var sequence = Tween.Sequence().Append(nested);

        // None of these three calls reaches the tween. After 0.5 s it reads 0.5, where a seek to
        // 0.75 or a pause would have left another value.
        nested.Pause();
        nested.Goto(0.75f);
        nested.Kill();
        world.Run(0.5f);

        Assert.Equal(0.5f, box.value, 5);
        Assert.True(nested.isActive);
        Assert.True(nested.isPlaying);
        // Killing the sequence takes its element along.
        sequence.Kill();
        Assert.False(nested.isActive);
    }
}

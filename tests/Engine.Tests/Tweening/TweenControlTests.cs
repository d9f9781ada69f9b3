/*
 * Checks the life of a tween from creation to kill: callbacks, pausing, reversing, restarting,
 * time scales, update phases, destroyed targets, failing code and handles that outlive their
 * tween. Each test opens a TweenWorld and advances it by Step, which is 0.125 s, or by Run, which
 * takes seconds. Linear gives a tween whose value is easy to predict, and Watched adds counters
 * for its events, both kept in a Box. The world also counts the exceptions reported while it runs.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class TweenControlTests
{
    /// <summary>
    /// With the default duration of 1 s, the box's value equals the seconds played.
    /// </summary>
    static Tweener<float> Linear(Box box, float duration = 1f)
        => Tween.Value(box, 0f, 1f, duration, static (b, v) => b.value = v).SetEase(Ease.Linear);

    /// <summary>
    /// Counts each kind of event in the same box that takes the value, so one object tells both
    /// where the tween stands and what it has reported.
    /// </summary>
    static Tweener<float> Watched(Box box, float duration = 1f)
        => Linear(box, duration)
            .OnStart(static b => b.starts++, box).OnPlay(static b => b.plays++, box).OnUpdate(static b => b.updates++, box)
            .OnStepComplete(static b => b.steps++, box).OnComplete(static b => b.completes++, box)
            .OnKill(static b => b.kills++, box).OnRewind(static b => b.rewinds++, box);

    sealed class MakesATween : Behaviour
    {
        public readonly Box box = new();
        public int madeAtFrame = -1;

        protected override void Update()
        {
            // Update runs each frame, so this guard keeps it to a single tween; -1 means none made
            // yet.
            if (madeAtFrame >= 0) return;
            madeAtFrame = Time.frameCount;
            Linear(box);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        using var world = new TweenWorld();
        var maker = new GameObject("maker").AddComponent<MakesATween>();

        world.Step();
        Assert.Equal(1, maker.madeAtFrame);
        // The tween was made in Update, and normal tweens move after Update in the same frame, so
        // a 0 here proves that it was held back until the next one.
        Assert.Equal(0f, maker.box.value);
        world.Step();
        Assert.Equal(0.125f, maker.box.value);
    }

    [Fact]
    public void Callbacks_follow_a_tween_from_start_to_kill()
    {
        using var world = new TweenWorld();
        var box = new Box();
        Watched(box, 0.5f);

        world.Step();
        Assert.Equal((1, 1, 1), (box.starts, box.plays, box.updates));
        // Three more steps finish the 0.5 s, four updates in all. Auto-kill is on, so the kill
        // follows the completion.
        world.Run(0.375f);

        Assert.Equal((1, 1, 4), (box.starts, box.plays, box.updates));
        Assert.Equal((1, 1, 1), (box.steps, box.completes, box.kills));
        Assert.Equal(0, box.rewinds);
    }

    [Fact]
    public void Pause_play_and_toggle_hold_and_resume_where_the_tween_stands()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Watched(box);
        world.Run(0.25f);

        tween.Pause();
        world.Run(0.5f);
        Assert.Equal(0.25f, box.value);
        Assert.False(tween.isPlaying);
        tween.TogglePause();
        world.Run(0.25f);
        Assert.Equal(0.5f, box.value);
        // The second toggle pauses and Play resumes before a frame passes, so no time is lost but
        // a further play is counted. That makes three: the start, the first resume and this one.
        tween.TogglePause();
        tween.Play();
        world.Run(0.25f);

        Assert.Equal(0.75f, box.value);
        Assert.Equal(3, box.plays);
    }

    [Fact]
    public void Play_backwards_from_where_it_stands_then_forwards_again()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Watched(box);
        world.Run(0.5f);

        tween.PlayBackwards();
        world.Run(0.25f);
        Assert.Equal(0.25f, box.value);
        tween.PlayForward();
        world.Run(0.5f);
        Assert.Equal(0.75f, box.value);
        tween.PlayBackwards();
        // Only 0.75 s is needed to get back; the rest shows that the tween stops at its start
        // instead of running on.
        world.Run(1f);

        Assert.Equal(0f, box.value);
        Assert.False(tween.isPlaying);
        // The turns in mid-course count for nothing. Arriving at the start gives one step and one
        // rewind, and the end was never reached, so there is no completion.
        Assert.Equal(1, box.steps);
        Assert.Equal(1, box.rewinds);
        Assert.Equal(0, box.completes);
    }

    // Restart goes back to the start and plays forwards; with its delay it waits again first.
    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.75f)]
    public void Restart_replays_from_the_start_with_or_without_the_delay(bool includeDelay, float expected)
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Watched(box).SetDelay(0.5f).SetAutoKill(false);
        world.Run(1f);
        Assert.Equal(0.5f, box.value);

        // After the restart 0.75 s are played: with the delay, 0.5 of them are spent waiting and
        // 0.25 show in the value; without it, all 0.75 do.
        tween.Restart(includeDelay);
        Assert.Equal(0f, box.value);
        world.Run(0.75f);

        Assert.Equal(expected, box.value);
        // A restart counts as a new start but, unlike Rewind, does not raise the rewind callback.
        Assert.Equal(2, box.starts);
        Assert.Equal(0, box.rewinds);
    }

    [Fact]
    public void Rewind_puts_the_start_value_back_and_pauses()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Watched(box).SetAutoKill(false);
        world.Run(0.5f);

        tween.Rewind();
        world.Run(0.5f);
        Assert.Equal(0f, box.value);
        Assert.False(tween.isPlaying);
        Assert.Equal(1, box.rewinds);
        // The tween already stands at its start, so a second rewind changes nothing and stays
        // silent.
        tween.Rewind();
        Assert.Equal(1, box.rewinds);
        tween.Play();
        world.Run(0.25f);
        Assert.Equal(0.25f, box.value);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_complete_callback()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Watched(box);
        world.Step();

        tween.Complete();

        Assert.Equal(1f, box.value);
        // Jumping to the end completes the tween without reporting a step, and auto-kill then ends
        // it within the call.
        Assert.Equal((1, 0, 1), (box.completes, box.steps, box.kills));
        Assert.False(tween.isActive);
    }

    // A tween's own time scale: 0 holds it, 2 doubles its speed; the engine's time scale stays 1.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(2f, 0.5f)]
    public void A_tweens_own_time_scale_sets_its_speed(float timeScale, float expected)
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Linear(box).SetTimeScale(timeScale);

        world.Run(0.25f);

        Assert.Equal(expected, box.value);
        Assert.Equal(timeScale, tween.timeScale);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void At_engine_time_scale_0_only_real_time_tweens_and_calls_go_on()
    {
        using var world = new TweenWorld();
        var scaled = new Box();
        var real = new Box();
        var calls = new Box();
        Linear(scaled);
        Linear(real).SetUpdate(true);
        Tween.DelayedCall(0.25f, static b => b.calls++, calls);
        // Adds 10 where the call above adds 1, so the total tells which of them ran: 1 means the
        // real-time call alone. Leaving out ignoreTimeScale, as above, gives a real-time call.
        Tween.DelayedCall(0.25f, static b => b.calls += 10, calls, ignoreTimeScale: false);
        Time.timeScale = 0f;

        world.Run(0.5f);

        Assert.Equal(0f, scaled.value);
        Assert.Equal(0.5f, real.value);
        Assert.Equal(1, calls.calls);
    }

    [Fact]
    public void Engine_time_scale_speeds_scaled_tweens_only()
    {
        using var world = new TweenWorld();
        var scaled = new Box();
        var real = new Box();
        Linear(scaled);
        Linear(real).SetUpdate(UpdateType.Normal, isIndependentUpdate: true);
        Time.timeScale = 2f;

        // The scaled tween gets 0.25 * 2 = 0.5 s, the real-time one just the 0.25 s that passed.
        world.Run(0.25f);

        Assert.Equal(0.5f, scaled.value);
        Assert.Equal(0.25f, real.value);
    }

    /// <summary>
    /// Holds the handle to its own tween, so that a static callback can reach it through its
    /// argument.
    /// </summary>
    sealed class KillsItselfAtAQuarter
    {
        public Tween tween;
        public float value;
        public int updates, kills, completes;
    }

    [Fact]
    public void Killing_a_tween_from_its_own_update_stops_it_there_and_spares_the_others()
    {
        using var world = new TweenWorld();
        var self = new KillsItselfAtAQuarter();
        var other = new Box();
        // The handle is stored once the whole chain has returned, which is before the first frame,
        // so the callback finds it set.
        self.tween = Tween.Value(self, 0f, 1f, 1f, static (s, v) => s.value = v).SetEase(Ease.Linear)
            .OnUpdate(static s => { s.updates++; if (s.value >= 0.25f) s.tween.Kill(); }, self)
            .OnKill(static s => s.kills++, self)
            .OnComplete(static s => s.completes++, self);
        Linear(other);

        world.Run(1f);

        Assert.Equal(0.25f, self.value);
        // Updates came at 0.125 and 0.25, and the kill in the second one prevented a third. The
        // other tween still reached its end, so killing in the middle of a frame did not disturb
        // it.
        Assert.Equal(2, self.updates);
        Assert.Equal((1, 0), (self.kills, self.completes));
        Assert.False(self.tween.isActive);
        Assert.Equal(1f, other.value);
        Assert.Equal(0, world.exceptions);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reused_its_object()
    {
        using var world = new TweenWorld();
        var first = new Box();
        var old = Linear(first, 0.25f);
        var oldCore = ((ITweenHandle)old).core;
        // Runs past the end of the first tween, so that auto-kill frees its object for reuse.
        world.Run(0.5f);
        Assert.False(old.isActive);

        var second = new Box();
        var reused = Linear(second);
        // Proves that the new tween really took over the old object; without this, the calls below
        // would test nothing.
        Assert.Same(oldCore, ((ITweenHandle)reused).core);
        // Had any of these reached the new tween, it would be dead, finished, moved, frozen or
        // eased, and would not read 0.25 after 0.25 s.
        old.Kill();
        old.Complete();
        old.Goto(0.9f);
        old.SetTimeScale(0f).SetLoops(-1).SetEase(Ease.InQuad);
        world.Run(0.25f);

        Assert.True(reused.isActive);
        Assert.Equal(0.25f, second.value);
        Assert.Equal(1f, first.value);
        Assert.Equal(0f, old.Elapsed());
        // A default handle has no tween behind it, yet it can be killed and queried without an
        // exception.
        default(Tween).Kill();
        Assert.False(default(Sequence).isActive);
    }

    [Fact]
    public void Destroying_the_target_mid_tween_kills_it_before_its_next_write()
    {
        using var world = new TweenWorld();
        var go = new GameObject("mover");
        var box = new Box();
        var tween = go.transform.TweenMove(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear).OnKill(static b => b.kills++, box);
        world.Run(0.5f);
        Assert.Equal(4f, go.transform.position.X);

        EngineObject.DestroyImmediate(go);
        world.Run(0.5f);

        Assert.False(tween.isActive);
        Assert.Equal(1, box.kills);
        // The position is still the 4 reached before the destruction: the tween ended without
        // writing again.
        Assert.Equal(4f, go.transform.position.X);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_kills_the_whole_sequence()
    {
        using var world = new TweenWorld();
        var icon = new GameObject("icon");
        var log = new Box();
        var sequence = Tween.Sequence()
            .Append(icon.transform.TweenLocalMove(Vector3.One, 1f))
            .OnKill(static b => b.kills++, log)
            .OnComplete(static b => b.completes++, log);
        world.Step();

        // The destroyed object is the target of an element, not of the sequence, yet the sequence
        // as a whole is killed and never reports completion.
        EngineObject.DestroyImmediate(icon);
        world.Run(1f);

        Assert.False(sequence.isActive);
        Assert.Equal((1, 0), (log.kills, log.completes));
    }

    [Fact]
    public void Tweens_run_on_inactive_objects()
    {
        using var world = new TweenWorld();
        var go = new GameObject("hidden");
        // Deactivated before the tween is made, so it neither starts nor moves on an active
        // object.
        go.SetActive(false);
        go.transform.TweenLocalMoveY(2f, 0.5f).SetEase(Ease.Linear);

        world.Run(0.25f);

        Assert.Equal(1f, go.transform.localPosition.Y);
    }

    /// <summary>
    /// Records what the box holds at LateUpdate, which shows whether a tween moved before or after
    /// that point of the frame.
    /// </summary>
    sealed class ReadsInLateUpdate : Behaviour
    {
        public readonly Box box = new();
        public float seenInLateUpdate;

        protected override void LateUpdate() => seenInLateUpdate = box.value;
    }

    // Fixed tweens move per physics step, normal ones after Update, late ones after LateUpdate.
    [Theory]
    [InlineData(UpdateType.Normal, 0.25f, 0.25f)]
    [InlineData(UpdateType.Late, 0.125f, 0.25f)]
    [InlineData(UpdateType.Fixed, 0.24f, 0.24f)]
    public void Each_update_kind_moves_at_its_step_of_the_frame(UpdateType kind, float seenInLateUpdate, float atFrameEnd)
    {
        using var world = new TweenWorld();
        var reader = new GameObject("reader").AddComponent<ReadsInLateUpdate>();
        Linear(reader.box).SetUpdate(kind);

        // Two frames. A late tween moves after the reader has looked, so the reader sees the first
        // frame's 0.125 while the frame ends at 0.25. A fixed tween counts whole physics steps, so
        // it stands at 0.24 and the last 0.01 is still to come.
        world.Run(0.25f);

        Assert.Equal(seenInLateUpdate, reader.seenInLateUpdate, 4);
        Assert.Equal(atFrameEnd, reader.box.value, 4);
    }

    [Fact]
    public void An_endless_delayed_call_updates_every_frame_and_calls_at_every_loop()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var check = Tween.DelayedCall(0.5f, static b => b.calls++, box, ignoreTimeScale: false)
            .SetLoops(-1).OnUpdate(static b => b.updates++, box);

        // Ten steps give ten updates, and the loops end at 0.5 and 1, hence two calls; the third
        // would fall at 1.5.
        world.Run(1.25f);

        Assert.Equal(10, box.updates);
        Assert.Equal(2, box.calls);
        check.Kill();
        world.Run(1f);
        Assert.Equal(10, box.updates);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_tween_goes_on()
    {
        using var world = new TweenWorld();
        var box = new Box();
        // Throws on each of the four updates. Each one is reported, and the value still arrives at
        // 1.
        Linear(box, 0.5f).OnUpdate(static () => throw new InvalidOperationException("boom"));

        world.Run(0.5f);

        Assert.Equal(1f, box.value);
        Assert.Equal(4, world.exceptions);
    }

    [Fact]
    public void A_failing_setter_ends_its_tween()
    {
        using var world = new TweenWorld();
        // Unlike a failing callback, a failing setter is fatal to the tween: one exception is
        // counted over four steps, because it is not run again.
        var tween = Tween.Value(0f, 1f, 1f, static _ => throw new InvalidOperationException("boom"));

        world.Run(0.5f);

        Assert.False(tween.isActive);
        Assert.Equal(1, world.exceptions);
    }

    [Fact]
    public void Tweens_are_made_on_the_main_thread_only()
    {
        using var world = new TweenWorld();
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // Caught inside the thread, since an unhandled exception there would bring down the
            // whole test process.
            try { Tween.DelayedCall(1f, static () => { }); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        // Waiting for the thread ensures that the result is set before it is read. Had nothing
        // been thrown, the null would fail the type check.
        thread.Join();

        Assert.IsType<InvalidOperationException>(failure);
    }
}

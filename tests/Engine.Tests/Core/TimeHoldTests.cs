/*
 * Drives a small world by hand-set frame lengths and checks which clocks run while time is held.
 * Clocks gathers the evidence: a waiting coroutine, a scaled tween and the fixed steps should stop
 * together, while a tween on real time goes on. The second test takes its hold from inside
 * FixedUpdate through Stepper's callback, so the hold begins halfway through a frame's fixed
 * steps.
 */
using System.Collections;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Core;

public class TimeHoldTests
{
    /// <summary>Counts what runs on scaled time and on real time, and every pause and focus it hears.</summary>
    sealed class Clocks : Behaviour
    {
        public int fixedSteps, scaledWaits;
        public float scaledTween, realTween;
        public readonly List<string> notices = new();

        protected override void Start()
        {
            StartCoroutine(EveryScaled(0.4f));
            // Going linearly to 100 in 100 seconds makes each value equal the seconds its clock
            // has run.
            Tween.To(() => scaledTween, v => scaledTween = v, 100f, 100f).SetEase(Ease.Linear);
            Tween.To(() => realTween, v => realTween = v, 100f, 100f).SetEase(Ease.Linear).SetUpdate(true);
        }

        IEnumerator EveryScaled(float seconds)
        {
            while (true)
            {
                yield return new WaitForSeconds(seconds);
                scaledWaits++;
            }
        }

        protected override void FixedUpdate() => fixedSteps++;
        protected override void OnApplicationPause(bool paused) => notices.Add(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool hasFocus) => notices.Add(hasFocus ? "focus" : "blur");
    }

    [Fact]
    public void A_hold_stops_scaled_time_and_physics_and_lets_real_time_run_until_its_last_release()
    {
        Clocks c = null!;
        using var w = new TestWorld(_ => c = new GameObject("clocks").AddComponent<Clocks>());
        w.Step(50, 0.02f); // one second of play
        var before = (time: Time.time, c.fixedSteps, c.scaledWaits, c.scaledTween);
        Assert.Equal((1f, 50, 2, 1f), (MathF.Round(before.time, 3), before.fixedSteps, before.scaledWaits, MathF.Round(before.scaledTween, 1)));

        var first = Time.Hold();
        var second = Time.Hold();
        // The game may set its scale meanwhile (an opening popup, a slow motion): the hold is not a scale.
        Time.timeScale = 1f;
        w.Step(100, 0.02f);
        first.Release();
        first.Release(); // a second release of the same hold does not release the other
        w.Step(100, 0.02f);
        Assert.True(Time.isHeld);
        Assert.Equal(0f, Time.deltaTime);
        // Compared without rounding: 200 held frames must not add even a tiny amount to the scaled
        // values.
        Assert.Equal(before, (Time.time, c.fixedSteps, c.scaledWaits, c.scaledTween));
        // Real time counts all frames so far: 50 + 100 + 100 steps of 0.02 s give 5 s.
        Assert.Equal(5f, MathF.Round(c.realTween, 1));
        Assert.Empty(c.notices);

        second.Dispose();
        Assert.False(Time.isHeld);
        w.Step(50, 0.02f);
        Assert.Equal((2f, 100, 4, 2f), (MathF.Round(Time.time, 3), c.fixedSteps, c.scaledWaits, MathF.Round(c.scaledTween, 1)));
        Assert.Empty(c.notices);
    }

    [Fact]
    public void A_hold_taken_during_the_fixed_steps_stops_the_rest_of_them_and_they_come_after_it()
    {
        int steps = 0;
        TimeHold? hold = null;
        using var w = new TestWorld(_ => new GameObject("s").AddComponent<Stepper>().onStep = () =>
        {
            if (++steps == 2) hold = Time.Hold();
        });
        // A frame of 0.1 s owes five fixed steps of 0.02 s; the second one takes the hold, so
        // three remain.
        w.Step(1, 0.1f);
        Assert.Equal(2, steps);
        w.Step(10, 0.1f);
        Assert.Equal(2, steps);
        hold!.Release();
        // A frame of zero length adds no time of its own, so the steps it runs can only be the
        // owed ones, and the ten held frames must have added none.
        w.Step(1, 0f);
        Assert.Equal(5, steps); // the three the held frame still owed
    }

    sealed class Stepper : Behaviour
    {
        public Action? onStep;
        protected override void FixedUpdate() => onStep?.Invoke();
    }
}

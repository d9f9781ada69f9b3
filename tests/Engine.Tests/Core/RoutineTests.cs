/*
 * Checks when coroutines resume, how they nest and what ends them. Each test makes a world with a
 * bare Runner to own the routines, starts them by hand, steps a known number of frames and
 * compares times, logs or tick counts. StartCoroutine runs a routine up to its first yield at
 * once, so expected values include work done before any step. Time.timeScale is set only after the
 * world exists.
 */
using System.Collections;
using Xunit;

namespace Engine.Tests.Core;

public class RoutineTests
{
    sealed class Runner : Behaviour { }

    /// <summary>
    /// Yields the given wait once and records the unscaled time at which it resumed, so an empty
    /// list means it is still waiting.
    /// </summary>
    static IEnumerator Wait(object wait, List<float> doneAt)
    {
        yield return wait;
        doneAt.Add(Time.unscaledTime);
    }

    /// <summary>
    /// The expected time is the one-second wait divided by the scale: at scale 2 it ends after 0.5
    /// unscaled seconds, at 0.5 after 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2.0f)]
    public void ScaledWaitsFollowTheTimeScale(float scale, float expectedUnscaled)
    {
        Runner runner = null!;
        using var world = new TestWorld(_ => runner = new GameObject("r").AddComponent<Runner>());
        Time.timeScale = scale;
        var done = new List<float>();
        runner.StartCoroutine(Wait(new WaitForSeconds(1f), done));
        world.Step(200, 0.1f);
        Assert.Single(done);
        Assert.Equal(expectedUnscaled, done[0], 3);
    }

    [Fact]
    public void AtTimeScaleZeroScaledWaitsHoldAndRealTimeWaitsRun()
    {
        Runner runner = null!;
        using var world = new TestWorld(_ => runner = new GameObject("r").AddComponent<Runner>());
        Time.timeScale = 0f;
        var scaled = new List<float>();
        var real = new List<float>();
        runner.StartCoroutine(Wait(new WaitForSeconds(0.5f), scaled));
        runner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), real));
        // Two unscaled seconds pass, four times the wait, while scaled time stands still.
        world.Step(20, 0.1f);
        Assert.Empty(scaled);
        Assert.Single(real);
        Assert.Equal(0.5f, real[0], 3);

        Time.timeScale = 1f;
        // Six frames of 0.1 give 0.6 scaled seconds, enough for the whole 0.5 wait, none of which
        // was used up at scale zero.
        world.Step(6, 0.1f);
        Assert.Single(scaled);
    }

    [Fact]
    public void EachWaitResumesAtItsOwnFrameStep()
    {
        Runner runner = null!;
        using var world = new TestWorld(_ => runner = new GameObject("r").AddComponent<Runner>());
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add($"start@{Time.frameCount}");
            yield return null;
            log.Add($"next@{Time.frameCount}");
            yield return new WaitForFixedUpdate();
            log.Add($"fixed@{Time.frameCount}:{Time.inFixedTimeStep}");
            yield return new WaitForEndOfFrame();
            log.Add($"end@{Time.frameCount}");
            yield return new WaitUntil(() => Time.frameCount >= 6);
            log.Add($"until@{Time.frameCount}");
        }
        world.Step(); // frame 1
        runner.StartCoroutine(Body());
        world.Step(6);
        // The routine starts inside frame 1. On resuming in frame 2 it has missed that frame's
        // fixed step, so it gets the one in frame 3; the end of frame 3 is still ahead and follows
        // in the same frame.
        Assert.Equal(new[] { "start@1", "next@2", "fixed@3:True", "end@3", "until@6" }, log);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndResumeTheirParent()
    {
        Runner runner = null!;
        using var world = new TestWorld(_ => runner = new GameObject("r").AddComponent<Runner>());
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("child");
            yield return null;
            log.Add("child done");
        }
        IEnumerator Parent()
        {
            yield return Child();
            log.Add("parent resumed");
        }
        runner.StartCoroutine(Parent());
        // No frame has been stepped yet: starting the parent also ran the child up to its first
        // yield.
        Assert.Equal(new[] { "child" }, log);
        world.Step(2);
        Assert.Equal(new[] { "child", "child done", "parent resumed" }, log);
    }

    [Fact]
    public void RoutinesDieWithTheirObjectsActivityAndCanBeStopped()
    {
        Runner a = null!, b = null!;
        using var world = new TestWorld(_ =>
        {
            a = new GameObject("a").AddComponent<Runner>();
            b = new GameObject("b").AddComponent<Runner>();
        });
        int ticksA = 0, ticksB = 0, ticksC = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        a.StartCoroutine(Count(() => ticksA++));
        var stopped = b.StartCoroutine(Count(() => ticksB++));
        b.StartCoroutine(Count(() => ticksC++));

        world.Step(2);
        a.gameObject.SetActive(false);
        b.StopCoroutine(stopped);
        b.enabled = false; // disabling alone keeps routines running
        world.Step(3);
        a.gameObject.SetActive(true);
        world.Step(2);

        // A ticks once at the start and in two frames, and switching its object back on does not
        // revive it. B stops at the same count by StopCoroutine. C runs through all seven frames,
        // so 1 + 2 + 3 + 2 = 8.
        Assert.Equal(3, ticksA);
        Assert.Equal(3, ticksB);
        Assert.Equal(8, ticksC);
        EngineObject.DestroyImmediate(b.gameObject);
        world.Step(2);
        Assert.Equal(8, ticksC);
    }

    /// <summary>A routine written as its own enumerator type, as the framework's wait helpers are.</summary>
    sealed class TwoStep : IEnumerator
    {
        /// <summary>
        /// 0 before the first MoveNext, 1 while the wait is being offered through Current, 2 once
        /// the action has been started.
        /// </summary>
        int _state;
        readonly object _wait;
        readonly Action _action;
        public TwoStep(object wait, Action action) { _wait = wait; _action = action; }
        public object? Current => _state == 1 ? _wait : null;
        public bool MoveNext()
        {
            if (_state == 0) { _state = 1; return true; }
            // The state moves on before the action runs, so an action that throws or a further
            // MoveNext cannot run it a second time.
            if (_state == 1) { _state = 2; _action(); }
            return false;
        }
        public void Reset() => throw new NotSupportedException();
    }

    [Fact]
    public void HandWrittenEnumeratorsRunOnTheScheduler()
    {
        Runner runner = null!;
        using var world = new TestWorld(_ => runner = new GameObject("r").AddComponent<Runner>());
        int calls = 0;
        runner.StartCoroutine(new TwoStep(new WaitForSeconds(0.1f), () => calls++));
        // Four frames reach 0.08 seconds, short of the 0.1 wait; two more reach 0.12. The last
        // five frames show that a finished routine is not advanced again.
        world.Step(4, 0.02f);
        Assert.Equal(0, calls);
        world.Step(2, 0.02f);
        Assert.Equal(1, calls);
        world.Step(5, 0.02f);
        Assert.Equal(1, calls);
    }
}

/*
 * Checks when delayed and queued work runs, by stepping a fresh TestWorld and logging the frame or
 * time of each action. CoroutineUtility starts its routines on the persistent CoroutineGlobal
 * host, which ties them to that object and not to a scene. MainThreadDispatcher takes actions from
 * any thread and runs them in later frames on the main thread. In both, an action that throws ends
 * up in the world's exceptions and leaves the other work running.
 */
using System.Collections;
using Engine.SceneManagement;
using Xunit;

namespace Nuvaro.Tests;

public class CoroutineUtilityTests
{
    [Fact]
    public void TheHostIsOnePersistentObjectAndItsActionsOutliveASceneChange()
    {
        using var world = new TestWorld(Scenes.Two());
        var ran = new List<string>();
        CoroutineUtility.WaitForSeconds(0.5f, () => ran.Add($"{SceneManager.GetActiveScene().name}@{Time.time:0.00}"));
        var host = CoroutineGlobal.instance!;
        Assert.Equal("Nuvaro.CoroutineGlobal", host.gameObject.name);
        Assert.Equal("DontDestroyOnLoad", host.gameObject.scene.name);

        // Only 0.25 s of the 0.5 s wait has passed when the scene changes, so the logged scene B
        // proves that the wait carried on.
        world.Step(5, 0.05f);
        SceneManager.LoadScene("B");
        world.Step(10, 0.05f);

        Assert.Equal(new[] { "B@0.50" }, ran);
    }

    [Fact]
    public void AtTimeScaleZeroScaledWaitsHoldBackAndRealTimeWaitsRun()
    {
        using var world = new TestWorld();
        // A time scale of zero also stops physics steps, so the fixed-update wait is held back
        // along with the scaled one.
        Time.timeScale = 0f;
        var ran = new List<string>();
        CoroutineUtility.WaitForSeconds(0.1f, () => ran.Add("scaled"));
        CoroutineUtility.WaitForSecondsRealtime(0.1f, () => ran.Add($"real@{Time.realtimeSinceStartup:0.00}"));
        CoroutineUtility.WaitForFixedUpdate(() => ran.Add("fixed"));

        world.Step(20, 0.05f);
        Assert.Equal(new[] { "real@0.10" }, ran);

        Time.timeScale = 1f;
        // The first 0.05 s frame already contains a physics step, while the scaled wait needs 0.1
        // s and so ends a frame or more later; hence fixed before scaled.
        world.Step(3, 0.05f);
        Assert.Equal(new[] { "real@0.10", "fixed", "scaled" }, ran);
    }

    [Fact]
    public void EndOfFrameRunsAfterThisFramesLateUpdateAndFixedAfterTheNextPhysicsStep()
    {
        using var world = new TestWorld();
        var relay = MonoCallback.instance!;
        var ran = new List<string>();
        relay.eventLateUpdate += () =>
        {
            ran.Add($"late{Time.frameCount}");
            if (Time.frameCount == 2) CoroutineUtility.WaitForEndOfFrame(() => ran.Add($"end{Time.frameCount}"));
        };
        relay.eventFixedUpdate += () => ran.Add($"step{Time.frameCount}");
        // Asked for before the first frame. Physics steps are 0.02 s apart, so with frames of 0.01
        // s the first step falls in frame 2, and the action follows that step but precedes the
        // frame's late update.
        CoroutineUtility.WaitForFixedUpdate(() => ran.Add($"fixed{Time.frameCount}"));

        world.Step(1, 0.01f); // no physics step in this frame
        world.Step(2, 0.01f);

        Assert.Equal("late1 step2 fixed2 late2 end2 late3", string.Join(" ", ran));
    }

    [Fact]
    public void ARandomIntervalWithEqualEndsWaitsExactlyThatLong()
    {
        using var world = new TestWorld();
        var ranAt = new List<int>();
        // Equal ends leave nothing to chance: 0.375 s is exactly three frames of 0.125 s.
        CoroutineUtility.WaitForSecondsWithRandomInterval(0.375f, 0.375f, () => ranAt.Add(Time.frameCount));
        world.Step(2, 0.125f);
        Assert.Empty(ranAt);
        world.Step(2, 0.125f);
        Assert.Equal(new[] { 3 }, ranAt);
    }

    static IEnumerator Count(List<int> into)
    {
        // Adds one number per frame and never finishes by itself, so only Stop or the loss of its
        // host ends it.
        for (int i = 0; ; i++)
        {
            into.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void StartAndStopDriveRoutinesOnTheHostAndStopAfterTheHostIsGoneDoesNothing()
    {
        using var world = new TestWorld();
        var counted = new List<int>();
        // Start runs the routine up to its first yield at once, which logs 0; the two frames that
        // follow log 1 and 2.
        var routine = CoroutineUtility.Start(Count(counted))!;
        world.Step(2);
        CoroutineUtility.Stop(routine);
        world.Step(2);
        Assert.Equal(new[] { 0, 1, 2 }, counted);

        var other = CoroutineUtility.Start(Count(counted))!;
        EngineObject.DestroyImmediate(CoroutineGlobal.instance!.gameObject);
        Assert.True(MonoSingleton<CoroutineGlobal>.isDestroyed);
        CoroutineUtility.Stop(other);
        // Stop must not bring a new host into being just to stop a routine that went with the old
        // one.
        Assert.Empty(EngineObject.FindObjectsByType<CoroutineGlobal>());
    }

    [Fact]
    public void AFailingActionEndsOnlyItsOwnRoutine()
    {
        using var world = new TestWorld();
        bool other = false;
        CoroutineUtility.WaitForSeconds(0.02f, () => throw new InvalidOperationException("action failed"));
        // Due in the same frame as the failing action and started after it, so it would be lost if
        // the exception spread.
        CoroutineUtility.WaitForSeconds(0.02f, () => other = true);
        world.Step(2);
        Assert.True(other);
        Assert.Contains("action failed", world.exceptions);
    }

    [Fact]
    public void RequestsAfterQuitAreDropped()
    {
        using var world = new TestWorld();
        // Reading the instance creates the host, so the quit happens with a live one.
        _ = CoroutineGlobal.instance;
        world.host.Quit();
        CoroutineUtility.WaitForSeconds(0.1f, () => { });
        Assert.Null(CoroutineUtility.Start(Count(new List<int>())));
    }
}

public class MainThreadDispatcherTests
{
    [Fact]
    public void QueuedActionsRunOnePerFrameOldestFirst()
    {
        using var world = new TestWorld();
        var ran = new List<string>();
        MainThreadDispatcher.Enqueue(() => ran.Add($"a@{Time.frameCount}"));
        MainThreadDispatcher.Enqueue(() => ran.Add($"b@{Time.frameCount}"));
        MainThreadDispatcher.Enqueue(() => ran.Add($"c@{Time.frameCount}"));
        // One frame more than there are actions, to show that nothing runs twice.
        world.Step(4);
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, ran);
    }

    [Fact]
    public void ActionsFromOtherThreadsAllArriveOnTheMainThread()
    {
        using var world = new TestWorld();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Sets the dispatcher up on this thread before any producer uses it.
        MainThreadDispatcher.LazyInit();
        var producers = Enumerable.Range(0, 4)
            .Select(_ => new Thread(() => { for (int i = 0; i < 5; i++) MainThreadDispatcher.Enqueue(() => threads.Add(Environment.CurrentManagedThreadId)); }))
            .ToList();
        producers.ForEach(t => t.Start());
        // Joining puts all 20 actions in the queue before the first frame is stepped.
        producers.ForEach(t => t.Join());
        // At one action a frame, 20 actions need 20 frames; the other five are spare.
        world.Step(25);
        Assert.Equal(20, threads.Count);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void AFailingActionCostsThatFrameOnlyAndTheNextFrameTakesTheNextAction()
    {
        using var world = new TestWorld();
        var ran = new List<int>();
        MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("queued failed"));
        MainThreadDispatcher.Enqueue(() => ran.Add(Time.frameCount));
        world.Step(2);
        Assert.Contains("queued failed", world.exceptions);
        // The failing action used up frame 1, so the second runs in frame 2 and not in the same
        // frame.
        Assert.Equal(new[] { 2 }, ran);
    }

    [Fact]
    public void TheEditorDispatcherRefusesToStartInABuiltApplication()
    {
        using var world = new TestWorld();
        var e = Assert.Throws<NotSupportedException>(() => new MainThreadDispatcherEditor().Init());
        Assert.Equal($"Attempted to run on  {Application.platform}. Only editor platform is supported", e.Message);
    }
}

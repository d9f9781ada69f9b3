using Xunit;

namespace Engine.Tests.Core;

public class MainThreadContextTests
{
    static readonly TimeSpan s_limit = TimeSpan.FromSeconds(10);

    /// <summary>Sends from a worker thread and returns once the call is waiting in the main thread's queue.</summary>
    static Task SendFromWorker(MainThreadContext context, Action callback)
    {
        var sending = Task.Run(() => context.Send(_ => callback(), null));
        Assert.True(SpinWait.SpinUntil(() => context.pendingCount > 0 || sending.IsCompleted, s_limit), "the send never reached the queue");
        return sending;
    }

    /// <summary>What the send ended with. Waits on the worker directly: an await here would queue its continuation
    /// on the very context under test, which only runs while frames are stepped.</summary>
    static Exception? Outcome(Task sending)
    {
        try
        {
            Assert.True(sending.Wait(s_limit), "the send never returned");
            return null;
        }
        catch (AggregateException e)
        {
            return e.InnerException;
        }
    }

    [Fact]
    public void A_send_from_another_thread_runs_on_the_main_thread_at_the_next_frame_and_passes_failures_back()
    {
        using var w = new TestWorld();
        var context = w.world.mainThreadContext;
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1;

        var sending = SendFromWorker(context, () => ranOn = Environment.CurrentManagedThreadId);
        Assert.False(sending.IsCompleted);
        w.Step();
        Assert.Null(Outcome(sending));
        Assert.Equal(mainThread, ranOn);

        var failing = SendFromWorker(context, () => throw new FormatException("bad reply"));
        w.Step();
        var e = Assert.IsType<InvalidOperationException>(Outcome(failing));
        Assert.IsType<FormatException>(e.InnerException);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("dispose")]
    public void A_sender_waiting_when_the_world_ends_is_released_and_its_call_never_runs(string end)
    {
        var w = new TestWorld();
        var context = w.world.mainThreadContext;
        bool ran = false;
        var sending = SendFromWorker(context, () => ran = true);

        if (end == "quit") w.world.Quit();
        else w.Dispose();
        Assert.IsType<InvalidOperationException>(Outcome(sending));
        // A send after the end fails at once instead of waiting out its limit.
        Assert.IsType<InvalidOperationException>(Outcome(Task.Run(() => context.Send(_ => ran = true, null))));
        w.Dispose();
        Assert.False(ran);
    }

    [Fact]
    public void A_main_thread_that_does_not_step_in_time_fails_the_send_and_the_call_is_dropped()
    {
        using var w = new TestWorld();
        var context = w.world.mainThreadContext;
        context.sendTimeout = TimeSpan.FromMilliseconds(50);
        bool ran = false;

        var sending = Task.Run(() => context.Send(_ => ran = true, null));
        Assert.IsType<TimeoutException>(Outcome(sending));
        w.Step();
        Assert.False(ran);
    }
}

using Xunit;

namespace Engine.Tests.Core;

public class FixedStepTests
{
    sealed class StepCounter : Behaviour
    {
        public int steps;
        public float startScale = 1f;
        protected override void Start() => Time.timeScale = startScale;
        protected override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// The frame's time is capped, then scaled, once: the same value moves <see cref="Time.deltaTime"/> and feeds
    /// the fixed steps. A scale set before the fixed steps (here in Start) already counts for them.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 1f, 5, 0.1f)]
    [InlineData(1f, 1f, 1f, 16, 1f / 3f)]  // a one-second stall catches up a third of a second
    [InlineData(0.1f, 1f, 2f, 10, 0.1f)]   // set in Start: this frame's deltaTime was taken before it
    [InlineData(0.1f, 2f, 2f, 10, 0.2f)]
    [InlineData(0.1f, 0f, 0f, 0, 0f)]
    public void One_capped_scaled_frame_time_drives_both_the_frame_clock_and_the_fixed_steps(
        float frame, float scaleBefore, float scaleInStart, int steps, float deltaTime)
    {
        StepCounter counter = null!;
        using var w = new TestWorld(_ => counter = new GameObject("c").AddComponent<StepCounter>());
        Time.timeScale = scaleBefore;
        counter.startScale = scaleInStart;
        w.Step(1, frame);
        Assert.Equal(steps, counter.steps);
        Assert.Equal(deltaTime, Time.deltaTime, 5);
    }
}

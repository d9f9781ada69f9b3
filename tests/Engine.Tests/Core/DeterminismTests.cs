/*
 * Checks that a seed alone decides how a world unfolds, and that Random keeps its documented
 * bounds. Run steps a world of Walker behaviours that draw random numbers, move, spawn more
 * walkers and write to one shared trace, so any change in draws, call order or float results
 * alters the text.
 */
using System.Text;
using Xunit;

namespace Engine.Tests.Core;

public class DeterminismTests
{
    sealed class Walker : Behaviour
    {
        public StringBuilder trace = null!;
        protected override void Update()
        {
            transform.position += new Vector3(Random.Range(-1f, 1f), 0f, Random.Range(0, 3)) * Time.deltaTime;
            // The draw comes before the frame check, so each walker draws it on every update. From
            // frame 40 on nothing spawns, which bounds the growth.
            if (Random.value > 0.97f && Time.frameCount < 40) new GameObject("spawn").AddComponent<Walker>().trace = trace;
            trace.Append(Time.frameCount).Append(':').Append(transform.position.X.ToString("R")).Append(';');
        }
    }

    static string Run(int seed)
    {
        var trace = new StringBuilder();
        using var world = new TestWorld(_ => new GameObject("w").AddComponent<Walker>().trace = trace, seed);
        world.Step(120, 1f / 60f);
        return trace.ToString();
    }

    [Fact]
    public void TwoRunsOfOneSeededWorldGiveIdenticalTraces()
    {
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void RandomRangesFollowTheEngineConventions()
    {
        using var world = new TestWorld(_ => { });
        Random.InitState(5);
        for (int i = 0; i < 10_000; i++)
        {
            float v = Random.value;
            Assert.InRange(v, 0f, 1f);
            // The upper bound is exclusive for integers, so 5 never comes up; equal bounds simply
            // return that bound, as checked below.
            Assert.InRange(Random.Range(2, 5), 2, 4);
            Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
            Assert.True(Random.insideUnitCircle.LengthSquared() <= 1.0001f);
            Assert.InRange(Random.onUnitSphere.Length(), 0.999f, 1.001f);
        }
        Assert.Equal(3, Random.Range(3, 3));
        Assert.Equal(1f, Random.Range(1f, 1f));
    }
}

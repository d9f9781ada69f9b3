using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Benchmarks.Core;

/// <summary>
/// One headless frame with behaviours that override Update and behaviours that override nothing per frame.
/// The second group should cost nothing: the engine never visits them.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    sealed class Ticking : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    sealed class Idle : Behaviour
    {
        public int value;
        protected override void Awake() => value = 1;
    }

    HeadlessHost _host = null!;

    [Params(0, 10_000)]
    public int tickingCount;

    [Params(0, 10_000)]
    public int idleCount;

    [GlobalSetup]
    public void Setup()
    {
        int ticking = tickingCount, idle = idleCount;
        _host = new HeadlessHost(new SceneList().Add("Bench", _ =>
        {
            for (int i = 0; i < ticking; i++) new GameObject("t").AddComponent<Ticking>();
            for (int i = 0; i < idle; i++) new GameObject("i").AddComponent<Idle>();
        }), new WorldOptions { seed = 1, startHookAssemblies = Array.Empty<System.Reflection.Assembly>() }).Start();
        _host.StepFrames(10, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}

using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Benchmarks.Core;

/// <summary>
/// Removals among many ticking behaviours: 100 deactivations between frames (then the same 100 back on), and a
/// frame in which 100 enemies die (50 roots, 50 under a container) and 100 new ones take their place. Either
/// should cost the same at 1,000 and at 10,000 live behaviours, apart from the frame's own ticks.
/// </summary>
[MemoryDiagnoser]
public class RemovalBench
{
    sealed class Ticking : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    const int Wave = 100;
    HeadlessHost _host = null!;
    GameObject[] _objects = null!;
    Transform _container = null!;
    readonly List<GameObject> _dying = new(Wave);
    int _next;

    [Params(1_000, 10_000)]
    public int ticking;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", _ => { }),
            new WorldOptions { seed = 1, startHookAssemblies = Array.Empty<System.Reflection.Assembly>() }).Start();
        _container = new GameObject("wave").transform;
        _objects = new GameObject[ticking];
        for (int i = 0; i < ticking; i++) _objects[i] = Spawn(i);
        _host.StepFrames(3, 1f / 60f);
    }

    GameObject Spawn(int i)
    {
        var go = new GameObject("enemy");
        if ((i & 1) == 1) go.transform.SetParent(_container, false);
        go.AddComponent<Ticking>();
        return go;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Deactivate100()
    {
        var objects = _objects;
        int step = objects.Length / Wave;
        for (int i = 0; i < Wave; i++) objects[i * step].SetActive(false);
        for (int i = 0; i < Wave; i++) objects[i * step].SetActive(true);
    }

    /// <summary>The same frame without deaths: what the live behaviours' own ticks cost.</summary>
    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    [Benchmark]
    public void FrameWith100Deaths()
    {
        var objects = _objects;
        int step = objects.Length / Wave;
        for (int i = 0; i < Wave; i++)
        {
            int at = (i * step + _next) % objects.Length;
            EngineObject.Destroy(objects[at]);
            objects[at] = Spawn(at);
        }
        _next++;
        _host.Step(1f / 60f);
    }
}

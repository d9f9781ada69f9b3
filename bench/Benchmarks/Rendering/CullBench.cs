using BenchmarkDotNet.Attributes;
using Bench.Shared;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneManagement;

namespace Benchmarks.Rendering;

/// <summary>
/// What the scene pass asks of the engine before it draws, without a window: the renderers a camera sees, out
/// of one cluster of 1,000 cubes in view, out of ten clusters of which it sees that one, and out of that one
/// cluster with nine more switched off. The nine clusters out of view should add little: each cube standing
/// still there costs its flags, a look at whether its box is current, and one plane. The nine switched off
/// should add nothing: the cull never reads them.
/// </summary>
[MemoryDiagnoser]
public class CullBench
{
    HeadlessHost _host = null!;
    Camera _camera = null!;
    RenderView _view = null!;
    Renderer[] _visible = new Renderer[16];

    [Params(1, 10)]
    public int clusters;

    /// <summary>Clusters built under switched-off holders besides those.</summary>
    [Params(0, 9)]
    public int hidden;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", _ => { }),
            new WorldOptions { seed = 1, startHookAssemblies = Array.Empty<System.Reflection.Assembly>() }).Start();
        _camera = CubeClusters.Build(clusters, Material.defaultLit, hidden);
        _host.Step(1f / 60f);
        _view = RenderView.current!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Cull() => _view.Cull(_camera, ref _visible);
}

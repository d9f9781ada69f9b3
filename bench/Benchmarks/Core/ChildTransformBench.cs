using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Benchmarks.Core;

/// <summary>
/// 1,000 children placed in world space every frame under a container that stays put (turned and scaled, as an
/// enemy wave's holder is): each write converts the world position into the parent's space.
/// </summary>
[MemoryDiagnoser]
public class ChildTransformBench
{
    const int Children = 1_000;
    HeadlessHost _host = null!;
    Transform[] _children = null!;
    float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", _ => { }),
            new WorldOptions { seed = 1, startHookAssemblies = Array.Empty<System.Reflection.Assembly>() }).Start();
        var parent = new GameObject("wave").transform;
        parent.position = new Vector3(3f, 0f, 10f);
        parent.rotation = Quaternion.Euler(0f, 30f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        _children = new Transform[Children];
        for (int i = 0; i < Children; i++)
        {
            _children[i] = new GameObject("enemy").transform;
            _children[i].SetParent(parent, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MoveChildren()
    {
        _time += 1f / 60f;
        var children = _children;
        for (int i = 0; i < children.Length; i++) children[i].position = new Vector3(i * 0.01f, 0f, _time);
    }
}

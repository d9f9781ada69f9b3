using BenchmarkDotNet.Attributes;
using Engine.Tweening;

namespace Benchmarks.Tweening;

/// <summary>
/// 10,000 position tweens made, played to completion in one frame, killed and recycled: the pools' steady state
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class TweenLifecycleBenchmarks
{
    const int Count = 10_000;
    TweenBenchWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TweenBenchWorld(Count);
        // Warm the pools and lists.
        CreateRunRecycle();
        CreateRunRecycleSequences();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void CreateRunRecycle()
    {
        var transforms = _world.transforms;
        for (int i = 0; i < transforms.Length; i++)
            transforms[i].TweenMove(new Vector3(i, 1f, 0f), 0.1f).SetEase(Ease.OutQuad);
        _world.host.Step(0.125f);
    }

    /// <summary>The same 10,000 tweens, two to a sequence with a callback that carries its state.</summary>
    [Benchmark]
    public void CreateRunRecycleSequences()
    {
        var transforms = _world.transforms;
        for (int i = 0; i < transforms.Length; i += 2)
        {
            Tween.Sequence()
                .Append(transforms[i].TweenMove(new Vector3(i, 1f, 0f), 0.05f))
                .Join(transforms[i + 1].TweenScale(2f, 0.05f))
                .AppendCallback(static t => t.localScale = Vector3.One, transforms[i + 1]);
        }
        _world.host.Step(0.125f);
    }
}

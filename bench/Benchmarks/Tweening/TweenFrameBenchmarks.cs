/*
 * Times one frame of the tween engine against a hand-written loop doing the same easing. Setup
 * splits a world of twice Count transforms: tweens drive the first half through the host's step,
 * and PlainLoop writes the second half from its own arrays. Both keep their progress from call to
 * call, so Setup must run first.
 */
using BenchmarkDotNet.Attributes;
using Engine.Tweening;

namespace Benchmarks.Tweening;

/// <summary>
/// One frame of 50,000 live, endlessly yoyoing position tweens with an out-quad ease, against the plain loop that
/// computes the same eases and writes the same positions (the limit).
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class TweenFrameBenchmarks
{
    const int Count = 50_000;
    const float Dt = 1f / 60f;

    TweenBenchWorld _world = null!;
    Transform[] _plainTargets = null!;
    Vector3[] _start = null!, _end = null!;
    float[] _duration = null!, _elapsed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TweenBenchWorld(Count * 2);
        _plainTargets = _world.transforms[Count..];
        _start = new Vector3[Count];
        _end = new Vector3[Count];
        _duration = new float[Count];
        _elapsed = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            _end[i] = new Vector3(i % 100, i / 100, 1f);
            _duration[i] = 1f + (i % 7) * 0.25f;
            _world.transforms[i].TweenMove(_end[i], _duration[i]).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        _world.host.StepFrames(3, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void TweenFrame() => _world.host.Step(Dt);

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var targets = _plainTargets;
        for (int i = 0; i < targets.Length; i++)
        {
            float d = _duration[i];
            float e = _elapsed[i] + Dt;
            // A cycle lasts 2d: out for d, back for d. With d = 1 and e = 1.25, t is 0.75 and
            // eased is 0.9375. One subtraction is enough because Dt is far below the shortest
            // cycle, 2 seconds.
            if (e >= 2f * d) e -= 2f * d;
            _elapsed[i] = e;
            float t = (e < d ? e : 2f * d - e) / d;
            float eased = t * (2f - t);
            targets[i].position = _start[i] + (_end[i] - _start[i]) * eased;
        }
    }
}

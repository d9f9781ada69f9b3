using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A coin counter and a countdown changing every frame, in the UI and in the world, laid out as a frame would:
/// through a new string each time (what a string-only text forces) or written in place.
/// </summary>
[MemoryDiagnoser]
public class CounterTextBench
{
    HeadlessHost _host = null!;
    Text _coins = null!;
    TextMesh _countdown = null!;
    int _value;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", _ => { }),
            new WorldOptions { seed = 1, startHookAssemblies = Array.Empty<System.Reflection.Assembly>() }).Start();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var label = new GameObject("Coins", typeof(RectTransform));
        label.transform.SetParent(canvas.transform, false);
        _coins = label.AddComponent<Text>();
        ((RectTransform)label.transform).sizeDelta = new Vector2(400, 80);
        _countdown = new GameObject("Countdown").AddComponent<TextMesh>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int Strings()
    {
        int v = ++_value;
        _coins.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _countdown.text = (v * 0.01f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        return _coins.GetLayout().glyphCount + (int)_countdown.localBounds.size.X;
    }

    [Benchmark]
    public int Written()
    {
        int v = ++_value;
        _coins.SetText(v);
        _countdown.SetText(v * 0.01f, "0.0");
        return _coins.GetLayout().glyphCount + (int)_countdown.localBounds.size.X;
    }
}

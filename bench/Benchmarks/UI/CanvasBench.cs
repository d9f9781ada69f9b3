using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.SceneManagement;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// Headless per-frame costs of a 500-widget canvas with 50 texts changing each frame: text layout and
/// image geometry (what drawing needs), re-laying out every rectangle after a resize, the pointer's hit
/// test and notifications, and a whole headless frame. Each operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class CanvasBench
{
    HeadlessHost _host = null!;
    BenchCanvas _ui = null!;
    UISystem _system = null!;
    bool _tall;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", _ => { }), new WorldOptions
        {
            seed = 1, screenWidth = 1080, screenHeight = 1920, startHookAssemblies = Array.Empty<System.Reflection.Assembly>(),
        }).Start();
        _ui = new BenchCanvas();
        _system = _host.world.GetSystem<UISystem>()!;
        for (int i = 0; i < 200; i++) Frame(); // warm every cache and pool
        for (int i = 0; i < 4; i++) Relayout();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>50 new texts, then the layout of all 500 texts and the geometry of all 500 images.</summary>
    [Benchmark]
    public int Layout()
    {
        _ui.ChangeTexts();
        int glyphs = 0;
        var texts = _ui.texts;
        for (int i = 0; i < texts.Length; i++) glyphs += texts[i].GetLayout().glyphCount;
        var images = _ui.images;
        for (int i = 0; i < images.Length; i++) glyphs += images[i].GetGeometry().vertexCount;
        return glyphs;
    }

    /// <summary>The window changes size: the canvas and all 1,000 rectangles below it are placed again.</summary>
    [Benchmark]
    public void Relayout()
    {
        _tall = !_tall;
        Screen.SetResolution(1080, _tall ? 2400 : 1920);
        _ui.canvas.LayoutToScreen();
    }

    /// <summary>The UI's input step with the pointer moving over the grid: hit test, enter and exit.</summary>
    [Benchmark]
    public void HitTest()
    {
        _host.input.pointerPosition = _ui.NextPointer();
        _system.OnInput();
    }

    /// <summary>A whole headless frame: new texts, the pointer moved, the engine's frame (no drawing).</summary>
    [Benchmark]
    public void Frame()
    {
        _ui.ChangeTexts();
        _host.input.pointerPosition = _ui.NextPointer();
        _host.Step(1f / 60f);
        var texts = _ui.texts;
        for (int i = 0; i < texts.Length; i++) texts[i].GetLayout();
    }
}

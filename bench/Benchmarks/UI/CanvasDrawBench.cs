using BenchmarkDotNet.Attributes;
using Engine.Desktop;
using Engine.Desktop.UI;
using Engine.SceneManagement;

namespace Benchmarks.UI;

/// <summary>
/// Drawing the 500-widget canvas in a real window (run it under a virtual screen): one frame with 50 texts
/// changed, through the desktop host (clear, canvas pass, buffer swap), and the canvas pass alone.
/// </summary>
[MemoryDiagnoser]
[NeedsDisplay]
public class CanvasDrawBench
{
    World _world = null!;
    DesktopHost _host = null!;
    CanvasRenderPass _pass = null!;
    BenchCanvas _ui = null!;
    double _clock;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new SceneList().Add("Bench", _ => { }), new WorldOptions
        {
            seed = 1, startHookAssemblies = Array.Empty<System.Reflection.Assembly>(),
        });
        QualitySettings.vSyncCount = 0;
        _host = new DesktopHost(_world, new DesktopOptions { width = 540, height = 960 });
        if (!_host.Open()) throw new InvalidOperationException(DisplayProbe.NoDisplayMessage);
        _pass = new CanvasRenderPass();
        _host.AddPass(_pass);
        _world.Start();
        _ui = new BenchCanvas();
        for (int i = 0; i < 200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pass.Dispose();
        _host.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _ui.ChangeTexts();
        _clock += 1 / 60.0;
        _world.Frame(1f / 60f, _clock);
    }

    [Benchmark]
    public void CanvasPassOnly()
    {
        _ui.ChangeTexts();
        Raylib_cs.Raylib.BeginDrawing();
        _pass.Draw(new RenderFrame(540, 960));
        Raylib_cs.Raylib.EndDrawing();
    }
}

using Engine.Assets;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.SceneManagement;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>
/// The interface test scenes in a real 540 x 960 window with the scene and canvas passes, stepped frame by
/// frame; each frame's pixels are read back, and saved as a PNG when asked.
/// </summary>
public sealed class InterfaceWindow : IDisposable
{
    public const int Width = 540, Height = 960;
    public const float Frame = 1f / 60f;
    public readonly World world;
    readonly DesktopHost _host;
    readonly ScenePass _scene = new();
    readonly CanvasRenderPass _canvas = new();
    readonly PixelGrab _grab = new();
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "interface-window-tests", Guid.NewGuid().ToString("N"));
    double _clock;

    public InterfaceWindow()
    {
        world = new World(new SceneList().Add("Interface", new DataSceneSource("InterfaceTest/Interface")).Add("Second", new DataSceneSource("InterfaceTest/Second")),
            new WorldOptions { seed = 1, settings = new AppSettings { dataPath = _dataDir } });
        _host = new DesktopHost(world, new DesktopOptions { width = Width, height = Height });
        Assert.True(_host.Open(), "the window did not open");
        _host.AddPass(_scene);
        _host.AddPass(_canvas);
        _host.AddPass(_grab);
        world.Start();
    }

    public static string shotDir => Path.Combine(Path.GetTempPath(), "interface-window-tests");

    public void Run(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < frames; i++)
        {
            _clock += Frame;
            world.Frame(Frame, _clock);
        }
    }

    /// <summary>Draws one more frame and saves it as shotDir/name.png.</summary>
    public string Shot(string name)
    {
        _grab.savePath = Path.Combine(shotDir, name + ".png");
        Run(Frame);
        var path = _grab.savePath;
        _grab.savePath = null;
        Console.WriteLine($"screenshot: {path}");
        return path;
    }

    /// <summary>The colour at a point in reference units (1080 x 1920) from the bottom-left.</summary>
    public Color32 At(float x, float y) => _grab.At((int)(x * 0.5f), Height - 1 - (int)(y * 0.5f));

    /// <summary>How many pixels of the reference-unit box pass the test.</summary>
    public int Count(float x0, float y0, float x1, float y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (float y = y0; y < y1; y += 2f)
            for (float x = x0; x < x1; x += 2f)
                if (match(At(x, y))) n++;
        return n;
    }

    public void Dispose()
    {
        _canvas.Dispose();
        _scene.Dispose();
        _host.Dispose();
        world.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

}

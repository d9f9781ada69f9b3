using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Xunit;

namespace App.Tests;

/// <summary>
/// The App's scenes in a real 540 x 960 window with the scene and canvas passes, started straight into the game
/// (or from the splash, as the App starts) and stepped frame by frame; its data folder (and the pictures taken) stay behind for the test to read.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int Width = 540, Height = 960;
    public const float Frame = 1f / 60f;
    public readonly string dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
    public readonly World world;
    /// <summary>Armed with a path, writes the next frame drawn there and lets go of the path.</summary>
    public readonly ScreenCapture capture = new();
    readonly DesktopHost _host;
    readonly ScenePass _scene = new();
    readonly CanvasRenderPass _canvas = new();
    double _now;

    /// <param name="isDebugBuild">False plays the game as it ships, without the developer panel.</param>
    /// <param name="fromSplash">Starts on the splash, as the App does, instead of straight into the game.</param>
    public GameWindow(int seed, bool isDebugBuild = true, bool fromSplash = false)
    {
        Directory.CreateDirectory(dir);
        world = new World(GameScenes.Create(), new WorldOptions { seed = seed, settings = new AppSettings { dataPath = dir, isDebugBuild = isDebugBuild } });
        _host = new DesktopHost(world, new DesktopOptions { width = Width, height = Height });
        Assert.True(_host.Open(), "the window did not open");
        _host.AddPass(_scene);
        _host.AddPass(_canvas);
        _host.AddPass(capture);
        world.Start();
        if (!fromSplash) GameStart.SkipSplash();
    }

    public void Step(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            _now += Frame;
            world.Frame(Frame, _now);
        }
    }

    /// <summary>
    /// Frames through the window host, as the App runs them: the window's state and close request and the
    /// display's pointer first, then the world's frame.
    /// </summary>
    public void StepThroughHost(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            _now += Frame;
            _host.Frame(Frame, _now);
        }
    }

    public void Dispose()
    {
        _canvas.Dispose();
        _scene.Dispose();
        _host.Dispose();
        world.Dispose();
    }
}

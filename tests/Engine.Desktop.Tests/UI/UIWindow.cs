using System.Reflection;
using Engine.Desktop.UI;
using Engine.SceneManagement;
using Engine.UI;
using Raylib_cs;
using Tests.Shared;
using Xunit;

namespace Engine.Desktop.Tests.UI;

/// <summary>
/// A real window of 540 x 960 with the canvas pass, for pixel checks: a canvas scaled from the 1080 x 1920
/// reference (half size), a black background, and the pixels of the last frame read back.
/// </summary>
public sealed class UIWindow : IDisposable
{
    public const int Width = 540, Height = 960;
    public readonly World world;
    public readonly DesktopHost host;
    public readonly CanvasRenderPass pass;
    readonly PixelGrab _grab = new();
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ui-window-tests", Guid.NewGuid().ToString("N"));
    double _clock;

    public UIWindow()
    {
        world = new World(new SceneList().Add("UI", _ => { }), new WorldOptions
        {
            seed = 1,
            settings = new AppSettings { dataPath = _dataDir },
            startHookAssemblies = Array.Empty<Assembly>(),
        });
        host = new DesktopHost(world, new DesktopOptions { width = Width, height = Height, clearColor = Color.black });
        Assert.True(host.Open(), "the window did not open");
        pass = new CanvasRenderPass();
        host.AddPass(pass);
        host.AddPass(_grab);
        world.Start();
        canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).GetComponent<Canvas>()!;
    }

    public Canvas canvas { get; }

    /// <summary>A rectangle by its centre and size in reference units (two per pixel).</summary>
    public RectTransform Rect(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent ?? canvas.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
        return rt;
    }

    /// <summary>Draws frames and keeps the last one's pixels; saves it as a PNG when a name is given.</summary>
    public void Render(string? pngName = null, int frames = 2)
    {
        _grab.savePath = pngName is null ? null : Path.Combine(Path.GetTempPath(), "ui-window-tests", pngName + ".png");
        for (int i = 0; i < frames; i++)
        {
            _clock += 1 / 60.0;
            world.Frame(1f / 60f, _clock);
        }
        if (_grab.savePath is not null) Console.WriteLine($"screenshot: {_grab.savePath}");
    }

    /// <summary>The colour at a point given in reference units from the canvas's bottom-left.</summary>
    public Color32 At(float x, float y) => _grab.At((int)(x * 0.5f), Height - 1 - (int)(y * 0.5f));

    public Color32 Pixel(int px, int pyFromTop) => _grab.At(px, pyFromTop);

    public void Dispose()
    {
        pass.Dispose();
        host.Dispose();
        world.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public static class PixelAssert
{
    public static void Near(Color32 expected, Color32 actual, int tolerance = 6, string where = "")
    {
        bool ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance
                  && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected}, got {actual}");
    }
}

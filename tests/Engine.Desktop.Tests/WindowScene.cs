using Engine.Desktop.Rendering;
using Engine.SceneManagement;
using Raylib_cs;
using Tests.Shared;
using Xunit;

namespace Engine.Desktop.Tests;

/// <summary>
/// Renders a scene built in code in a real window and hands back the last frame as pixels (origin top-left,
/// as the image file has it). Each picture is compared with the test's reference PNG in References/; set
/// UPDATE_REFERENCES=1 to write new references after looking at the pictures.
/// </summary>
internal sealed class WindowScene : IDisposable
{
    public const int Width = 360, Height = 360;

    readonly Color32[] _pixels;
    readonly World _world;

    WindowScene(Color32[] pixels, string path, World world)
    {
        _pixels = pixels;
        this.path = path;
        _world = world;
    }

    /// <summary>Ends the world, which stays up after the window closes so that tests can project points.</summary>
    public void Dispose() => _world.Dispose();

    public string path { get; }

    /// <summary>
    /// This run's pictures and files. Other test runs on the machine draw the same scenes at the same time on
    /// their own screens: a folder shared with them would let one run delete or overwrite another's picture.
    /// </summary>
    public static readonly string folder = Path.Combine(Path.GetTempPath(), "render-window-tests", Guid.NewGuid().ToString("N"));

    public static WindowScene Render(string name, Action build, int frames = 3)
    {
        string dir = folder;
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, name + ".png");
        File.Delete(shot);
        var options = new WorldOptions
        {
            seed = 1,
            screenWidth = Width,
            screenHeight = Height,
            settings = new AppSettings { dataPath = Path.Combine(dir, "data") },
        };
        var world = new World(new SceneList().Add("Test", _ => build()), options);
        using (var host = new DesktopHost(world, new DesktopOptions { width = Width, height = Height, frames = frames, screenshotPath = shot }))
        {
            Assert.True(host.Open(), "the window did not open");
            using var pass = new ScenePass();
            host.AddPass(pass);
            world.Start();
            host.Run();
            Assert.Equal(0, world.exceptionCount);
            Assert.True(host.screenshotWritten, "the screenshot could not be written");
        }
        Assert.True(File.Exists(shot), "no screenshot written");
        return new WindowScene(Load(shot), shot, world);
    }

    static unsafe Color32[] Load(string file)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color32[Width * Height];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            Raylib.UnloadImageColors(colors);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at an engine screen point (origin bottom-left).</summary>
    public Color32 At(Vector3 screen) => At((int)MathF.Floor(screen.X), Height - 1 - (int)MathF.Floor(screen.Y));

    /// <summary>The pixel at image coordinates (origin top-left).</summary>
    public Color32 At(int x, int y) => _pixels[y * Width + x];

    public static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;

    public static void Near(Color expected, Color32 actual, int tolerance = 6)
    {
        Color32 e = expected;
        bool ok = Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance;
        Assert.True(ok, $"expected {e}, got {actual}");
    }

    /// <summary>The box (image coordinates) of the pixels that pass <paramref name="match"/>; empty when none do.</summary>
    public (int minX, int minY, int maxX, int maxY, int count) Box(Func<Color32, bool> match)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!match(At(x, y))) continue;
                count++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return (minX, minY, maxX, maxY, count);
    }

    /// <summary>Compares with the reference picture: at most 0.5 % of pixels may differ by more than 12 in a channel.</summary>
    public void MatchesReference(string name)
    {
        string source = Path.Combine(SourceDir(), "References", name + ".png");
        if (Environment.GetEnvironmentVariable("UPDATE_REFERENCES") == "1")
        {
            File.Copy(path, source, true);
            return;
        }
        string built = Path.Combine(AppContext.BaseDirectory, "References", name + ".png");
        Assert.True(File.Exists(built), $"no reference picture {name}.png (run with UPDATE_REFERENCES=1 and look at it)");
        var reference = Load(built);
        int off = 0;
        for (int i = 0; i < reference.Length; i++)
        {
            Color32 a = reference[i], b = _pixels[i];
            if (Math.Abs(a.r - b.r) > 12 || Math.Abs(a.g - b.g) > 12 || Math.Abs(a.b - b.b) > 12) off++;
        }
        Assert.True(off <= reference.Length / 200, $"{off} pixels differ from References/{name}.png (picture: {path}). If the change is meant, look at the picture " +
            "and take the references again: UPDATE_REFERENCES=1 dotnet test, under the virtual screen");
    }

    static string SourceDir([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}

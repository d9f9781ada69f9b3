/*
 * Copies an image file into a row-by-row array through Raylib, so that tests can sample a pixel,
 * count the pixels a predicate accepts, or compare the whole with a stored picture. Instances come
 * from Load, which fails the test unless the file has the expected size. MatchesReference reads
 * the stored picture through Load too, so index i is the same point in both arrays.
 */
using Xunit;

namespace App.Tests;

/// <summary>
/// A screenshot's pixels (origin top-left), compared with a reference picture in References/; set
/// UPDATE_REFERENCES=1 to write new references after looking at the pictures.
/// </summary>
internal sealed class Picture
{
    readonly Color32[] _pixels;
    readonly int _width;

    Picture(Color32[] pixels, int width)
    {
        _pixels = pixels;
        _width = width;
    }

    public static unsafe Picture Load(string file, int width, int height)
    {
        var image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            Assert.Equal(width, image.Width);
            Assert.Equal(height, image.Height);
            // Raylib allocates this buffer in native memory, so its colours are copied to a
            // managed array before it is released.
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            var pixels = new Color32[width * height];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return new Picture(pixels, width);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// x must stay below the width: with a width of 540, At(540, 0) reads pixel (0, 1).
    /// </summary>
    public Color32 At(int x, int y) => _pixels[y * _width + x];

    public int Count(Func<Color32, bool> match)
    {
        int n = 0;
        foreach (var p in _pixels)
            if (match(p)) n++;
        return n;
    }

    /// <summary>The matching pixels in a box of image coordinates, clipped to the picture.</summary>
    public int Count(Func<Color32, bool> match, int minX, int minY, int maxX, int maxY)
    {
        int height = _pixels.Length / _width, n = 0;
        // Both ends count, so minY 10 and maxY 50 span 41 rows; a box wholly outside gives 0.
        for (int y = Math.Max(0, minY); y <= Math.Min(height - 1, maxY); y++)
            for (int x = Math.Max(0, minX); x <= Math.Min(_width - 1, maxX); x++)
                if (match(At(x, y))) n++;
        return n;
    }

    public static void Near(Color32 expected, Color32 actual, int tolerance = 8)
    {
        bool ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    /// <summary>At most 0.5 % of pixels may differ from the reference by more than 12 in a channel.</summary>
    public void MatchesReference(string path, string name)
    {
        string source = Path.Combine(SourceDir(), "References", name + ".png");
        if (Environment.GetEnvironmentVariable("UPDATE_REFERENCES") == "1")
        {
            // Updating writes to the source tree and compares nothing; the check below reads the
            // copy beside the built tests, so a build must carry the new picture there first.
            File.Copy(path, source, true);
            return;
        }
        string built = Path.Combine(AppContext.BaseDirectory, "References", name + ".png");
        Assert.True(File.Exists(built), $"no reference picture {name}.png (run with UPDATE_REFERENCES=1 and look at it)");
        var reference = Load(built, _width, _pixels.Length / _width);
        int off = 0;
        for (int i = 0; i < _pixels.Length; i++)
        {
            Color32 a = reference._pixels[i], b = _pixels[i];
            if (Math.Abs(a.r - b.r) > 12 || Math.Abs(a.g - b.g) > 12 || Math.Abs(a.b - b.b) > 12) off++;
        }
        // For 540 x 960 the limit is 518400 / 200 = 2592 pixels; alpha is not compared.
        Assert.True(off <= _pixels.Length / 200, $"{off} pixels differ from References/{name}.png (picture: {path}). If the change is meant, look at the picture " +
            "and take the references again: UPDATE_REFERENCES=1 dotnet test, under the virtual screen");
    }

    /// <summary>
    /// The compiler fills in the caller's source path, here this file's own.
    /// </summary>
    static string SourceDir([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}

using Engine.Desktop;
using Raylib_cs;

namespace Tests.Shared;

/// <summary>The last pass of a window's frame: reads the frame's pixels back (origin top-left) and saves them as a PNG when asked.</summary>
public sealed unsafe class PixelGrab : IRenderPass
{
    Color32[] _pixels = Array.Empty<Color32>();
    int _width;
    public string? savePath;

    public int order => int.MaxValue;

    public void Draw(RenderFrame frame)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            _width = image.Width;
            int n = image.Width * image.Height;
            if (_pixels.Length != n) _pixels = new Color32[n];
            new ReadOnlySpan<Color32>(image.Data, n).CopyTo(_pixels);
            if (savePath is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(savePath)!);
                Raylib.ExportImage(image, savePath);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color32 At(int x, int y) => _pixels[y * _width + x];
}

using Engine.Desktop;
using Engine.Desktop.Rendering;

namespace App.Tests;

/// <summary>Writes the frame drawn so far as the last pass of the frame it is armed for.</summary>
internal sealed class ScreenCapture : IRenderPass
{
    public string? path;
    public int order => 1000;

    public void Draw(RenderFrame frame)
    {
        if (path is null) return;
        DesktopHost.CaptureScreenshot(path);
        path = null;
    }
}

namespace Engine.Desktop;

/// <summary>The window's size for one frame's drawing.</summary>
public readonly record struct RenderFrame(int width, int height);

/// <summary>
/// One layer of the frame's drawing, run between the host's clear and the buffer swap in ascending
/// <see cref="order"/>: the 3D scene is 0, UI canvases 100.
/// </summary>
public interface IRenderPass
{
    int order { get; }
    void Draw(RenderFrame frame);
}

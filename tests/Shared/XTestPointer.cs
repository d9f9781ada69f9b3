using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tests.Shared;

/// <summary>
/// The display's own pointer, moved and pressed through the X test extension: the window receives these as a
/// person's mouse, so what reaches the engine went through the display, the window and the host's input poll.
/// </summary>
public sealed class XTestPointer : IDisposable
{
    readonly IntPtr _display;

    public XTestPointer()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("Cannot open the X display for the test pointer.");
    }

    /// <summary>Moves the pointer to a point of the window, in pixels from its top-left corner.</summary>
    public void MoveTo(int x, int y)
    {
        var origin = Raylib.GetWindowPosition();
        XTestFakeMotionEvent(_display, -1, (int)origin.X + x, (int)origin.Y + y, 0);
        XSync(_display, false);
    }

    public void Button(bool pressed)
    {
        XTestFakeButtonEvent(_display, 1, pressed, 0);
        XSync(_display, false);
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}

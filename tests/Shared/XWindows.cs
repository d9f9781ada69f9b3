using System.Runtime.InteropServices;

namespace Tests.Shared;

/// <summary>
/// What another client of the display can do to a program's window, found by the process id its window library
/// records on it: destroy it (as a "close this window" tool does) or ask it to close (the window manager's close
/// request, as its close button sends).
/// </summary>
public static unsafe class XWindows
{
    public enum Action { Destroy, AskToClose }

    /// <summary>Does <paramref name="action"/> to the top-level window of process <paramref name="pid"/>; false when it has none.</summary>
    public static bool Do(Action action, int pid)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("Cannot open the X display.");
        try
        {
            nuint window = Find(display, pid);
            if (window == 0) return false;
            if (action == Action.Destroy)
            {
                XDestroyWindow(display, window);
            }
            else
            {
                // A ClientMessage event: WM_PROTOCOLS with WM_DELETE_WINDOW in its first long.
                var e = stackalloc long[24];
                e[0] = 33; // ClientMessage
                e[4] = (long)window;
                e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false);
                e[6] = 32; // format
                e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
                e[8] = 0; // CurrentTime
                if (XSendEvent(display, window, false, 0, e) == 0) throw new InvalidOperationException("The close request was not sent.");
            }
            XSync(display, false);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Whether process <paramref name="pid"/> has a top-level window on the display.</summary>
    public static bool HasWindow(int pid)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        try { return Find(display, pid) != 0; }
        finally { XCloseDisplay(display); }
    }

    static nuint Find(IntPtr display, int pid)
    {
        nuint pidAtom = XInternAtom(display, "_NET_WM_PID", true);
        if (pidAtom == 0) return 0;
        // Held while the windows are read: a window of another client destroyed between the listing and the
        // read of its property would be an X error, and the library's default handling of one ends the process.
        XGrabServer(display);
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count) == 0)
        {
            XUngrabServer(display);
            return 0;
        }
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nuint w = children[i];
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, 6 /* CARDINAL */, out _, out int format,
                        out nuint items, out _, out var data) != 0 || data == null) continue;
                bool match = format == 32 && items == 1 && (int)*(long*)data == pid;
                XFree(data);
                if (match) return w;
            }
            return 0;
        }
        finally
        {
            XUngrabServer(display);
            if (children != null) XFree(children);
        }
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, long offset, long length, bool delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] static extern int XFree(void* data);
    [DllImport(X11)] static extern int XDestroyWindow(IntPtr display, nuint window);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, nuint window, bool propagate, long mask, long* e);
    [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] static extern int XGrabServer(IntPtr display);
    [DllImport(X11)] static extern int XUngrabServer(IntPtr display);
}

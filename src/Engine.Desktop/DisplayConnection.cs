using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The X client library ends the process (exit status 1) when its connection to the display breaks, and also on
/// any protocol error it is not told to expect: the window was destroyed under the game (another client of the
/// display closed it), and the next call on it fails with BadDrawable or BadWindow.
/// The window library only catches the errors of its own calls. The handlers here take the host's quit instead:
/// a protocol error asks the world to quit at the end of the frame, as closing the window does; a lost
/// connection is the last moment the game can act, so it runs the quit at once (quit hooks, saves) and then
/// ends the process cleanly.
/// A destroyed window is also watched for on a connection of its own, so that the host learns of it before it
/// draws again: the software renderer sizes its buffers from the window's geometry, and when the window is gone
/// that request fails and leaves the sizes unset, and the drawing that follows crashes the process before the
/// quit could save.
/// </summary>
internal static unsafe class DisplayConnection
{
    static Action? s_onLost, s_onError;
    static bool s_installed;

    /// <summary>
    /// From here on an X protocol error runs <paramref name="onError"/> (once), and a lost display runs
    /// <paramref name="onLost"/> and exits with status 0. Linux only.
    /// </summary>
    public static void Watch(Action onLost, Action onError)
    {
        s_onLost = onLost;
        s_onError = onError;
        if (s_installed || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        // The window library opened the same library by this name, so the handlers set here are the ones it meets.
        // It swaps in its own error handler around its calls and puts back the one it found, which is this one.
        if (NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIO))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)setIO)(&OnIOError);
        if (NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int>, IntPtr>)setError)(&OnError);
        NativeLibrary.TryGetExport(x11, "XGetErrorText", out s_getErrorText);
        s_installed = true;
    }

    static IntPtr s_watch;
    static nuint s_window;

    /// <summary>
    /// From here on <see cref="WindowDestroyed"/> tells when this process's window (found by the process id its
    /// window library records on it) is destroyed. Nothing is watched where no such window is found. Linux only.
    /// </summary>
    public static void WatchWindow()
    {
        StopWatchingWindow();
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out _)) return;
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return;
        // Set first: the errors of this connection (another client's window going away during the search) are
        // not the game's.
        s_watch = display;
        nuint window = FindWindow(display, Environment.ProcessId);
        if (window == 0)
        {
            StopWatchingWindow();
            return;
        }
        const long StructureNotifyMask = 1L << 17;
        XSelectInput(display, window, StructureNotifyMask);
        XFlush(display);
        s_window = window;
    }

    /// <summary>
    /// Whether the watched window has been destroyed since the last call: reads what the display has sent
    /// without waiting for it. Once true, the window stays unwatched.
    /// </summary>
    public static bool WindowDestroyed()
    {
        if (s_watch == IntPtr.Zero) return false;
        const int DestroyNotify = 17;
        bool destroyed = false;
        var e = stackalloc long[24]; // XEvent
        while (XPending(s_watch) > 0)
        {
            XNextEvent(s_watch, e);
            // XDestroyWindowEvent: type, serial, send_event, display, event, window.
            if ((int)e[0] == DestroyNotify && (nuint)e[5] == s_window) destroyed = true;
        }
        if (destroyed) StopWatchingWindow();
        return destroyed;
    }

    /// <summary>Closes the watching connection.</summary>
    public static void StopWatchingWindow()
    {
        if (s_watch == IntPtr.Zero) return;
        XCloseDisplay(s_watch);
        s_watch = IntPtr.Zero;
        s_window = 0;
    }

    // Depth-first from the root: under a window manager the game's window sits inside the manager's frame.
    static nuint FindWindow(IntPtr display, int pid)
    {
        nuint pidAtom = XInternAtom(display, "_NET_WM_PID", true);
        return pidAtom == 0 ? 0 : FindWindow(display, XDefaultRootWindow(display), pidAtom, pid, depth: 0);
    }

    static nuint FindWindow(IntPtr display, nuint parent, nuint pidAtom, int pid, int depth)
    {
        if (depth > 3 || XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nuint w = children[i];
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, 6 /* CARDINAL */, out _, out int format,
                        out nuint items, out _, out var data) == 0 && data != null)
                {
                    bool match = format == 32 && items == 1 && (int)*(long*)data == pid;
                    XFree(data);
                    if (match) return w;
                }
            }
            for (uint i = 0; i < count; i++)
                if (FindWindow(display, children[i], pidAtom, pid, depth + 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    /// <summary>
    /// No host is left to quit: a lost display ends the process with a failure, as the library would; protocol
    /// errors about the window that is gone are only noted.
    /// </summary>
    public static void Forget()
    {
        s_onLost = null;
        s_onError = null;
    }

    static IntPtr s_getErrorText;

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceId;
        public nuint serial;
        public byte errorCode;
        public byte requestCode;
        public byte minorCode;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnError(IntPtr display, XErrorEvent* error)
    {
        try
        {
            string what = $"X error: {ErrorText(display, error->errorCode)}, request {error->requestCode}, resource 0x{error->resourceId:x}";
            if (display == s_watch)
            {
                Debug.LogDebug(what);
                return 0;
            }
            var onError = s_onError;
            s_onError = null; // the calls of the frames that remain fail the same way
            if (onError is null)
            {
                Debug.LogDebug(what);
                return 0;
            }
            Debug.LogWarning($"The window is gone ({what}): the game saves and quits.");
            onError();
        }
        catch (Exception e)
        {
            // Nothing may unwind into native code.
            try { Debug.LogException(e); } catch (Exception) { }
        }
        return 0;
    }

    static string ErrorText(IntPtr display, byte code)
    {
        if (s_getErrorText == IntPtr.Zero) return code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const int Size = 256;
        var buffer = stackalloc sbyte[Size];
        ((delegate* unmanaged[Cdecl]<IntPtr, int, sbyte*, int, int>)s_getErrorText)(display, code, buffer, Size);
        return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? code.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnIOError(IntPtr display)
    {
        var onLost = s_onLost;
        s_onLost = null; // the handler may be entered again from the calls the quit makes
        s_onError = null;
        if (onLost is null) Environment.Exit(1);
        try
        {
            Debug.LogWarning("The connection to the display was lost: the game saves and quits.");
            onLost!.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        // Returning would let the library exit with a failure; nothing more can be drawn either way.
        Environment.Exit(0);
        return 0;
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, long* e);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, nuint window, long mask);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, long offset, long length, bool delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] static extern int XFree(void* data);
}

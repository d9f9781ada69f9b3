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
}

using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The X client library ends the process (exit status 1) when its connection to the display breaks: the virtual
/// screen was stopped, say by the same Ctrl+C that reached the game. Its I/O error handler is the last moment the
/// game can act, so the one here runs the host's quit (quit hooks, saves) and then ends the process cleanly.
/// </summary>
internal static unsafe class DisplayConnection
{
    static Action? s_onLost;

    /// <summary>Runs <paramref name="onLost"/> once the display goes away, then exits with status 0. Linux only.</summary>
    public static void WhenLost(Action onLost)
    {
        s_onLost = onLost;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        // The window library opened the same library by this name, so the handler set here is the one it meets.
        if (NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)set)(&OnIOError);
    }

    /// <summary>No host is left to quit: a lost display ends the process with a failure, as the library would.</summary>
    public static void Forget() => s_onLost = null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int OnIOError(IntPtr display)
    {
        var onLost = s_onLost;
        s_onLost = null; // the handler may be entered again from the calls the quit makes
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

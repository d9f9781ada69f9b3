using System.Runtime.InteropServices;

namespace Tests.Shared;

/// <summary>
/// Holds one X connection open for the whole test run. A virtual X server resets when its last client leaves,
/// and a window opened during the reset fails; with this connection held, windows can close and open freely.
/// </summary>
public static class DisplayKeeper
{
    static IntPtr s_display;

    public static unsafe void Hold()
    {
        if (s_display != IntPtr.Zero || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        s_display = open(IntPtr.Zero);
    }
}

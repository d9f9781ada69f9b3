using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests.UI;

/// <summary>
/// Keeps one connection to the X server open for the whole test run. A virtual X server resets when its
/// last client leaves, and a window opened during that reset fails to connect; tests open and close a
/// window each, so without a standing client they would race the reset.
/// </summary>
internal static class XServerHold
{
    static IntPtr s_display;

    public static void Ensure()
    {
        if (s_display != IntPtr.Zero || !OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        unsafe
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            s_display = open(IntPtr.Zero); // held until the process ends
        }
    }
}

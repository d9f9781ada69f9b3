using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Tells whether a window can be opened. The window library crashes the process when no X display is
/// reachable, so the host asks the X client library itself first.
/// </summary>
public static class DisplayProbe
{
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            unsafe
            {
                var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
                var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
                IntPtr display = open(IntPtr.Zero);
                if (display == IntPtr.Zero) return false;
                close(display);
                return true;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    /// <summary>One line for a program or benchmark that cannot run without a window, with the command that runs it.</summary>
    public static string NeedsDisplayMessage(string what, string command) =>
        $"{what} needs a display; run it under a virtual screen: xvfb-run -a -s \"-screen 0 1080x1920x24 -noreset\" {command}";

    public const string NoDisplayMessage =
        "No display could be opened (no reachable X display). Run with --headless, or under a virtual screen: " +
        "xvfb-run -a -s \"-screen 0 1080x1920x24\" dotnet run --project src/App";
}

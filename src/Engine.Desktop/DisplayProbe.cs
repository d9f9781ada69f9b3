using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Tells whether a window can be opened. The window library crashes the process when no X display is
/// reachable, so the host asks the X client library itself first. The connection that answered stays open for
/// the life of the process: a virtual X server started without -noreset resets when its last client leaves, and
/// a window opened during that reset fails (and takes the process down), so closing the probe's connection
/// just before the window opens would bring on the very failure it guards against.
/// </summary>
public static class DisplayProbe
{
    static IntPtr s_held;

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (s_held != IntPtr.Zero) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            unsafe
            {
                var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
                s_held = open(IntPtr.Zero);
            }
        }
        catch (EntryPointNotFoundException)
        {
        }
        // The library stays loaded while a connection of it is held.
        if (s_held == IntPtr.Zero) NativeLibrary.Free(lib);
        return s_held != IntPtr.Zero;
    }

    /// <summary>One line for a program or benchmark that cannot run without a window, with the command that runs it.</summary>
    public static string NeedsDisplayMessage(string what, string command) =>
        $"{what} needs a display; run it under a virtual screen: xvfb-run -a -s \"-screen 0 1080x1920x24 -noreset\" {command}";

    public const string NoDisplayMessage =
        "No display could be opened (no reachable X display). Run with --headless, or under a virtual screen: " +
        "xvfb-run -a -s \"-screen 0 1080x1920x24\" dotnet run --project src/App";
}

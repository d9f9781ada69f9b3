namespace Engine.Desktop;

/// <summary>
/// The frame cap of the window loop. The target frame rate holds always; with vertical sync asked for, the
/// loop is also held to the display's refresh rate (divided by the sync count), because many drivers, a virtual
/// screen and a minimised window ignore the sync and would otherwise spin a core.
/// </summary>
internal static class FramePacing
{
    /// <summary>The rate assumed when the display does not report one.</summary>
    public const int FallbackRefreshRate = 60;

    /// <summary>Frames per second to hold the loop to; 0 leaves it uncapped.</summary>
    public static int Cap(int targetFrameRate, int vSyncCount, int refreshRate)
    {
        int cap = targetFrameRate > 0 ? targetFrameRate : 0;
        if (vSyncCount <= 0) return cap;
        int synced = Math.Max(1, (refreshRate > 0 ? refreshRate : FallbackRefreshRate) / vSyncCount);
        return cap > 0 ? Math.Min(cap, synced) : synced;
    }
}

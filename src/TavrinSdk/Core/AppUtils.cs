namespace Tavrin;

public static class AppUtils
{
    /// <summary>Test seam: replaces the wall clock (milliseconds since the Unix epoch, UTC).</summary>
    internal static Func<long>? s_clock;

    public static long CurrentTimeMiliseconds => s_clock?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static long CurrentTimeSeconds => CurrentTimeMiliseconds / 1000;
}

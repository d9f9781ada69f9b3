using System.Diagnostics.CodeAnalysis;
namespace Tavrin;

public static class AppUtils
{
    /// <summary>Test seam: replaces the wall clock (milliseconds since the Unix epoch, UTC).</summary>
    internal static Func<long>? s_clock;

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static long CurrentTimeMiliseconds => s_clock?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static long CurrentTimeSeconds => CurrentTimeMiliseconds / 1000;
}

/*
 * Runs the SDK's start-up in a headless world and checks what it leaves in Prefs and in the static
 * Sdk state. Each test waits for the analytics chain after RuntimeInit, and the clock override is
 * static, so it is cleared in a finally block.
 */
using Services.Attribution;
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Core;

/// <summary>
/// Throws from Start, to show that one failing service is logged and does not stop the start-up.
/// </summary>
public sealed class BrokenAttribution : IAttribution
{
    public bool isStarted => false;
    public void Start(AttributionConfig config) => throw new InvalidOperationException("attribution down");
    public void TrackEvent(AttributionEvent attributionEvent) { }
    public void TrackAdRevenue(AdRevenue adRevenue) { }
}

public class RuntimeInitTests
{
    // The analytics start-up goes on on a worker thread; left running, its login event would reach the services
    // of whichever test comes next.
    static void EndStartUpChain(TestWorld w) => w.Until(() => FirebaseManager.s_chain.IsCompleted);

    [Fact]
    public void TheFirstStartUpStoresTheFirstOpenTimeAndALaterOneKeepsIt()
    {
        using var w = new TestWorld();
        // The clock gives milliseconds and the SDK keeps whole seconds: 1,700,000,000,500 becomes
        // 1,700,000,000.
        AppUtils.s_clock = () => 1_700_000_000_500;
        try
        {
            Prefs.SetInt(Sdk.PrefCountPlay, 4);
            Sdk.RuntimeInit();
            EndStartUpChain(w);
            Assert.Equal((1_700_000_000L, 4, true), (Sdk.timeFirstOpen, Sdk.countPlay, Sdk.isInitialized));
            Assert.Equal("1700000000", Prefs.GetString(Sdk.PrefTimeFirstOpen));
            Assert.Same(TavrinLog.Instance, Sdk.eventLog);

            // A later clock makes the difference visible: the stored time must win over the new
            // one.
            AppUtils.s_clock = () => 1_800_000_000_000;
            Sdk.RuntimeInit();
            EndStartUpChain(w);
            Assert.Equal(1_700_000_000L, Sdk.timeFirstOpen);
        }
        finally { AppUtils.s_clock = null; }
    }

    [Fact]
    public void ADamagedFirstOpenValueAndAServiceThatFailsStillEndInitialised()
    {
        using var w = new TestWorld();
        // Text that is not a number must be replaced by the current time, in memory and in Prefs
        // alike.
        Prefs.SetString(Sdk.PrefTimeFirstOpen, "yesterday");
        TavrinServices.attribution = new BrokenAttribution();
        Sdk.RuntimeInit();
        EndStartUpChain(w);

        Assert.True(Sdk.isInitialized);
        Assert.True(Sdk.timeFirstOpen > 1_600_000_000);
        Assert.Equal(Sdk.timeFirstOpen.ToString(), Prefs.GetString(Sdk.PrefTimeFirstOpen));
        Assert.Contains(w.log.entries, e => e.type == LogType.Error && e.message.Contains("AdjustManager.Init failed: attribution down"));
        Assert.NotNull(TavrinLog.Instance);
    }
}

/*
 * Makes the three start-up calls in one TestWorld and steps it until the settings chain has logged
 * completion and the consent dialog exists. The closing assertion fails on a mere warning too, as
 * only plain Log entries are allowed.
 */
using Services.Ads;
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Core;

public sealed class OfflineStartTests
{
    [Fact]
    public void With_the_packaged_settings_and_no_addresses_the_services_start_offline_without_an_error()
    {
        using var w = new TestWorld();
        AdjustManager.Init();
        FirebaseManager.Init();
        TavrinAdsSdk.InitAds();
        var consent = (HouseConsent)TavrinServices.consent;
        w.Until(() => w.log.Contains("LoadRemoteConfig Complete") && consent.dialog is not null);

        Assert.True(FirebaseManager.firebaseInitialized);
        Assert.True(TavrinServices.attribution.isStarted);
        Assert.True(RemoteConfig.CONFIG.IsBlockAds("test1"));
        Assert.DoesNotContain(w.log.entries, e => e.type is not LogType.Log);
    }
}

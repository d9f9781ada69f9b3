using Services.Ads;
using Services.Analytics;
using Services.Attribution;
using Services.Common;

namespace Tavrin;

/// <summary>
/// The outside services the SDK drives. Each is made on first use as the desktop service, from the settings
/// asset's addresses (none by default, so the game runs offline) and the data folder; tests put their own in.
/// </summary>
public static class TavrinServices
{
    static IAnalyticsClient? s_analytics;
    static IAttribution? s_attribution;
    static IAdsNetwork? s_adsNetwork;
    static IConsent? s_consent;

    static TavrinServices() => RuntimeStatics.RegisterReset(static () =>
    {
        s_analytics = null;
        s_attribution = null;
        s_adsNetwork = null;
        s_consent = null;
    });

    public static IAnalyticsClient analytics
    {
        get => s_analytics ??= new DesktopAnalytics(Application.persistentDataPath,
            EventRecorder.Address(TavrinConfig.CONFIG.remoteConfigUrl, "remote settings"),
            EventRecorder.Address(TavrinConfig.CONFIG.analyticsUrl, "analytics"));
        set => s_analytics = value;
    }

    public static IAttribution attribution
    {
        get => s_attribution ??= new DesktopAttribution(Application.persistentDataPath,
            EventRecorder.Address(TavrinConfig.CONFIG.attributionUrl, "attribution"));
        set => s_attribution = value;
    }

    public static IAdsNetwork adsNetwork
    {
        get => s_adsNetwork ??= new HouseAdNetwork();
        set => s_adsNetwork = value;
    }

    public static IConsent consent
    {
        get => s_consent ??= new HouseConsent(Application.persistentDataPath);
        set => s_consent = value;
    }
}

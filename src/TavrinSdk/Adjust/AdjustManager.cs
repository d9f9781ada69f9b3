/*
 * Starts attribution with the app token from TavrinConfig, for the production environment and with
 * the log level set to Suppress.
 */
using Services.Attribution;

namespace Tavrin;

/// <summary>Starts the attribution service. The instance operations are hooks that do nothing.</summary>
public sealed class AdjustManager : Behaviour
{
    public static void Init()
    {
        Debug.Log("AdjustManager Init");
        var config = TavrinConfig.CONFIG;
        // Without a token the service stays unstarted, and DesktopAttribution, for one, drops
        // events and ad revenue until it is started.
        if (string.IsNullOrEmpty(config.adjustAppToken))
        {
            Debug.LogWarning("You must config Adjust in TavrinConfig file!");
            return;
        }
        TavrinServices.attribution.Start(new AttributionConfig(config.adjustAppToken, AttributionEnvironment.Production)
        {
            logLevel = AttributionLogLevel.Suppress,
        });
    }

    public void ShowInterstitial() { }
    public void ShowRewarded() { }
    public void CompleteRewarded() { }
}

using System.Diagnostics.CodeAnalysis;
namespace Tavrin;

/// <summary>The SDK's settings asset, at "TavrinSdk/Tavrin.TavrinConfig" in the packaged resources.</summary>
public sealed class TavrinConfig : ScriptableObject
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static readonly string s_rootFolderName = "TavrinSdk";
    static readonly string s_defaultPath = s_rootFolderName + "/" + typeof(TavrinConfig).FullName;

    /// <summary>Resource path of the asset; tests point it elsewhere.</summary>
    internal static string s_path = s_defaultPath;
    static TavrinConfig? s_config;
    static TavrinConfig? s_fallback;

    static TavrinConfig() => RuntimeStatics.RegisterReset(static () =>
    {
        s_path = s_defaultPath;
        s_config = s_fallback = null;
    });

    // Server
    public string appToken = "zuqo";

    // Common
    /// <summary>No ads are shown and rewarded requests succeed at once.</summary>
    public bool freeAds;

    // Admob
    public string admobBanner = "";
    public string admobInterstitial = "";
    public string admobNative = "";
    public string admobRewarded = "";
    public string admobAppOpen = "";
    public string admobBannerIos = "";
    public string admobInterstitialIos = "";
    public string admobRewardedIos = "";
    public string admobAppOpenIos = "";
    public bool admobBannerCollapsible;

    /// <summary>Test ads are shown in development builds.</summary>
    public bool admobTestAdsOnDevelopmentBuild;

    // AppLovin
    public string maxSdkKey = "";
    public string maxBanner = "";
    public string maxInterstitial = "";
    public string maxRewarded = "";
    public string maxMREC = "";
    public string maxAppOpen = "";
    public string maxBannerIos = "";
    public string maxInterstitialIos = "";
    public string maxRewardedIos = "";
    public string maxMRECIos = "";
    public string maxAppOpenIos = "";
    public string? maxBannerBottom;
    public string? maxBannerBottomIos;

    // IronSource
    public string ironKey = "";
    public string ironRewarded = "";

    // Adjust
    public string adjustAppToken = "";

    // Desktop services: empty addresses keep the game offline.
    /// <summary>HTTP address of the remote settings (a JSON object of keys to values).</summary>
    public string remoteConfigUrl = "";
    /// <summary>HTTP address that receives analytics events.</summary>
    public string analyticsUrl = "";
    /// <summary>HTTP address that receives attribution events and ad revenue.</summary>
    public string attributionUrl = "";
    /// <summary>The event-log service, ending in "/log/v1"; empty keeps events in memory.</summary>
    public string eventLogUrl = "";
    /// <summary>The game server's Socket.IO address (path "/socket.io/"); empty leaves the game-server client unconnected.</summary>
    public string serverAddress = "";
    /// <summary>Key of the encrypted preference records; empty makes one per installation.</summary>
    public string cipherKey = "";

    /// <summary>
    /// The settings asset, loaded on first use. Without one in the resources the defaults stand in (one console
    /// line says so) and the next access looks for the asset again.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static TavrinConfig CONFIG
    {
        get
        {
            if (IsAlive(s_config)) return s_config!;
            s_config = Resources.Load<TavrinConfig>(s_path);
            if (s_config is not null) return s_config;
            if (!IsAlive(s_fallback))
            {
                Debug.LogWarning($"TavrinConfig: no settings asset at Resources/{s_path}.asset.json; the SDK runs with its defaults.");
                s_fallback = CreateInstance<TavrinConfig>();
            }
            return s_fallback!;
        }
    }

    public void Init() { }
}

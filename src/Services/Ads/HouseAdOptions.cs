namespace Services.Ads;

/// <summary>How the house network behaves; tests set delays and failures here.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float loadDelay = 0.5f;
    /// <summary>Formats whose loads answer with no ad.</summary>
    public readonly HashSet<AdFormat> noFill = new();
    public bool bannerNoFill;
    /// <summary>Formats whose shows fail.</summary>
    public readonly HashSet<AdFormat> failShow = new();
    /// <summary>Real seconds before an interstitial or app-open ad can be closed.</summary>
    public float closableAfter = 3f;
    /// <summary>Real seconds a rewarded ad must be watched to earn its reward.</summary>
    public float rewardedDuration = 5f;
    public long paidMicros = 1500;
    public string currency = "USD";
}

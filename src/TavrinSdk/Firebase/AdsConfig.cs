namespace Tavrin;

/// <summary>The remote ad timetable; field names are its JSON keys.</summary>
public sealed class AdsConfig
{
    public float timeStartToShowBanner;
    public float timeStartToShowMREC;
    public float timeStartToShowAppOpen;
    public float levelStartToShowBanner;
    public float levelStartToShowAppOpen;
    public bool showAppOpenFirst;
    public float levelStartToShowInterstitial;
    /// <summary>Interstitial intervals, one per stage.</summary>
    public List<float>? listTimeBetweenShowInterstitial = new() { 40, 22 };
    /// <summary>Stage starts in seconds since first open; element 0 is also the interstitial start delay.</summary>
    public List<float>? listTimeStartToShowInterstitial = new() { 60, 300 };
}

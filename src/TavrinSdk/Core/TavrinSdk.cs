namespace Tavrin;

/// <summary>
/// The publisher SDK's static entry point. This file holds the facade's shared state; its operations live in
/// the other parts of the class.
/// </summary>
public static partial class TavrinSdk
{
    public const string PrefTimeFirstOpen = "pref_time_first_open";
    public const string PrefCountPlay = "pref_count_play";

    /// <summary>Unix seconds (UTC) of the first start-up ever on this device.</summary>
    public static long timeFirstOpen;
    public static bool isInitialized;
    /// <summary>A/B test group; -1 is none.</summary>
    public static int abTestId = -1;
    /// <summary>PLAY states ever logged on this device.</summary>
    public static int countPlay;
    /// <summary>Real time since start-up of the last ad log that passed its gates.</summary>
    public static float lastTimeLogAds;
    public static float lastTimeLogPlay;

    // Each world is a fresh start-up of the app.
    static TavrinSdk() => RuntimeStatics.RegisterReset(ResetState);

    static void ResetState()
    {
        timeFirstOpen = 0;
        isInitialized = false;
        abTestId = -1;
        countPlay = 0;
        lastTimeLogAds = 0f;
        lastTimeLogPlay = 0f;
        ResetLogging();
    }

    public static void SetAbTestId(int abTestId) => TavrinSdk.abTestId = abTestId;
}

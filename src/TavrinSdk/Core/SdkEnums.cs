/*
 * Names the play states, ad types, ad states and screen positions used by logging and ad calls;
 * the written-out numbers stay put when members are reordered or inserted.
 */
namespace Tavrin;

public enum GameLoggerLevelPlayState { PLAY = 0, WIN = 1, LOSE = 2 }

public enum GameLoggerAdsType { INTERSTITIAL = 0, REWARDED = 1, REWARDED_INTER = 2, OPEN_ADS = 3 }

public enum GameLoggerAdsState { SHOW = 0, COMPLETE = 1, FAIL = 2 }

/// <summary>Screen positions of the banner and the medium rectangle.</summary>
public enum AdsViewPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    CenterLeft = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

/*
 * Drives AdsHelper over the real ad facade and checks what reaches the house network, the caller's
 * callback and the screen. Each test builds its own AdsRig, whose constructor accepts consent,
 * loads the ads and runs 70 s so that pacing lets a full-screen ad through. Game time advances as
 * rig.Run steps the world, so an assertion placed before any Run checks an immediate effect.
 * Disposing the rig resets the free-ads switch for the next test.
 */
using Nuvaro;
using Services.Ads;
using Tavrin;
using Xunit;

namespace Game.Tests;

public class AdsTests
{
    /// <summary>
    /// The enum member's spelling is what gets sent, so renaming a member changes the wire name.
    /// The block list in AdsBreakTests relies on the same form, "game_break".
    /// </summary>
    [Theory]
    [InlineData(AdsPlacement.Unset, "unset")]
    [InlineData(AdsPlacement.Settings_Button, "settings_button")]
    [InlineData(AdsPlacement.Game_Gem_Reward_Button, "game_gem_reward_button")]
    [InlineData(AdsPlacement.Game_Booster_Auto_Click, "game_booster_auto_click")]
    [InlineData(AdsPlacement.Game_Break, "game_break")]
    [InlineData(AdsPlacement.Stage_Next_Button, "stage_next_button")]
    [InlineData(AdsPlacement.Upgrade_Popup_Open, "upgrade_popup_open")]
    [InlineData(AdsPlacement.Upgrade_Popup_Close, "upgrade_popup_close")]
    [InlineData(AdsPlacement.Upgrage_Button, "upgrage_button")]
    public void The_ad_side_receives_the_lower_cased_member_name(AdsPlacement placement, string wire)
        => Assert.Equal(wire, AdsHelper.WireName(placement));

    [Fact]
    public void A_watched_rewarded_ad_answers_true_once_and_an_interstitial_shows_through_the_facade()
    {
        using var rig = new AdsRig();
        var answers = new List<bool>();
        AdsHelper.ShowRewarded(answers.Add, AdsPlacement.Game_Gem_Reward_Button);
        Assert.Equal(AdFormat.Rewarded, rig.network.current!.format);
        rig.WatchToEnd();
        Assert.Equal(new[] { true }, answers);

        // The rewarded ad just closed was itself a full-screen ad, so the pacing interval has to
        // pass again before an interstitial is allowed.
        rig.Run(70f);
        Assert.True(AdsHelper.IsInterstitialOKToShow());
        AdsHelper.ShowInterstitial(AdsPlacement.Upgrage_Button);
        Assert.Equal(AdFormat.Interstitial, rig.network.current!.format);
    }

    [Fact]
    public void Without_a_loaded_rewarded_ad_the_player_is_told_and_the_answer_is_false_at_once()
    {
        using var rig = new AdsRig(o => o.noFill.Add(AdFormat.Rewarded));
        var answers = new List<bool>();
        AdsHelper.ShowRewarded(answers.Add, AdsPlacement.Unset);
        // No Run comes between the request and this check, so the callback must have been called
        // inside ShowRewarded.
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(AdsHelper.NoAdsMessage, EngineObject.FindFirstObjectByType<UINotificationText>()!.txtMain!.text);
        AdsHelper.ShowRewarded(null, AdsPlacement.Unset); // no callback: only the toast
    }

    [Fact]
    public void Free_ads_grant_the_reward_at_once_even_with_no_rewarded_ad_loaded()
    {
        using var rig = new AdsRig(o => o.noFill.Add(AdFormat.Rewarded), freeAds: true);
        var answers = new List<bool>();
        AdsHelper.ShowRewarded(answers.Add, AdsPlacement.Game_Booster_Auto_Click);
        Assert.Equal(new[] { true }, answers);
        // The same missing ad raises a toast in the test above; with free ads on, the player must
        // see none.
        Assert.Null(EngineObject.FindFirstObjectByType<UINotificationText>());
    }

    [Fact]
    public void The_shipped_game_scene_shows_the_bottom_banner_ten_seconds_in_and_keeps_its_controls_clear_of_it()
    {
        using var rig = new AdsRig(gameScene: true);
        var banner = rig.network.banner;
        Assert.True(banner is not null, "the shipped settings make no banner");
        Assert.True(banner!.isVisible, "70 s into the game scene no banner is shown");

        // A fresh copy of the scene asks again ten seconds after it begins.
        AdsHelper.HideBanner();
        Engine.SceneManagement.SceneManager.LoadScene("Game");
        // The banner was hidden before the reload, so only the new scene's own request can bring
        // it back. Stopping at 9.5 s and 10.5 s brackets the ten-second mark.
        rig.Run(9.5f);
        Assert.False(banner.isVisible);
        rig.Run(1f);
        Assert.True(banner.isVisible);
        Assert.Equal(AdPosition.Bottom, banner.position);

        // The strip along the bottom of the screen covers no control.
        float strip = TavrinAdsSdk.GetBannerSize().Y;
        // A strip of zero height would let every control pass the check below.
        Assert.True(strip >= 50f, $"a banner {strip} pixels high");
        var corners = new Vector3[4];
        var controls = EngineObject.FindObjectsByType<Engine.UI.Button>().Where(b => b.gameObject.activeInHierarchy).ToList();
        // Guards the loop, which would succeed without checking anything if no active button were
        // found.
        Assert.True(controls.Count >= 8, $"only {controls.Count} controls on the screen");
        foreach (var control in controls)
        {
            ((Engine.UI.RectTransform)control.transform).GetWorldCorners(corners);
            Assert.True(corners[0].Y >= strip, $"{control.name} reaches down to {corners[0].Y} pixels, under the banner's {strip}");
        }
    }
}

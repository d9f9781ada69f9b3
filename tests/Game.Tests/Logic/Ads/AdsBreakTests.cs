using Engine.UI;
using Nuvaro;
using Services.Ads;
using Tavrin;
using Xunit;

namespace Game.Tests;

/// <summary>The periodic ad break on the real facade: its switch, block list, clamped delays and popup.</summary>
public class AdsBreakTests
{
    static int Breaks() => EngineObject.FindObjectsByType<Popup>().Length;

    [Fact]
    public void With_the_default_settings_no_break_ever_shows()
    {
        using var rig = new AdsRig();
        rig.Run(120f);
        Assert.Equal(0, Breaks());
        Assert.NotEqual(AdFormat.Interstitial, rig.network.current?.format);
    }

    [Fact]
    public void A_break_shows_its_popup_for_its_duration_then_asks_for_the_game_break_interstitial()
    {
        using var rig = new AdsRig();
        RemoteConfig.CONFIG.adsBreakEnabled = true;
        // The start check ran at load (30 s); the world has run 70 s, so checks come every 30 s from then.
        int popupsSeen = 0;
        for (int i = 0; i < 400 && rig.network.current is null; i++)
        {
            rig.Run(0.1f);
            popupsSeen = Math.Max(popupsSeen, Breaks());
        }
        Assert.Equal(1, popupsSeen);
        Assert.Equal(AdFormat.Interstitial, rig.network.current!.format);
        rig.Run(0.5f);
        Assert.Equal(0, Breaks());
    }

    [Fact]
    public void A_blocked_break_opens_no_popup()
    {
        using var rig = new AdsRig();
        RemoteConfig.CONFIG.adsBreakEnabled = true;
        RemoteConfig.CONFIG.setBlockAds.Add("game_break");
        for (int i = 0; i < 700; i++)
        {
            rig.Run(0.1f);
            Assert.Equal(0, Breaks());
        }
        Assert.Null(rig.network.current);
    }

    [Theory]
    [InlineData(0f, AdsBreakShow.MinCheckDelay)]
    [InlineData(-5f, AdsBreakShow.MinCheckDelay)]
    [InlineData(float.NaN, AdsBreakShow.MinCheckDelay)]
    [InlineData(3f, AdsBreakShow.MinCheckDelay)]
    [InlineData(45f, 45f)]
    public void Remote_delays_are_held_to_a_sane_minimum(float remote, float used)
        => Assert.Equal(used, AdsBreakShow.ClampDelay(remote));

    [Fact]
    public void A_repeat_delay_of_zero_checks_at_the_minimum_rather_than_every_frame()
    {
        using var rig = new AdsRig();
        RemoteConfig.CONFIG.adsBreakEnabled = true;
        RemoteConfig.CONFIG.adsBreakCheckTimeRepeat = 0f;
        // Interstitials may show back to back: only the break's own pacing limits the popups.
        RemoteConfig.CONFIG.adsConfig!.listTimeBetweenShowInterstitial = new() { 0f, 0f };
        int opened = 0;
        PopupManager.eventPopupOpened += _ => opened++;
        for (int i = 0; i < 600; i++)
        {
            rig.Run(0.1f);
            if (rig.network.current is { canClose: true } ad) ad.Close();
        }
        // 60 s at one check per 10 s at least: a handful of breaks, not one per frame.
        Assert.InRange(opened, 4, 7);
    }
}

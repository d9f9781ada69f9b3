/*
 * Tests small interface pieces one at a time: countdowns, the fading panel group, click sounds,
 * the version text and the popup add-ons. Each test opens its own world and moves time by explicit
 * steps, so the frame counts in the asserts are what pin the durations. Countdown and the group
 * are built in code, while the other widgets come from the shipped canvas or templates.
 */
using Engine.Audio;
using Engine.UI;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class WidgetTests
{
    /// <summary>
    /// Builds the object inactive, so the time source and the enabled flag are in place before the
    /// component wakes; then activates it.
    /// </summary>
    static UITextTimeCountdownMS Countdown(out Text text, bool unscaled = true, bool enabled = false)
    {
        var go = new GameObject("Countdown", typeof(RectTransform), typeof(Text));
        go.SetActive(false);
        text = go.GetComponent<Text>()!;
        var c = go.AddComponent<UITextTimeCountdownMS>();
        Fixture.Set(c, "_unscaledTime", unscaled);
        c.enabled = enabled;
        go.SetActive(true);
        return c;
    }

    [Theory]
    [InlineData(65.2f, "01:06")]
    [InlineData(60f, "01:00")]
    [InlineData(0.1f, "00:01")]
    [InlineData(0f, "00:00")]
    [InlineData(3600f, "60:00")]
    public void A_minutes_and_seconds_countdown_rounds_the_seconds_up(float seconds, string shown)
    {
        using var world = UIKit.World();
        var c = Countdown(out var text);
        c.Construct(seconds);
        // Part seconds round up before the split: 65.2 becomes 66, shown as 01:06. Minutes do not
        // roll over into hours, so 3600 reads 60:00.
        Assert.Equal(shown, text.text);
        Assert.Equal(seconds > 0f, c.enabled);
    }

    [Fact]
    public void A_countdown_runs_on_real_time_by_default_ends_once_and_a_zero_one_never_ends()
    {
        using var world = UIKit.World();
        var c = Countdown(out var text);
        int ups = 0;
        c.eventTimeUp += () => ups++;
        // A zero start leaves the component disabled, so a full second of frames raises no event.
        c.Construct(0f);
        world.Step(10, 0.1f);
        Assert.Equal(0, ups);

        // With scaled time stopped, only real time can move the countdown. After 1.5 of 2 seconds
        // the remaining 0.5 rounds up to 00:01, and the next second passes the end once.
        Time.timeScale = 0f;
        c.Construct(2f);
        world.Step(15, 0.1f);
        Assert.Equal("00:01", text.text);
        world.Step(10, 0.1f);
        Assert.Equal((1, "00:00", false, 0f), (ups, text.text, c.enabled, c.timeRemain));

        var scaled = Countdown(out _, unscaled: false);
        scaled.Construct(1f);
        world.Step(20, 0.1f);
        Assert.Equal(1f, scaled.timeRemain);
    }

    [Fact]
    public void A_countdown_enabled_before_any_start_ends_on_its_first_frame()
    {
        using var world = UIKit.World();
        var c = Countdown(out _, enabled: true);
        int ups = 0;
        c.eventTimeUp += () => ups++;
        world.Step();
        Assert.Equal(1, ups);
    }

    [Fact]
    public void A_panel_group_fades_in_for_the_part_it_misses_and_out_in_full_time()
    {
        using var world = UIKit.World();
        var go = new GameObject("Group", typeof(RectTransform), typeof(CanvasGroup));
        go.transform.SetParent(UIKit.canvas, false);
        var group = go.AddComponent<UIGroup>();
        var cg = go.GetComponent<CanvasGroup>()!;
        // Starting half visible shortens the fade in: it is unfinished after 7 frames (0.14 s) and
        // done after 8. The full fade out below still runs after 9 frames and is over by the 11th.
        cg.alpha = 0.5f;
        group.Show();
        world.Step(7, 0.02f);
        Assert.True(cg.alpha < 1f);
        world.Step(1, 0.02f);
        Assert.Equal(1f, cg.alpha);

        group.Hide(false);
        Assert.False(cg.interactable);
        world.Step(9, 0.02f);
        Assert.True(go.activeSelf);
        world.Step(2, 0.02f);
        Assert.False(go.activeSelf);

        group.Show();
        world.Step(3, 0.02f);
        float a = cg.alpha;
        // An immediate hide switches the object off and leaves alpha where the interrupted fade
        // had it.
        group.Hide(true);
        Assert.Equal((false, a), (go.activeSelf, cg.alpha));
        group.Hide(false); // inactive: ignored
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_click_sound_plays_as_the_pointer_goes_down_even_when_the_press_ends_elsewhere()
    {
        using var world = UIKit.World();
        var b = UIKit.Widget("GemRewardButton");
        var device = (SilentAudioDevice)world.world.audioDevice;
        int before = device.played.Count;
        var at = UIKit.Centre(b.transform);
        world.host.SetPointer(at, true);
        world.Step();
        // The release lands away from the button, so no click completes and the single new sound
        // must come from the press.
        world.host.SetPointer(new Vector2(10, 10), false);
        world.Step();
        Assert.Equal(before + 1, device.played.Count);
        Assert.Same(FactoryAudio.uiButtonClick!.clip, device.played[^1].clip);
    }

    [Fact]
    public void The_version_text_reads_the_application_version()
    {
        using var world = UIKit.World();
        Assert.Equal("Version " + Application.version, UIKit.Text(UIKit.Widget("VersionText"), ""));
    }

    [Fact]
    public void Popup_add_ons_ask_for_ads_once_at_the_first_open_and_tap_at_each_close()
    {
        using var rig = new AdsRig();
        var shop = PopupManager.Create(Resources.Load<GameObject>("Templates/Interface/UpgradePopup")!);
        int taps = Haptics.taps.Count;
        rig.Run(0.5f);
        Assert.Equal(Services.Ads.AdFormat.Interstitial, rig.network.current?.format);
        Assert.Equal(taps + 1, Haptics.taps.Count);
        // Kept so that the ad shown on closing can be told apart from the one shown on opening.
        var opening = rig.network.current!;
        opening.Close();
        rig.Run(71f);
        shop.Close();
        rig.Run(1f);
        Assert.NotSame(opening, rig.network.current);
        Assert.Equal(Services.Ads.AdFormat.Interstitial, rig.network.current?.format);
        Assert.Equal(taps + 2, Haptics.taps.Count);
        Assert.False(shop.isAlive);
    }
}

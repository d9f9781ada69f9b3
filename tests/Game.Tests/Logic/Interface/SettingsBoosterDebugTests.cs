/*
 * Covers the settings menu, the auto-click booster and the debug panel, one test class for each. A
 * test starts a fresh world or AdsRig, finds widgets by name and child path, presses them, and
 * checks both what they show and what they changed: saved data, volumes, haptics or events on the
 * bus. Animated changes need frames to finish, so the checks made straight after a press cover
 * what must happen at once.
 */
using Engine.UI;
using Nuvaro;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Settings live in DataSettings, and AudioManager and Haptics follow them; the menu's rows write
/// to the saved values and the rest comes from that binding.
/// </summary>
public class SettingsTests
{
    [Fact]
    public void Start_up_makes_the_game_object_at_60_fps_without_vsync_and_binds_the_saved_settings()
    {
        using var world = UIKit.World();
        Assert.NotNull(GameSingleton.instance);
        Assert.Equal((60, 0), (Application.targetFrameRate, QualitySettings.vSyncCount));
        DataSettings.musicVolume.value = 0.5f;
        DataSettings.soundVolume.value = 0f;
        // No frame runs between the writes and this check: the volumes follow within the
        // assignment.
        Assert.Equal((0.5f, 0f), (AudioManager.volumeMusic.value, AudioManager.volumeSound.value));
        DataSettings.vibration.value = false;
        Assert.False(Haptics.enabled);
        DataSettings.vibration.value = true;
        Assert.True(Haptics.enabled);
    }

    [Fact]
    public void Saved_settings_reach_the_volumes_and_the_haptics_switch_from_the_first_frame()
    {
        // A folder of its own keeps the saved data apart from other tests and runs, and the
        // finally block removes it.
        string dir = Path.Combine(Path.GetTempPath(), "world-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first world must be closed before the second opens on the same folder, hence the
            // inner block.
            using (UIKit.World(dataDir: dir))
            {
                DataSettings.musicVolume.value = 0f;
                DataSettings.vibration.value = false;
                DataSettings.Save();
            }
            using var next = UIKit.World(dataDir: dir);
            // Sound was not touched before saving, so it comes back as 1 beside the saved 0 and
            // false.
            Assert.Equal((0f, 1f, false), (AudioManager.volumeMusic.value, AudioManager.volumeSound.value, Haptics.enabled));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_toggle_shows_on_for_any_volume_above_zero_and_one_press_turns_it_off()
    {
        using var world = UIKit.World();
        DataSettings.musicVolume.value = 0.5f;
        var settings = UIKit.Widget("Settings");
        world.Step();
        var music = UIKit.Child(settings, "DropDown/Music");
        Assert.True(UIKit.Child(music, "On").activeSelf);
        world.Click(settings);
        // The rows take no input until the menu has finished opening, so the press on Music has to
        // wait.
        world.Step(30);
        world.Click(music);
        Assert.Equal(0f, DataSettings.musicVolume.value);
        Assert.Equal(0f, AudioManager.volumeMusic.value);
        // Half volume counted as on, and the press went straight to 0, swapping the two icons
        // without another frame.
        Assert.Equal((false, true), (UIKit.Child(music, "On").activeSelf, UIKit.Child(music, "Off").activeSelf));
        world.Click(UIKit.Child(settings, "DropDown/Vibration"));
        Assert.False(Haptics.enabled);
    }

    [Fact]
    public void The_drop_down_takes_input_only_once_open_and_stops_at_once_on_closing()
    {
        using var world = UIKit.World();
        var settings = UIKit.Widget("Settings");
        world.Step();
        var group = UIKit.Find<CanvasGroup>(settings, "DropDown");
        var sound = UIKit.Child(settings, "DropDown/Sound");
        // Closed, the rows are gathered on the icon.
        Assert.Equal(UIKit.Centre(settings.transform), UIKit.Centre(sound.transform));
        world.Click(settings);
        // The press has only started the opening; the rows cannot be hit yet.
        Assert.False(group.blocksRaycasts);
        world.Step(30);
        Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
        // Remembered while the menu is open, because closing gathers the rows back onto the icon.
        var soundAt = UIKit.Centre(sound.transform);
        Assert.Equal(UIKit.Centre(settings.transform).Y - 300f, soundAt.Y, 1);

        world.Click(settings);
        // Input stops with the press itself, while the rows are still fading out.
        Assert.False(group.blocksRaycasts);
        world.Step(30);
        Assert.Equal(0f, group.alpha, 3);
        // Clicks the bare screen position where the open Sound row stood, not the row, which has
        // moved since.
        world.host.Click(soundAt);
        // A press that reached the row would have turned the volume from 1 to 0.
        Assert.Equal(1f, DataSettings.soundVolume.value);
        Assert.False(UIKit.Find<Settings>(settings, "").isShowing);
    }

    [Fact]
    public void Every_press_of_the_settings_button_asks_for_an_interstitial()
    {
        using var rig = new AdsRig();
        var settings = UIKit.Widget("Settings");
        rig.Run(0.1f);
        rig.test.Click(settings);
        var first = rig.network.current;
        Assert.Equal(Services.Ads.AdFormat.Interstitial, first?.format);
        rig.Run(1f);
        first!.Close();
        rig.Run(71f);
        rig.test.Click(settings); // the closing press
        // current still holds the first ad after it closes, so a different object proves that the
        // second press opened one.
        Assert.NotSame(first, rig.network.current);
        Assert.Equal(Services.Ads.AdFormat.Interstitial, rig.network.current?.format);
    }
}

/// <summary>
/// The booster's button and its countdown panel take turns: a reward hides the button and starts
/// the booster, and the end event of the same kind brings the button back.
/// </summary>
public class BoosterTests
{
    [Fact]
    public void A_watched_ad_runs_the_auto_click_for_a_minute_of_real_time_at_five_clicks_a_second_even_when_paused()
    {
        using var rig = new AdsRig();
        var booster = UIKit.Widget("Booster");
        var button = UIKit.Child(booster, "Button");
        var panel = UIKit.Child(booster, "Panel");
        rig.Run(0.1f);
        Assert.False(panel.activeSelf);
        rig.test.Click(button);
        rig.WatchToEnd();
        Assert.False(button.activeSelf);
        Assert.True(panel.activeSelf);
        using var clicks = new Fixture.Posts<EventControlClick>();
        using var ends = new Fixture.Posts<EventBoosterDeactive>();
        Time.timeScale = 0f;
        rig.Run(30f, 0.05f);
        // 30 s at five clicks a second is 150, with two either way for frame timing.
        Assert.InRange(clicks.count, 148, 152);
        Assert.Equal("00:30", UIKit.Text(booster, "Panel/Countdown"));

        // A second start restarts the full minute.
        StaticBus<EventBoosterActive>.Post(new EventBoosterActive(BoosterType.AutoClick));
        // The first run had 30 s left, so without a restart the panel would have closed halfway
        // through these 59 s.
        rig.Run(59f, 0.05f);
        Assert.True(panel.activeSelf);
        // 59 + 1.2 is 60.2 s, just past the restarted minute.
        rig.Run(1.2f, 0.05f);
        Assert.False(panel.activeSelf);
        Assert.True(button.activeSelf);
        // The run that was cut short by the restart posts no end of its own.
        Assert.Single(ends.events);
        int total = clicks.count;
        rig.Run(2f, 0.05f);
        Assert.Equal(total, clicks.count);
    }

    [Fact]
    public void A_button_of_another_kind_hides_on_its_reward_and_returns_only_on_its_own_end()
    {
        using var world = UIKit.World();
        var booster = UIKit.Widget("Booster");
        var button = UIKit.Find<BoosterButton>(booster, "Button");
        // Gives the button a kind other than AutoClick, so that AutoClick events are not its own.
        Fixture.Set(button, "_type", (BoosterType)7);
        world.Step();
        // Calls the private handler directly, as if an ad had been watched to its end, so no ad is
        // needed.
        typeof(BoosterButton).GetMethod("HandleReward", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(button, new object[] { true });
        world.Step();
        Assert.False(button.gameObject.activeSelf);
        // The countdown panel belongs to the auto-click and ignores a start of another kind.
        Assert.False(UIKit.Child(booster, "Panel").activeSelf);
        StaticBus<EventBoosterDeactive>.Post(new EventBoosterDeactive(BoosterType.AutoClick));
        Assert.False(button.gameObject.activeSelf);
        StaticBus<EventBoosterDeactive>.Post(new EventBoosterDeactive((BoosterType)7));
        Assert.True(button.gameObject.activeSelf);
    }
}

/// <summary>
/// The debug panel removes itself outside debug builds, and its currency buttons carry the same
/// check on their own.
/// </summary>
public class DebugPanelTests
{
    [Fact]
    public void The_free_currency_buttons_add_their_amount_and_name_it()
    {
        using var world = UIKit.World();
        var panel = UIKit.Widget("DebugPanel");
        world.Step();
        Assert.Equal("+100 Gem", UIKit.Text(panel, "Gem/Text"));
        DataCurrency.gem.value = 1f;
        world.Click(UIKit.Child(panel, "Gem"));
        world.Click(UIKit.Child(panel, "Gem"));
        Assert.Equal(201f, DataCurrency.gem.value);
    }

    [Fact]
    public void Outside_development_builds_the_panel_and_any_free_currency_button_do_not_exist()
    {
        using var world = UIKit.World(isDebugBuild: false);
        // The scene's panel removed itself when it woke.
        Assert.Null(UIKit.TryWidget("DebugPanel"));
        // The same buttons without the panel's guard: they wake only once the holder is switched on.
        var holder = new GameObject("Holder", typeof(RectTransform));
        // Switched off before the panel is created in it, so nothing inside wakes until the guard
        // has been taken off.
        holder.SetActive(false);
        holder.transform.SetParent(UIKit.canvas, false);
        var loose = Resources.Load<GameObject>("Templates/Interface/DebugPanel")!.Create(holder.transform);
        // Destroyed immediately rather than at the end of the frame: the guard must be gone before
        // the holder is switched on, or it would remove the whole panel.
        EngineObject.DestroyImmediate(loose.GetComponent<DebugOnly>()!);
        holder.SetActive(true);
        world.Step();
        // A currency button placed outside the panel still removes itself.
        Assert.True(loose.isAlive);
        Assert.Null(loose.transform.Find("Coin"));
        Assert.Null(loose.transform.Find("Gem"));
        Assert.Empty(EngineObject.FindObjectsByType<DebugButtonCurrency>());
    }

    [Fact]
    public void A_toggle_shows_its_saved_flag_in_green_or_red_and_a_click_flips_the_flag()
    {
        using var world = UIKit.World();
        DataSettings.UIHidden.value = true;
        // The flag is set before the reload, so the new toggle has to take its colour from the
        // saved value and not from a click.
        world.Reload();
        var panel = UIKit.Widget("DebugPanel");
        world.Step();
        var image = UIKit.Find<Image>(panel, "UIHidden");
        Assert.Equal(DebugToggle.onColor, image.color);
        Assert.Equal(DebugToggle.offColor, UIKit.Find<Image>(panel, "RewardSkip").color);
        world.Click(image.gameObject);
        // One click changes both the flag and the colour, with no frame in between.
        Assert.False(DataSettings.UIHidden.value);
        Assert.Equal(DebugToggle.offColor, image.color);
        world.Click(UIKit.Child(panel, "RewardSkip"));
        Assert.True(DataAds.rewardSkip.value);
    }
}

/*
 * Tests the coin and gem counters, the gem reward button and the parsing of numbers from the
 * clipboard. A test writes a balance to DataCurrency or earns one through an ad, runs frames, and
 * reads the widget's text back. The balance changes at once while the text catches up later, and
 * CurrencyBarAnimation.debt must be back at 0 once the gem counter has settled on the balance.
 */
using Nuvaro;
using Services.Ads;
using Xunit;

namespace Game.Tests;

public class CurrencyWidgetTests
{
    [Fact]
    public void The_counter_counts_to_each_new_balance_in_real_time_restarting_from_where_it_settled()
    {
        using var world = UIKit.World();
        DataCurrency.coin.value = 100f;
        // The reloaded counter starts on the balance it finds, so 100 can be read without running
        // a frame.
        world.Reload();
        var bar = UIKit.Widget("CurrencyBarCoin");
        Assert.Equal("100", UIKit.Text(bar, "Count"));
        // With game time stopped, the counter can move only on real time.
        Time.timeScale = 0f;
        DataCurrency.coin.value = 150f;
        // 7 frames of 0.05 s are 0.35 s, which leaves the count partway between 100 and 150.
        world.Step(7, 0.05f);
        int mid = int.Parse(UIKit.Text(bar, "Count"));
        Assert.InRange(mid, 101, 149);
        DataCurrency.coin.value = 200f;
        world.Step(1, 0.05f);
        // One frame into the new count the text is already at 150 or more, so it starts from the
        // previous balance and not from the unfinished number in mid.
        Assert.InRange(int.Parse(UIKit.Text(bar, "Count")), 150, 199);
        world.Step(14, 0.05f);
        Assert.Equal("200", UIKit.Text(bar, "Count"));

        DataCurrency.coin.value = 12345f;
        world.Step(15, 0.05f);
        // 12345 is 12.345 thousand, and the last digit is dropped: 12.34K, not 12.35K.
        Assert.Equal("12.34K", UIKit.Text(bar, "Count"));
    }

    [Fact]
    public void A_gem_reward_steps_the_counter_back_then_counts_the_gems_in_as_the_icons_arrive()
    {
        using var rig = new AdsRig();
        DataCurrency.gem.value = 3f;
        var bar = UIKit.Widget("CurrencyBarGem");
        var button = UIKit.Widget("GemRewardButton");
        var cover = UIKit.Child(bar, "Cover");
        rig.Run(0.1f);
        Assert.Equal("+10", UIKit.Text(button, "Count"));
        Assert.False(cover.activeSelf);

        rig.test.Click(button);
        rig.WatchToEnd();
        // The whole reward, 3 + 10, is in the balance as soon as the ad ends; only the display
        // lags behind.
        Assert.Equal(13f, DataCurrency.gem.value);
        var shown = new List<int>();
        bool coverSeen = false;
        for (int i = 0; i < 100; i++)
        {
            rig.Run(0.05f, 0.05f);
            int v = int.Parse(UIKit.Text(bar, "Count"));
            // Only changes are recorded, so the strict rise checked below tolerates frames that
            // repeat a number but not a step back.
            if (shown.Count == 0 || shown[^1] != v) shown.Add(v);
            coverSeen |= cover.activeSelf;
        }
        Assert.True(coverSeen);
        Assert.False(cover.activeSelf);
        Assert.Equal(13, shown[^1]);
        // Three different numbers at least: the gems come in by steps, not in one jump.
        Assert.True(shown.Count >= 3, string.Join(",", shown));
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] > shown[i - 1], string.Join(",", shown));
        Assert.Equal(0, UIKit.Find<CurrencyBarAnimation>(bar, "").debt);
    }

    [Fact]
    public void A_gem_burst_destroyed_on_its_way_leaves_the_counter_on_the_balance_and_the_next_burst_counts_in_whole()
    {
        using var world = UIKit.World();
        DataCurrency.gem.value = 3f;
        world.Reload();
        var bar = UIKit.Widget("CurrencyBarGem");
        var animation = UIKit.Find<CurrencyBarAnimation>(bar, "");
        world.Step();
        var gems = Resources.Load<NCollectConfig>("Collect/CollectGem")!;

        DataCurrency.gem.value += 5f;
        NCollectHelper.Spawn(gems, 5, new Vector3(540, 600, 0), null);
        world.Step(5);
        Assert.Single(EngineObject.FindObjectsByType<NCollectItem>()); // one of its three icons made
        // Destroyed with one icon on its way and two not yet made, so none of them can deliver its
        // share.
        EngineObject.Destroy(EngineObject.FindFirstObjectByType<NCollect>()!.gameObject);
        world.Step();
        // One frame later the undelivered share is written off and the text shows the full 3 + 5.
        Assert.Equal((0, "8"), (animation.debt, UIKit.Text(bar, "Count")));

        DataCurrency.gem.value += 5f;
        NCollectHelper.Spawn(gems, 5, new Vector3(540, 600, 0), null);
        world.Step(150);
        // A debt left over from the destroyed burst would keep this text below 8 + 5.
        Assert.Equal((0, "13"), (animation.debt, UIKit.Text(bar, "Count")));
    }

    [Fact]
    public void A_reward_ad_skipped_grants_nothing_and_still_reports_false()
    {
        using var rig = new AdsRig();
        DataCurrency.gem.value = 3f;
        var button = UIKit.Widget("GemRewardButton");
        var reward = UIKit.Find<CurrencyButtonReward>(button, "");
        var answers = new List<bool>();
        reward.eventReward += answers.Add;
        rig.test.Click(button);
        rig.network.current!.Close(); // closed before the end: no reward
        rig.Run(1f);
        Assert.Equal(3f, DataCurrency.gem.value);
        // The listener hears exactly one answer even though nothing is granted.
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void The_clipboard_reads_as_one_number_per_line_and_a_final_line_feed_fails()
    {
        using var world = UIKit.World();
        Clipboard.text = "1\n2.5";
        Assert.Equal(new[] { 1f, 2.5f }, Utils.ReadFromClipboard());
        Clipboard.text = "1\n2.5\n";
        // The final line feed leaves an empty last line, which is no number.
        Assert.Throws<FormatException>(() => Utils.ReadFromClipboard());
        Clipboard.text = "1\nabc";
        Assert.Throws<FormatException>(() => Utils.ReadFromClipboard());
    }
}

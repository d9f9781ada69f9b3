/*
 * Plays the house ads through a real desktop window: consent, a rewarded ad closed early and one
 * watched to the end, an interstitial and a banner. The constructor opens the window, hooks up the
 * render passes and points the SDK's static services at a HouseAdNetwork with short timings. Run
 * then drives everything by stepping frames on a simulated clock, and Click and Screenshot are
 * built on it, so each of them also moves time on. Dispose puts the static clock back and tears
 * down the window and world.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Desktop;
using Engine.Desktop.UI;
using Engine.SceneManagement;
using Engine.UI;
using Services.Ads;
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Window;

/// <summary>House ads drawn in a real window and answered by clicks on their buttons.</summary>
public sealed class HouseAdWindowTests : IDisposable
{
    const float Frame = 1f / 60f;
    // This run's own pictures: one left by an earlier run, or written by another run now, would prove nothing.
    static readonly string s_shots = Path.Combine(Path.GetTempPath(), "tavrin-window-tests", "shots-" + Guid.NewGuid().ToString("N"));
    static IntPtr s_display;
    readonly World _world;
    readonly DesktopHost _host;
    readonly CanvasRenderPass _pass;
    readonly Shot _shot = new();
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrin-window-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// These timings set the waits in the test: an ad loads in 0.2 s, an interstitial can be closed
    /// after 2 s, and a reward is earned after 3 s.
    /// </summary>
    readonly HouseAdNetwork _network = new(new HouseAdOptions { loadDelay = 0.2f, closableAfter = 2f, rewardedDuration = 3f });
    /// <summary>
    /// Simulated seconds, advanced only by Run; both the world's frames and the SDK's wall clock
    /// read it.
    /// </summary>
    double _clock;

    public HouseAdWindowTests()
    {
        // Must come before the window opens, so that the display already has a lasting client.
        HoldDisplay();
        _world = new World(new SceneList().Add("Game", _ => { }), new WorldOptions
        {
            seed = 1,
            settings = new AppSettings { dataPath = _dataDir },
            startHookAssemblies = Array.Empty<Assembly>(),
        });
        _host = new DesktopHost(_world, new DesktopOptions { width = 540, height = 960 });
        Assert.True(_host.Open(), "the window did not open");
        _pass = new CanvasRenderPass();
        _host.AddPass(_pass);
        _host.AddPass(_shot);
        _world.Start();
        AppUtils.s_clock = () => 1_800_000_000_000 + (long)(_clock * 1000);
        // One day before the simulated present, in seconds, whereas the clock above is in
        // milliseconds.
        Sdk.timeFirstOpen = 1_800_000_000 - 86_400;
        Sdk.isInitialized = true;
        Sdk.eventLog = new RecordingEventLog();
        TavrinServices.adsNetwork = _network;
    }

    void Run(float seconds)
    {
        // Rounds up, so Run(Frame) is exactly one frame and Run(1f) is 60.
        for (int i = 0, n = (int)MathF.Ceiling(seconds / Frame); i < n; i++)
        {
            _clock += Frame;
            _world.Frame(Frame, _clock);
        }
    }

    void RunUntil(Func<bool> done)
    {
        for (int i = 0; i < 600 && !done(); i++) Run(Frame);
        // Checked once more after the loop, so a condition met by the 600th frame still passes.
        Assert.True(done(), "the condition did not hold within 10 s of frames");
    }

    /// <summary>Moves the pointer over the button's centre, presses and lets go, one frame each.</summary>
    void Click(Button button)
    {
        var corners = new Vector3[4];
        ((RectTransform)button.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their mean is the centre: (100, 200) and (300, 260)
        // give (200, 230). The result is used directly as a pointer position, which relies on the
        // canvas sharing the pointer's coordinates.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        var input = _world.input;
        input.pointerPosition = centre;
        Run(Frame);
        input.SetPointerButton(0, true);
        Run(Frame);
        input.SetPointerButton(0, false);
        Run(Frame);
    }

    string Screenshot(string name)
    {
        string path = Path.Combine(s_shots, name + ".png");
        // Only a request; the picture is taken when Shot draws during the next frame.
        _shot.path = path;
        Run(Frame);
        Console.WriteLine("screenshot: " + path);
        Assert.True(File.Exists(path));
        return path;
    }

    [WindowFact]
    public void Rewarded_pays_only_when_watched_to_the_end_and_an_interstitial_closes_after_its_delay()
    {
        TavrinAdsSdk.InitAds();
        var consent = (HouseConsent)TavrinServices.consent;
        RunUntil(() => consent.dialog is not null);
        Screenshot("consent");
        Click(consent.dialog!.acceptButton!);
        RunUntil(TavrinAdsSdk.IsRewardedReady);

        var rewards = new List<bool>();
        TavrinAdsSdk.ShowRewarded(rewards.Add, "booster");
        Run(1f);
        Screenshot("rewarded-counting");
        // About 1 s into a 3 s ad, so closing now must report false.
        Click(_network.current!.closeButton!);
        Run(0.3f);
        Assert.Equal(new[] { false }, rewards);

        RunUntil(TavrinAdsSdk.IsRewardedReady);
        TavrinAdsSdk.ShowRewarded(rewards.Add, "booster");
        // Just past the 3 s needed. The list keeps the first result, hence false followed by true
        // below.
        Run(3.2f);
        Screenshot("rewarded-earned");
        Click(_network.current!.closeButton!);
        Run(0.3f);
        Assert.Equal(new[] { false, true }, rewards);

        // Moves the last showing far back, so that a minimum gap between interstitials would not
        // hold this one up.
        TavrinAdsSdk.lastTimeShowInter = -100f;
        int closed = 0;
        Assert.True(TavrinAdsSdk.ShowInterstitial(() => closed++, "shop"));
        var screen = _network.current!;
        Run(0.5f);
        Screenshot("interstitial-waiting");
        // At about 0.5 s the 2 s delay still runs, so this click must do nothing. The later waits
        // of 0.3 s and 1.5 s bring the total past 2 s, and the same button then closes the ad.
        Click(screen.closeButton!);
        Run(0.3f);
        Assert.Equal(0, closed);
        Run(1.5f);
        Click(screen.closeButton!);
        Run(0.3f);
        Assert.Equal(1, closed);

        TavrinAdsSdk.ShowBanner(AdsViewPosition.BottomCenter);
        Screenshot("banner");
        Assert.True(_network.banner!.isVisible);
    }

    public void Dispose()
    {
        // The clock is static and captures this instance, so it would otherwise outlive the test.
        AppUtils.s_clock = null;
        _pass.Dispose();
        _host.Dispose();
        _world.Dispose();
        // A directory that was never created also raises an IOException and is ignored.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    // A virtual X server resets when its last client leaves; one connection held open lets windows come and go.
    static unsafe void HoldDisplay()
    {
        // Opened once per process and kept in a static field; nothing here closes it.
        if (s_display != IntPtr.Zero || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        s_display = open(IntPtr.Zero);
    }

    sealed class Shot : IRenderPass
    {
        public string? path;
        /// <summary>
        /// Sorts after the other passes, so the capture includes the canvas drawn in the same
        /// frame.
        /// </summary>
        public int order => int.MaxValue;

        public void Draw(RenderFrame frame)
        {
            if (path is null) return;
            DesktopHost.CaptureScreenshot(path);
            // Cleared so that one request yields one picture.
            path = null;
        }
    }
}

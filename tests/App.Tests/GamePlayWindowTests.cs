using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.SceneManagement;
using Engine.UI;
using Game;
using Tests.Shared;
using Xunit;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// The game played as a person would, with the display's own pointer clicking where the buttons are drawn:
/// taps on the course, a coin upgrade, the shop, the music switch, the end of stage 1 and Next into stage 2.
/// </summary>
public class GamePlayWindowTests
{
    const int Width = 540, Height = 960;
    const float Frame = 1f / 60f;
    const int Stage1Goal = 600; // a test setting: the first stage ends sooner than its table says

    readonly ITestOutputHelper _output;

    public GamePlayWindowTests(ITestOutputHelper output) => _output = output;

    sealed class Play : IDisposable
    {
        public readonly string dataDir = Path.Combine(Path.GetTempPath(), "game-play-tests", Guid.NewGuid().ToString("N"));
        public readonly World world;
        public readonly DesktopHost host;
        readonly ScenePass _scene = new();
        readonly CanvasRenderPass _canvas = new();
        readonly PixelGrab _grab = new();
        readonly XTestPointer _pointer = new();
        readonly ITestOutputHelper _output;
        double _clock;

        public Play(ITestOutputHelper output)
        {
            _output = output;
            world = new World(GameScenes.Create(), new WorldOptions { seed = 5, settings = new AppSettings { dataPath = dataDir } });
            host = new DesktopHost(world, new DesktopOptions { width = Width, height = Height });
            Assert.True(host.Open(), "the window did not open");
            host.AddPass(_scene);
            host.AddPass(_canvas);
            host.AddPass(_grab);
            world.Start();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                _clock += Frame;
                host.Frame(Frame, _clock);
            }
        }

        public void Seconds(float s) => Frames((int)MathF.Round(s / Frame));

        /// <summary>Runs until the condition holds, at most the given seconds of play; false if it never did.</summary>
        public bool Until(Func<bool> done, float seconds, Action? eachSecond = null)
        {
            for (int f = 0; f < seconds / Frame; f++)
            {
                if (done()) return true;
                if (eachSecond is not null && f % 60 == 0) eachSecond();
                Frames(1);
            }
            return done();
        }

        /// <summary>Moves the pointer over the widget's middle, presses and releases it.</summary>
        public void Click(Component widget)
        {
            var corners = new Vector3[4];
            ((RectTransform)widget.transform).GetWorldCorners(corners);
            Tap((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        }

        /// <summary>A click at a screen point (engine pixels, origin bottom-left).</summary>
        public void Tap(float x, float y)
        {
            var target = new Vector2(MathF.Floor(x), MathF.Floor(y));
            _pointer.MoveTo((int)x, Height - 1 - (int)y);
            // The display delivers real events in its own time: wait until the window has seen each one.
            WaitFor(() => Vector2.Distance(new Vector2(Input.mousePosition.X, Input.mousePosition.Y), target) <= 1.5f);
            _pointer.Button(true);
            WaitFor(() => Input.GetMouseButton(0));
            _pointer.Button(false);
            WaitFor(() => !Input.GetMouseButton(0));
            Frames(1);
        }

        void WaitFor(Func<bool> seen)
        {
            Frames(1);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!seen() && clock.ElapsedMilliseconds < 2000) Frames(1);
        }

        /// <summary>Closes an ad that came up, as a player does once its close button counts down.</summary>
        public void DismissAds()
        {
            for (int i = 0; i < 3; i++)
            {
                var ad = EngineObject.FindFirstObjectByType<Services.Ads.HouseAdScreen>();
                if (ad?.closeButton is not { } close) return;
                Assert.True(Until(() => close.interactable, 10f), "the ad's close button never came");
                Click(close);
                Seconds(0.5f);
            }
        }

        /// <summary>A tap on the middle of the course.</summary>
        public void TapCourse()
        {
            DismissAds();
            Tap(Width / 2f, Height * 0.45f);
        }

        public void Shot(string name)
        {
            _grab.savePath = Path.Combine(Path.GetTempPath(), "game-play-tests", name + ".png");
            Frames(1);
            _output.WriteLine($"screenshot: {_grab.savePath}");
            _grab.savePath = null;
        }

        public Color32 At(int x, int y) => _grab.At(x, y);

        public void Dispose()
        {
            _pointer.Dispose();
            _canvas.Dispose();
            _scene.Dispose();
            host.Dispose();
            world.Dispose();
        }
    }

    static GameObject Widget(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no {name} on screen");

    static StageProgress header => EngineObject.FindFirstObjectByType<StageProgress>()!;

    /// <summary>A number in a block's save file.</summary>
    static float Saved(string dataDir, string block, params string[] path)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Directory.GetFiles(dataDir, "Game." + block, SearchOption.AllDirectories).Single()));
        var e = json.RootElement;
        foreach (var key in path) e = e.GetProperty(key);
        return e.GetSingle();
    }

    [WindowFact]
    public void APlayerTapsUpgradesVisitsTheShopMutesTheMusicAndMovesOnToStage2()
    {
        string dataDir;
        int upgradeLevel;
        float coins, gems;
        using (var play = new Play(_output))
        {
            dataDir = play.dataDir;
            FactoryStage.configs[0].point = Stage1Goal;
            // The ads question of the first start comes over the splash, which waits for it; answered as most players do.
            Assert.True(play.Until(() => EngineObject.FindFirstObjectByType<Services.Ads.ConsentDialog>() is not null, 3f), "no ads question on a fresh data folder");
            play.Click(EngineObject.FindFirstObjectByType<Services.Ads.ConsentDialog>()!.acceptButton!);
            Assert.True(play.Until(() => EngineObject.FindFirstObjectByType<StageProgress>() is not null, 15f), "the game scene did not load after the splash");
            play.Seconds(1f);
            play.Shot("play-1-start");
            Assert.Equal("Stage 1", ((Text)typeof(StageProgress).GetField("_txtStage", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(header)!).text);

            // Taps on the course speed the flow up.
            int taps = 0;
            Nuvaro.StaticBus<EventControlClick>.Subscribe(_ => taps++);
            for (int i = 0; i < 4; i++) play.TapCourse();
            Assert.Equal(4, taps);
            Assert.True(ClickPower.speedBoostMultiple.value > 1f, "the tap boost is on");
            play.Shot("play-2-tap");

            // The kills pay for the first spawn upgrade, bought with its button.
            var buy = Widget("UpgradeButtonEnemy").GetComponent<UpgradeButton>()!;
            float cost = buy.GetCost();
            Assert.True(play.Until(() => DataCurrency.coin.value >= cost, 120f, play.TapCourse), $"{DataCurrency.coin.value} coins, {cost} needed");
            float before = DataCurrency.coin.value;
            play.Click(buy);
            Assert.Equal(1, DataUpgrade.enemy.value);
            play.Seconds(0.5f);
            play.DismissAds();
            Assert.True(DataCurrency.coin.value < before - cost + 50f, "the cost was paid");
            play.Shot("play-3-upgrade");

            // The shop opens over the game and closes with its close button.
            play.Click(Widget("ShopButton").GetComponent<Button>()!);
            play.Seconds(0.6f);
            play.DismissAds();
            var shop = EngineObject.FindFirstObjectByType<UpgradePopup>();
            Assert.NotNull(shop);
            play.Shot("play-4-shop");
            play.Click(shop!.transform.Find("Panel/BtnClose")!.GetComponent<Button>()!);
            play.Seconds(0.6f);
            play.DismissAds();
            Assert.Null(EngineObject.FindFirstObjectByType<UpgradePopup>());

            // The settings drop-down: music off.
            var settings = Widget("Settings");
            play.Click(settings.GetComponent<Button>()!);
            play.Seconds(0.7f);
            play.DismissAds();
            play.Click(settings.transform.Find("DropDown/Music")!.GetComponent<Button>()!);
            Assert.Equal(0f, DataSettings.musicVolume.value);
            play.Shot("play-5-music-off");
            play.Click(settings.GetComponent<Button>()!);
            play.Seconds(0.7f);
            play.DismissAds();

            // The goal of stage 1, the next-stage button, the completed popup and Next.
            var next = header.btnNextStage!;
            Assert.True(play.Until(() => next.gameObject.activeInHierarchy, 180f, play.TapCourse), $"{DataStage.point} of {Stage1Goal} points");
            play.Seconds(0.5f);
            play.DismissAds();
            play.Shot("play-6-goal");
            play.Click(next);
            play.Seconds(0.6f);
            var completed = EngineObject.FindFirstObjectByType<StageCompleted>()!;
            play.Shot("play-7-completed");
            gems = DataCurrency.gem.value;
            play.Click(completed.btnNext!);
            play.Seconds(0.35f);
            play.Shot("play-8-gems");
            Assert.True(play.Until(() => !completed.isAlive && EngineObject.FindFirstObjectByType<StageProgress>() is not null, 6f), "the next stage did not load");
            Assert.Equal((1, 0), (DataStage.index, DataStage.point)); // the first frame of stage 2
            Assert.Equal(gems + StageCompleted.GemReward, DataCurrency.gem.value);
            play.Seconds(1f);
            play.DismissAds();
            play.Shot("play-9-stage2");
            Assert.Equal("Stage 2", ((Text)typeof(StageProgress).GetField("_txtStage", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(header)!).text);
            Assert.Equal(0, play.world.exceptionCount);
            upgradeLevel = DataUpgrade.enemy.value;
            coins = DataCurrency.coin.value;
            gems = DataCurrency.gem.value;
            play.world.Quit(); // as closing the window does
        }

        // The data folder after quitting holds the new stage, the balances, the level and the muted music.
        Assert.Equal((1f, 0f), (Saved(dataDir, "DataStage", "_index"), Saved(dataDir, "DataStage", "_point")));
        Assert.Equal(coins, Saved(dataDir, "DataCurrency", "_coin", "_value"), 3);
        Assert.Equal(gems, Saved(dataDir, "DataCurrency", "_gem", "_value"));
        Assert.Equal(upgradeLevel, Saved(dataDir, "DataUpgrade", "_enemy", "_value"));
        Assert.Equal(0f, Saved(dataDir, "DataSettings", "_musicVolume", "_value"));
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

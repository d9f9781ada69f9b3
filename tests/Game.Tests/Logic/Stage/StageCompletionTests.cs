/*
 * Plays the end of a stage on the real game scene: the last kill, the button, the popup, Next and
 * the following stage. xUnit creates a new instance per test, so the constructor gives each one a
 * fresh world and Dispose ends it. The usual path is OneKillShort, KillOne, a click on the
 * header's button, half a second for the popup, then a click on its Next button. Progress lives in
 * the static DataStage and DataCurrency, which carry it across scene loads.
 */
using Engine.SceneManagement;
using Engine.UI;
using Nuvaro;
using Tavrin;
using Xunit;

namespace Game.Tests;

/// <summary>The end of a stage on the real game scene: the goal, the completed popup, Next and the next stage.</summary>
public class StageCompletionTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly TestWorld _world;

    public StageCompletionTests()
    {
        _world = new TestWorld(new SceneList().Add("Game", new DataSceneSource("Scenes/Game")));
        Screen.SetResolution(1080, 1920);
        _world.Step(1, Frame);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, because loading the scene replaces the header and a kept reference
    /// would point to the old one.
    /// </summary>
    static StageProgress header => EngineObject.FindFirstObjectByType<StageProgress>()!;

    /// <summary>
    /// Follows DataStage.index, so the value changes as soon as Next advances the stage.
    /// </summary>
    static int goal => FactoryStage.configs.GetClamp(DataStage.index).point;

    /// <summary>A press and release at the middle of the button, through the pointer.</summary>
    void Click(Component widget)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre.
        var middle = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _world.host.SetPointer(middle, true);
        _world.Step(1, Frame);
        _world.host.SetPointer(middle, false);
        _world.Step(1, Frame);
    }

    /// <summary>Waits for an enemy on the course and kills it with its reward.</summary>
    Enemy KillOne()
    {
        // Waits at most 600 frames, 10 seconds. If no enemy appears by then, the damage call below
        // fails on null.
        for (int i = 0; i < 600 && EngineObject.FindFirstObjectByType<Enemy>() is null; i++) _world.Step(1, Frame);
        var enemy = EngineObject.FindFirstObjectByType<Enemy>()!;
        enemy.TakeDamage(1e6f);
        _world.Step(1, Frame);
        return enemy;
    }

    /// <summary>The current stage played again with its points one kill short of the goal.</summary>
    void OneKillShort()
    {
        // The points are set before the load, so the new scene starts with them already in place.
        DataStage.point = goal - FactoryEnemy.configs[0].point;
        Engine.SceneManagement.SceneManager.LoadScene("Game");
        _world.Step(2, Frame);
    }

    /// <summary>
    /// Reads the saved file rather than memory, so an assert on it proves the value was written.
    /// </summary>
    static string Saved(string block) => File.ReadAllText(NDataHelper.GetDevicePath("Game." + block));

    [Fact]
    public void TheLastKillFillsTheBarAndShowsTheButtonWhosePopupAdvancesTheStageOnceWithTheGems()
    {
        // Read after the constructor has already started the scene once, so just the reload in
        // OneKillShort and the start of stage 2 add to it.
        int plays = Prefs.GetInt(TavrinSdk.PrefCountPlay);
        OneKillShort();
        Assert.Equal("Stage 1", Fixture.Get<Text>(header, "_txtStage").text);
        var button = header.btnNextStage!;
        Assert.False(button.gameObject.activeSelf);

        KillOne();
        // The last kill may overshoot the goal, so the points are compared as a minimum and the
        // bar must stop at 1.
        Assert.True(DataStage.point >= goal);
        Assert.Equal($"{DataStage.point}/{goal}", Fixture.Get<Text>(header, "_txtProgress").text);
        Assert.Equal(1f, Fixture.Get<Image>(header, "_imgProgress").fillAmount);
        Assert.True(button.gameObject.activeInHierarchy);

        // Closed without Next: the button comes back, so the stage can still be completed.
        Click(button);
        Assert.False(button.gameObject.activeSelf);
        // Half a second for the popup to open; the same wait after closing lets it go away and the
        // button return.
        _world.Step(30, Frame);
        header.popup!.Close();
        _world.Step(30, Frame);
        Assert.Null(header.popup);
        Assert.True(button.gameObject.activeInHierarchy);

        Click(button);
        _world.Step(30, Frame);
        var completed = header.popup!.GetComponent<StageCompleted>()!;
        Click(completed.btnNext!);
        Click(completed.btnNext!); // a second quick press changes nothing
        // The first press alone counts: stage index 1, points back to 0 and 5 gems. The two
        // asserts that follow find the same on disk before the scene changes.
        Assert.Equal((1, 0, 5f), (DataStage.index, DataStage.point, DataCurrency.gem.value));
        Assert.Contains("\"_index\":1", Saved("DataStage"));
        Assert.Matches("\"_gem\":{[^}]*5", Saved("DataCurrency"));

        // Kills while the gems fly and the scene changes belong to no stage.
        KillOne();
        Assert.Equal(0, DataStage.point);
        // Three seconds cover the flying gems and the scene change.
        _world.Step(180, Frame);

        Assert.NotSame(completed, EngineObject.FindFirstObjectByType<StageCompleted>());
        Assert.Equal("Stage 2", Fixture.Get<Text>(header, "_txtStage").text);
        Assert.Equal($"0/{goal}", Fixture.Get<Text>(header, "_txtProgress").text);
        Assert.Equal((1, 0, 5f), (DataStage.index, DataStage.point, DataCurrency.gem.value));
        var fog = EngineObject.FindFirstObjectByType<StageBackground>()!;
        Assert.Equal("Fog02", Fixture.Get<GameObject>(fog, "_objFog").GetComponent<Engine.Rendering.MeshRenderer>()!.sharedMaterial!.name);
        Assert.Equal(plays + 2, Prefs.GetInt(TavrinSdk.PrefCountPlay)); // a play logged at each scene start since
        Assert.Empty(_world.exceptions);
    }

    [Fact]
    public void NextThatFailsHalfWayStillAdvancesOnceAndReachesTheNextStage()
    {
        OneKillShort();
        KillOne();
        Click(header.btnNextStage!);
        _world.Step(30, Frame);
        var completed = header.popup!.GetComponent<StageCompleted>()!;
        // Without this config Next throws part of the way through, yet the stage and the gems must
        // still be settled.
        Fixture.Set(completed, "_nCollectConfig", null); // the gem burst cannot start

        Click(completed.btnNext!);
        Click(completed.btnNext!);
        Assert.Equal((1, 5f), (DataStage.index, DataCurrency.gem.value));
        // One exception for two presses shows that the second did not run the failing steps again.
        Assert.Single(_world.exceptions);
        _world.Step(60, Frame);
        Assert.Equal("Stage 2", Fixture.Get<Text>(header, "_txtStage").text);
        Assert.Equal((1, 5f), (DataStage.index, DataCurrency.gem.value));
    }

    /// <summary>The play events as the SDK hands them to its event log: state and level.</summary>
    sealed class PlayLog : ITavrinEventLog
    {
        public readonly List<string> entries = new();

        public void Log(string eventName, params object?[] keyValues)
        {
            if (eventName != "log_play") return;
            // The arguments come as a flat run of key, value, key, value: pair i sits at 2i and 2i
            // + 1. "state", "WIN", "level", 1 becomes the entry "WIN 1".
            var pairs = Enumerable.Range(0, keyValues.Length / 2).ToDictionary(i => (string)keyValues[2 * i]!, i => keyValues[2 * i + 1]);
            entries.Add($"{pairs["state"]} {pairs["level"]}");
        }
    }

    [Fact]
    public void TheWinIsLoggedOncePerStageHoweverOftenItsPopupIsClosedAndOpenedAgain()
    {
        var plays = new PlayLog();
        // Installed after the constructor's scene start, so that first play is not in this log.
        TavrinSdk.isInitialized = true;
        TavrinSdk.eventLog = plays;
        OneKillShort();
        KillOne();
        // Three rounds of open and close plus the opening below make four, for which one "WIN 1"
        // is expected.
        for (int i = 0; i < 3; i++)
        {
            Click(header.btnNextStage!);
            _world.Step(30, Frame);
            header.popup!.Close();
            _world.Step(30, Frame);
        }
        Click(header.btnNextStage!);
        _world.Step(30, Frame);
        Click(header.popup!.GetComponent<StageCompleted>()!.btnNext!);
        _world.Step(180, Frame);
        Assert.Equal("Stage 2", Fixture.Get<Text>(header, "_txtStage").text);

        // A second stage shows that the once-only rule starts afresh with each stage and does not
        // silence later wins.
        OneKillShort();
        KillOne();
        Click(header.btnNextStage!);
        _world.Step(30, Frame);
        Assert.Equal(new[] { "WIN 1", "WIN 2" }, plays.entries.Where(e => e.StartsWith("WIN", StringComparison.Ordinal)));
        Assert.Contains("PLAY 2", plays.entries);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 1)] // the looks repeat in turn
    public void TheFogTakesTheStagesLookInTurn(int stage, int look)
    {
        // Three fogs repeat by remainder: stage 7 gives 7 - 6 = 1, the second look.
        DataStage.index = stage;
        var fogs = new Material[3];
        for (int i = 0; i < fogs.Length; i++) fogs[i] = new Material { name = $"Fog{i}" };
        var fog = new GameObject("Fog");
        fog.AddComponent<Engine.Rendering.MeshRenderer>();
        var background = new GameObject("Background").AddComponent<StageBackground>();
        Fixture.Set(background, "_objFog", fog);
        Fixture.Set(background, "_fogs", fogs);
        // The fields are filled before this first frame, in which the background picks its
        // material.
        _world.Step(1, Frame);
        Assert.Same(fogs[look], fog.GetComponent<Engine.Rendering.MeshRenderer>()!.sharedMaterial);
    }
}

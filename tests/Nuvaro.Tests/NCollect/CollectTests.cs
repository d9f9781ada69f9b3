/*
 * Checks the reward bursts that NCollectHelper.Spawn starts: an NCollect makes icons over the
 * spawn duration, each icon runs the configured steps, and the destination registered for the
 * config reports the progress. Config and Destination build the two ends, Spawn starts a burst and
 * Run moves time on. The destination's events and the completion action write to one shared log,
 * so most tests assert the order of its lines. Progress is shared by the bursts of a destination,
 * which is why several tests send a second burst after disturbing the first.
 */
using Engine.Tweening;
using Engine.UI;
using Xunit;
using static Nuvaro.Tests.UITestKit;

namespace Nuvaro.Tests;

public class CollectTests : IDisposable
{
    const float Frame = 0.03125f; // binary-exact, so spawn times land on frames
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists before the canvas
    /// and holder are made in it.
    /// </summary>
    readonly TestWorld _world = World();
    readonly Canvas _canvas;
    readonly Transform _holder;
    readonly List<string> _log = new();

    public CollectTests()
    {
        _canvas = Canvas();
        _holder = PopupKit.Holder();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rounds to whole frames: 0.1875 s is exactly 6, while 0.1 s is 3.2 and becomes 3.
    /// </summary>
    void Run(float seconds) => _world.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Fields are given by name as strings, so renaming one in a step class breaks these tests at
    /// run time, not at compile time.
    /// </summary>
    static T Step<T>(params (string field, object value)[] fields) where T : NCollectStep, new()
    {
        var step = new T();
        foreach (var (field, value) in fields) Set(step, field, value);
        return step;
    }

    static NCollectStep ReturnMove(float seconds) => Step<NCollectStepActionMove>(("_journey", NCollectStepActionMove.Journey.Return), ("_duration", seconds));

    /// <summary>
    /// The two count tables pair up by index: an amount of input[i] shows output[i] icons. Left
    /// out, the samples default to three positions, so a fourth icon starts over at the first. The
    /// template icon under the holder is not among those that Icons counts, since a burst's first
    /// frame gives 1.
    /// </summary>
    NCollectConfig Config(int[] input, int[] output, float spawnDuration = 0.5f, List<Vector3>? samples = null, params NCollectStep[] steps)
    {
        var icon = new GameObject("Icon", typeof(RectTransform));
        icon.transform.SetParent(_holder, false);
        icon.AddComponent<NCollectItem>();
        var config = ScriptableObject.CreateInstance<NCollectConfig>();
        config.name = "Coins";
        Set(config, "_spawnPrefab", icon);
        Set(config, "_spawnDuration", spawnDuration);
        Set(config, "_spawnSamplePositions", samples ?? new List<Vector3> { new(-100, 0, 0), new(100, 0, 0), new(0, 100, 0) });
        Set(config, "_spawnCountInput", input);
        Set(config, "_spawnCountOutput", output);
        Set(config, "_steps", steps);
        return config;
    }

    /// <summary>
    /// Equal tables make the icon count the amount itself from 1 to 100.
    /// </summary>
    NCollectConfig Linear(params NCollectStep[] steps) => Config(new[] { 1, 100 }, new[] { 1, 100 }, steps: steps);

    /// <summary>
    /// The name leads each log line, which keeps two destinations of one config apart. Progress is
    /// cut to three decimals, so 1/3 is logged as 0.333.
    /// </summary>
    NCollectDestination Destination(NCollectConfig config, string name = "Counter")
    {
        var rt = Rect(name, _canvas, new Vector2(900, 1800), new Vector2(100, 100), image: false);
        var d = AddConfigured<NCollectDestination>(rt.gameObject, ("_config", config));
        d.eventReturnBegin += n => _log.Add($"{name} begin {n}");
        d.eventReturn += p => _log.Add($"{name} {p:0.###}");
        d.eventReturnEnd += () => _log.Add($"{name} end");
        return d;
    }

    void Spawn(NCollectConfig config, int count) => NCollectHelper.Spawn(config, count, new Vector3(540, 400, 0), () => _log.Add("done"));

    static int Icons() => EngineObject.FindObjectsByType<NCollectItem>().Length;

    /// <summary>
    /// Between two table entries the count is interpolated: 5 lies 4/9 of the way from 1 to 10, so
    /// 1 + 4/9 * 4 = 2.78 gives 3. Above the last entry the count stays at the last output, amounts
    /// below one give 0, and so do empty tables.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 10, 100 }, new[] { 1, 5, 10 }, new[] { 1, 5, 10, 1000, 0, -3 }, new[] { 1, 3, 5, 10, 0, 0 })]
    [InlineData(new[] { 1, 3 }, new[] { 2, 3 }, new[] { 2 }, new[] { 2 })] // 2.5 rounds to 2
    [InlineData(new[] { 1, 3 }, new[] { 3, 4 }, new[] { 2 }, new[] { 4 })] // 3.5 rounds to 4
    [InlineData(new int[0], new int[0], new[] { 5 }, new[] { 0 })]
    public void TheIconCountFollowsTheTablesClampedAndRoundedHalfToEven(int[] input, int[] output, int[] amounts, int[] counts)
    {
        var config = Config(input, output);
        Assert.Equal(counts, amounts.Select(config.GetSpawnCount).ToArray());
    }

    [Fact]
    public void FiveIconsSpawnAnEighthApartFlyInAndTheBurstEndsOnceAfterTheLastArrival()
    {
        // The spawn duration spans the gaps between icons, not the icons: 0.5 s over 4 gaps is
        // 0.125 s, or 4 frames.
        var config = Config(new[] { 1, 5 }, new[] { 1, 5 }, steps: ReturnMove(0.5f));
        var counter = Destination(config);
        Spawn(config, 5);
        Assert.Equal(new[] { "Counter begin 5" }, _log);
        var burst = EngineObject.FindFirstObjectByType<NCollect>()!;
        Assert.Same(counter.transform.parent, burst.transform.parent);
        Assert.Equal(new Vector3(540, 400, 0), burst.transform.position);

        var made = new List<int>();
        for (int frame = 0; frame < 24; frame++) // to 0.75 s
        {
            _world.Step(1, Frame);
            made.Add(Icons());
        }
        // Made at 0, 0.125, 0.25, 0.375 and 0.5 s (the first in the first frame), each arriving 0.5 s later.
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2, 2, 3 }, made.Take(8).ToArray());
        // The fifth icon is made at 0.5 s, about when the first lands, so for a moment all five
        // exist.
        Assert.Equal(5, made.Max());
        Run(1f);
        Assert.Equal(new[] { "Counter begin 5", "Counter 0.2", "Counter 0.4", "Counter 0.6", "Counter 0.8", "Counter 1", "Counter end", "done" }, _log);
        Assert.False(burst.isAlive);
    }

    [Fact]
    public void MoreIconsThanSamplesReuseThePositionsFromTheFirst()
    {
        // A zero spawn duration makes the five icons in one frame, and the one-second wait holds
        // them on their sample positions while they are read.
        var config = Config(new[] { 1, 5 }, new[] { 1, 5 }, spawnDuration: 0f, steps: Step<NCollectStepInterval>(("_duration", 1f)));
        Destination(config);
        Spawn(config, 5);
        _world.Step(1, Frame);
        // The comparison relies on the icons being returned in the order they were made.
        var positions = EngineObject.FindObjectsByType<NCollectItem>().Select(i => i.transform.localPosition).ToArray();
        Assert.Equal(new Vector3[] { new(-100, 0, 0), new(100, 0, 0), new(0, 100, 0), new(-100, 0, 0), new(100, 0, 0) }, positions);
    }

    [Fact]
    public void OverlappingBurstsShareOneProgressThatReachesOneOnlyWhenEveryIconArrived()
    {
        var config = Config(new[] { 1, 3 }, new[] { 1, 3 }, spawnDuration: 0.25f, steps: ReturnMove(0.25f));
        Destination(config);
        Spawn(config, 3);
        Run(0.375f + Frame); // two icons arrived (at 0.25 and 0.375 s)
        Spawn(config, 3);
        Run(2f);
        // The second burst raises the total from 3 to 6 with two already in, so the first burst's
        // last icon logs 3/6 = 0.5, not 1. The end lines are filtered out because the first burst
        // ends in the middle of this sequence.
        Assert.Equal(new[] { "Counter begin 3", "Counter 0.333", "Counter 0.667", "Counter begin 3", "Counter 0.5", "Counter 0.667",
            "Counter 0.833", "Counter 1" }, _log.Where(e => !e.EndsWith("end") && e != "done"));
        Assert.Equal(2, _log.Count(e => e == "Counter end"));
        Assert.Equal(2, _log.Count(e => e == "done"));
    }

    [Fact]
    public void BurstsGoToTheLatestEnabledDestinationAndDisablingOneTakesOffThatOne()
    {
        var config = Linear(ReturnMove(0.1f));
        var a = Destination(config, "A");
        var b = Destination(config, "B");
        Assert.Same(b, NCollectDestinationHelper.Get(config));
        // Disabling the older one must not take the newest off, as a plain removal of the last
        // entry would.
        a.enabled = false;
        Assert.Same(b, NCollectDestinationHelper.Get(config));
        a.enabled = true;
        b.enabled = false;
        Assert.Same(a, NCollectDestinationHelper.Get(config));
        a.enabled = false;
        Assert.Null(NCollectDestinationHelper.Get(config));

        // With no destination the action is called inside Spawn: the log is checked without
        // stepping a frame.
        Spawn(config, 3);
        Assert.Equal(new[] { "done" }, _log);
    }

    [Fact]
    public void ADestinationDisabledMidBurstStillGetsItsIconsWhileADestroyedOneMakesTheRestVanish()
    {
        // Icons are made at 0, 0.125, 0.25 and 0.375 s and land 0.0625 s later. At 0.3125 s three
        // of four are in, which gives the 0.75, and the fourth is still to be made when the
        // counter is destroyed.
        var config = Config(new[] { 1, 4 }, new[] { 1, 4 }, spawnDuration: 0.375f, steps: ReturnMove(0.0625f));
        var counter = Destination(config);
        Spawn(config, 4);
        Run(0.125f);
        counter.enabled = false;
        Run(0.1875f);
        Assert.Contains("Counter 0.75", _log);
        EngineObject.Destroy(counter.gameObject);
        Run(1.5f);
        Assert.Equal("done", _log[^1]);
        Assert.Equal(0, Icons());
    }

    public static TheoryData<string, int[], int[], List<Vector3>> Failures => new()
    {
        // A positive amount with no sample positions: the icons spring up at the spawn point.
        { "no samples", new[] { 1, 3 }, new[] { 1, 3 }, new List<Vector3>() },
        // A table that gives no icon for a real reward.
        { "zero icons", new[] { 1, 3 }, new[] { 0, 0 }, new List<Vector3> { Vector3.Zero } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void BurstsThatCannotShowEveryIconStillReachOneAndEndOnce(string _, int[] input, int[] output, List<Vector3> samples)
    {
        var config = Config(input, output, samples: samples, steps: ReturnMove(0.125f));
        Destination(config);
        Spawn(config, 2);
        Run(2f);
        // Counted from the end of the log, because the number of progress lines before the final 1
        // depends on the row.
        Assert.Equal("Counter 1", _log[^3]);
        Assert.Equal(new[] { "Counter end", "done" }, _log.TakeLast(2));
        Assert.Single(_log, "done");
    }

    [Fact]
    public void AnIconRemovedBeforeItArrivesCountsAsArrivedSoTheNextBurstStillReachesOne()
    {
        var config = Config(new[] { 1, 2 }, new[] { 1, 2 }, spawnDuration: 0f, steps: ReturnMove(0.5f));
        Destination(config);
        Spawn(config, 2);
        _world.Step(2, Frame);
        // Two frames in, both icons exist and neither has landed, as the move takes 0.5 s.
        EngineObject.Destroy(EngineObject.FindFirstObjectByType<NCollectItem>()!.gameObject);
        Run(1.5f);
        _log.Clear();
        // Were the removed icon still owed, this burst would stop at 2 of 3 instead of reaching 1.
        Spawn(config, 1);
        Run(1.5f);
        Assert.Equal(new[] { "Counter begin 1", "Counter 1", "Counter end", "done" }, _log);
    }

    /// <summary>
    /// Each row gives a way to stop the burst and the ending lines it must leave in the log.
    /// </summary>
    public static TheoryData<string, Action<NCollect>, string[]> EarlyEnds => new()
    {
        // Destroyed from outside: no end event and no completion action for that burst.
        { "destroyed", burst => EngineObject.Destroy(burst.gameObject), Array.Empty<string>() },
        { "ended", burst => burst.Destruct(), new[] { "Counter end", "done" } },
    };

    [Theory]
    [MemberData(nameof(EarlyEnds))]
    public void ABurstEndedBeforeItMadeEveryIconTakesThemBackSoTheNextBurstStillReachesOne(string _, Action<NCollect> stop, string[] ends)
    {
        var config = Config(new[] { 1, 5 }, new[] { 1, 5 }, steps: ReturnMove(0.5f));
        Destination(config);
        Spawn(config, 5);
        Run(0.1875f); // two of the five icons made, none arrived
        Assert.Equal(2, Icons());
        _log.Clear();
        stop(EngineObject.FindFirstObjectByType<NCollect>()!);
        // This outlasts the moves of the icons and the spawn times of the rest, so anything still
        // running would show in the log.
        Run(1.5f);
        // The two icons made go with their burst and count as arrived; the three never made are taken back.
        Assert.Equal("Counter 1", _log.Last(e => !e.EndsWith("end") && e != "done"));
        Assert.Equal(ends, _log.Where(e => e.EndsWith("end") || e == "done"));

        _log.Clear();
        Spawn(config, 2);
        Run(1.5f);
        // The step of 0.5 shows that the counts started again from zero: one of two, with nothing
        // carried over from the stopped burst.
        Assert.Equal(new[] { "Counter begin 2", "Counter 0.5", "Counter 1", "Counter end", "done" }, _log);
    }

    [Fact]
    public void AnAmountBelowOneShowsNothingAnnouncesTheAmountAndEnds()
    {
        // No steps are needed, as no icon is made; the log has no progress line between begin and
        // end.
        var config = Linear();
        Destination(config);
        Spawn(config, 0);
        Run(0.25f);
        Assert.Equal(new[] { "Counter begin 0", "Counter end", "done" }, _log);
    }

    [Fact]
    public void TheStepKindsMoveTheIconFromTheSpawnPointOutAndAlongACurveToTheCounter()
    {
        // The scale is joined to the first move, so the timeline is 0.25 s out, 0.25 s waiting and
        // 0.5 s back: 1 s in all.
        var config = Config(new[] { 1 }, new[] { 1 }, samples: new List<Vector3> { new(0, 200, 0) }, steps: new NCollectStep[]
        {
            Step<NCollectStepActionMove>(("_startAtCenter", true), ("_duration", 0.25f)),
            Step<NCollectStepActionScale>(("_value", new Vector3(1.5f)), ("_duration", 0.25f), ("_addType", NCollectStep.AddType.Join)),
            Step<NCollectStepInterval>(("_duration", 0.25f)),
            Step<NCollectStepActionMovePath>(("_journey", NCollectStepActionMove.Journey.Return), ("_duration", 0.5f),
                ("_pathType", PathType.CubicBezier), ("_points", new[] { new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0f) })),
        });
        var counter = Destination(config);
        Spawn(config, 1);
        _world.Step(1, Frame);
        var item = EngineObject.FindFirstObjectByType<NCollectItem>()!;
        _world.Step(1, Frame);
        // Without _startAtCenter an icon begins on its sample position, here at a height of 200.
        Assert.True(item.transform.localPosition.Y < 50f, "the spawn move starts at the spawn point");
        Run(0.25f);
        Assert.Equal(new Vector3(0, 200, 0), item.transform.localPosition);
        Assert.Equal(1.5f, item.transform.localScale.X, 3);
        // This brings the time to 26 frames, 0.8125 s, with the icon still on the curve; the next
        // 8 frames pass the 1 s mark.
        Run(0.5f);
        Assert.True(item.isAlive);
        Run(0.25f);
        Assert.False(item.isAlive);
        Assert.Equal("Counter 1", _log[1]);
        // One point is refused for a cubic curve, whereas the step above ran with two control
        // points.
        Assert.False(Step<NCollectStepActionMovePath>(("_pathType", PathType.CubicBezier), ("_points", new[] { Vector3.One })).CheckPoints());
        Assert.Equal(("Move Path", "Interval", "Nuvaro.NCollectStepActionScale"),
            (new NCollectStepActionMovePath().displayName, new NCollectStepInterval().displayName, new NCollectStepActionScale().displayName));
    }

    [Fact]
    public void TheHaltonGeneratorGivesTheRadicalInversesInBasesTwoThreeAndFive()
    {
        // The sequence is static state, so without the reset an earlier use would shift the count.
        NUtilsHaltonSequence.Reset();
        long n = 0;
        for (int i = 0; i < 3; i++) n = NUtilsHaltonSequence.Increment(true, true, true);
        Assert.Equal(3, n);
        var p = NUtilsHaltonSequence.currentPosition;
        // The digits of the index are mirrored behind the point. 3 is 11 in base 2, giving 1/2 +
        // 1/4; 10 in base 3, giving 0/3 + 1/9; and 3 in base 5, giving 3/5.
        Assert.Equal(0.75f, p.X);
        Assert.Equal(1f / 9f, p.Y, 5);
        Assert.Equal(0.6f, p.Z, 5);
        for (int i = 0; i < 22; i++) NUtilsHaltonSequence.Increment(true, true, true);
        // 25 = 11001 in base 2, 221 in base 3, 100 in base 5.
        p = NUtilsHaltonSequence.currentPosition;
        // Mirrored, these give 1/2 + 1/16 + 1/32 = 0.59375, then 1/3 + 2/9 + 2/27 = 17/27, and
        // 1/125 = 0.008.
        Assert.Equal(0.59375f, p.X, 5);
        Assert.Equal(17f / 27f, p.Y, 5);
        Assert.Equal(0.008f, p.Z, 5);
    }
}

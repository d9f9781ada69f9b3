/*
 * Checks how a StageManager turns saved points and rewarded kills into phase, progress and goal
 * events. A test first swaps in its own stage list with Stages, then Begin writes the saved state
 * and runs the manager's first frame, and Kill feeds it points. Recorders collect what is posted
 * on the bus, and _order keeps progress and goal posts in one sequence. The saved state is static,
 * so it outlives a manager, and one test uses that to imitate a scene load.
 */
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class StageTests : IDisposable
{
    readonly TestWorld _world = new();
    readonly Fixture.Posts<EventStagePhase> _phases = new();
    readonly Fixture.Posts<EventStageProgress> _progress = new();
    readonly Fixture.Posts<EventStageGoalReached> _goals = new();
    readonly List<string> _order = new();

    public StageTests()
    {
        // Both handlers write to one list, because separate recorders could not show whether the
        // goal came before or after the progress that reached it.
        StaticBus<EventStageProgress>.Subscribe(e => _order.Add($"progress {e.point}/{e.pointGoal}"));
        StaticBus<EventStageGoalReached>.Subscribe(_ => _order.Add("goal"));
    }

    public void Dispose()
    {
        _phases.Dispose();
        _progress.Dispose();
        _goals.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Each threshold is a phase's share of the goal in percent, and the shares add up along the
    /// list. With 20, 30 and 50 the steps lie at 20, 50 and 100 %, so 600 of 1000 points passes two
    /// of them and stops in phase 2.
    /// </summary>
    static StageConfig Stage(int goal, params float[] thresholds)
    {
        var phases = new List<StageConfig.Phase>();
        for (int i = 0; i < thresholds.Length; i++)
            phases.Add(new StageConfig.Phase(thresholds[i], new List<EnemySpawnConfig> { new(i + 1, 100f) }));
        return new StageConfig(phases) { point = goal };
    }

    /// <summary>
    /// Must run before Begin, whose step already posts the first phase and progress of the chosen
    /// stage.
    /// </summary>
    static void Stages(params StageConfig[] stages) => Fixture.Set(FactoryStage.instance!, "_configs", new List<StageConfig>(stages));

    /// <summary>
    /// The saved values are written before the manager exists, since it reads them by the end of
    /// its first frame, which the step here runs.
    /// </summary>
    StageManager Begin(int savedPoint, int index = 0)
    {
        DataStage.point = savedPoint;
        DataStage.index = index;
        var manager = new GameObject("StageManager").AddComponent<StageManager>();
        _world.Step();
        return manager;
    }

    /// <summary>The phases posted so far, as their positions in the stage's phase list.</summary>
    string PostedPhases(StageConfig stage) => string.Join(' ', _phases.events.Select(e => stage.phase.IndexOf(e!.phase)));

    /// <summary>
    /// Spawns an enemy worth the given points and kills it with its reward, so each call is exactly
    /// one rewarded death.
    /// </summary>
    static void Kill(int points) => Fixture.Spawn(Fixture.EnemyKind(point: points), Vector3.Zero).Die(true);

    [Theory]
    [InlineData(0, new[] { 20f, 30f, 50f }, "0")]
    [InlineData(200, new[] { 20f, 30f, 50f }, "0")]        // 20 % against 20: exactly, no step
    [InlineData(201, new[] { 20f, 30f, 50f }, "0 1")]
    [InlineData(600, new[] { 20f, 30f, 50f }, "0 1 2")]    // the saved points catch up over two thresholds
    [InlineData(300, new[] { 30f, 70f }, "0 1")]           // 300/1000 x 100 is 30.000002 in single precision
    [InlineData(5000, new[] { 20f, 30f, 50f }, "0 1 2 2")] // one step per phase at most, the last repeats
    public void AtTheStartTheFirstPhaseIsPostedAndTheSavedPointsCaughtUp(int saved, float[] thresholds, string posted)
    {
        var stage = Stage(1000, thresholds);
        Stages(stage);
        // The spawner has to exist before Begin, because the phases are posted inside it;
        // afterwards the spawner must hold the spawn list of the last phase posted.
        var spawner = new GameObject("Spawner").AddComponent<EnemySpawner>();
        Begin(saved);
        Assert.Equal(posted, PostedPhases(stage));
        Assert.Equal($"progress {saved}/1000", _order[0]);
        Assert.Same(_phases.events[^1]!.phase.enemySpawnConfigs, Fixture.Get<List<EnemySpawnConfig>>(spawner, "_configs"));
    }

    [Fact]
    public void EachRewardedKillAddsItsPointsAndTakesAtMostOnePhaseStep()
    {
        var stage = Stage(1000, 20f, 30f, 50f);
        Stages(stage);
        Begin(0);
        Kill(199);
        Kill(1); // 200: exactly at the threshold
        Assert.Equal("0", PostedPhases(stage));
        Kill(400); // 600 crosses two thresholds: one step now
        Assert.Equal("0 1", PostedPhases(stage));
        Kill(1); // the next kill takes the other
        Assert.Equal("0 1 2", PostedPhases(stage));
        Assert.Equal(601, DataStage.point);
        Assert.Equal("progress 601/1000", _order[^1]);
    }

    [Fact]
    public void TheGoalIsPostedOnceRightAfterTheProgressThatReachesIt()
    {
        Stages(Stage(1000, 100f));
        // Starting one point short makes the first kill land exactly on the goal, which shows that
        // reaching it is enough, while a phase step needs more than its threshold.
        Begin(999);
        Kill(1);
        Kill(1);
        Fixture.Spawn(Fixture.EnemyKind(point: 5), Vector3.Zero).Die(false); // the finish line: nothing
        Assert.Equal(new[] { "progress 999/1000", "progress 1000/1000", "goal", "progress 1001/1000" }, _order);
        Assert.Equal(1001, DataStage.point); // points keep growing past the goal
    }

    [Fact]
    public void ASceneLoadWithTheGoalAlreadyReachedPostsItOnceInItsFirstFrameAndEachLoadDoesSoAgain()
    {
        Stages(Stage(100, 100f));
        var first = Begin(150);
        Kill(10);
        Assert.Equal(1, _goals.count);
        // Destroyed at once so that only the next manager counts the later kill. The second goal
        // post shows that the once-only rule lasts for one manager and is not saved.
        EngineObject.DestroyImmediate(first.gameObject); // the scene is left
        Begin(160);
        Kill(10);
        Assert.Equal(2, _goals.count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(7, 4)] // past the last stage: the last repeats
    public void TheSavedStageIndexPicksTheStageClampedToTheList(int index, int played)
    {
        var stages = new StageConfig[5];
        // The goals run 100, 200 up to 500, so the first progress text alone tells which stage was
        // picked: index 7 must give 0/500.
        for (int i = 0; i < stages.Length; i++) stages[i] = Stage(100 * (i + 1), 100f);
        Stages(stages);
        Begin(0, index);
        Assert.Equal($"progress 0/{100 * (played + 1)}", _order[0]);
        Assert.Same(stages[played].phase[0], _phases.events[0]!.phase);
    }
}

/*
 * Checks the messages passed over StaticBus, the fields of the event records and the numbers
 * behind the shared enums. Handlers subscribe to the bus of one event type, and a post on that bus
 * reaches them before Post returns, so the tests can assert straight afterwards without stepping
 * the world.
 */
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class GameEventTests
{
    /// <summary>
    /// Keeps one list for both event types, so the order between them can be checked. The methods
    /// ignore their argument, which lets them take a null event.
    /// </summary>
    sealed class Handler
    {
        public readonly List<string> heard = new();
        public void StaticBus_ControlClick(EventControlClick _) => heard.Add("click");
        public void StaticBus_StageGoalReached(EventStageGoalReached _) => heard.Add("goal");
    }

    [Fact]
    public void EventsWithoutDataReachEveryHandlerWhenPostedWithoutAnObject()
    {
        using var world = new TestWorld();
        var first = new Handler();
        var second = new Handler();
        StaticBus<EventControlClick>.Subscribe(first.StaticBus_ControlClick);
        StaticBus<EventControlClick>.Subscribe(second.StaticBus_ControlClick);
        StaticBus<EventStageGoalReached>.Subscribe(first.StaticBus_StageGoalReached);

        // Both handlers listen to the click bus but just the first to the goal bus, so the second
        // must end with a single entry.
        StaticBus<EventControlClick>.Post(null);
        StaticBus<EventStageGoalReached>.Post(null);

        Assert.Equal(new[] { "click", "goal" }, first.heard);
        Assert.Equal(new[] { "click" }, second.heard);
    }

    [Fact]
    public void EventRecordsCarryTheirFieldsInConstructorOrder()
    {
        using var world = new TestWorld();
        var enemy = new GameObject("enemy").AddComponent<Enemy>();
        var phase = new StageConfig.Phase(20f, new List<EnemySpawnConfig>());
        // Stays null until the handler runs, so a post that was not delivered fails at the first
        // assertion on it.
        EventEnemyDie? died = null;
        StaticBus<EventEnemyDie>.Subscribe(e => died = e);

        StaticBus<EventEnemyDie>.Post(new EventEnemyDie(enemy, isReward: true));
        // Two different numbers are used so that a swap of point and goal would be noticed.
        var progress = new EventStageProgress(40, 1000);

        Assert.Same(enemy, died!.enemy);
        Assert.True(died.isReward);
        Assert.Equal((40, 1000), (progress.point, progress.pointGoal));
        // The phase must come back as the same object, not as an equal one.
        Assert.Same(phase, new EventStagePhase(phase).phase);
        Assert.Equal(BoosterType.AutoClick, new EventBoosterActive(BoosterType.AutoClick).type);
        Assert.Equal(BoosterType.AutoClick, new EventBoosterDeactive(BoosterType.AutoClick).type);
    }

    // Scenes and templates store these numbers in designer-set fields, so they must never move.
    [Theory]
    [InlineData(CurrencyType.Coin, 0)]
    [InlineData(CurrencyType.Gem, 1)]
    [InlineData(UpgradeType.Enemy, 0)]
    [InlineData(UpgradeType.TrapCount, 10)]
    [InlineData(UpgradeType.TrapSpeed, 11)]
    [InlineData(UpgradeType.TrapPower, 12)]
    [InlineData(UpgradeType.Income, 20)]
    [InlineData(UpgradeType.ClickPower, 30)]
    [InlineData(UpgradeType.TrapDamage, 40)]
    [InlineData(BoosterType.AutoClick, 0)]
    public void SharedEnumsKeepTheirStoredNumbers(Enum value, int stored) => Assert.Equal(stored, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
}

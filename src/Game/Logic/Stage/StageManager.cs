using Nuvaro;

namespace Game;

/// <summary>
/// Plays the stage of the saved stage index: adds the points of rewarded kills, steps through the spawn phases
/// as the points pass the phases' cumulative shares of the goal, and announces the goal once per scene load.
/// </summary>
public sealed class StageManager : Behaviour
{
    [NonSerialized] StageConfig? _config;
    [NonSerialized] int _phaseIndex;
    [NonSerialized] float _phaseThreshold;
    [NonSerialized] bool _goalReached;
    [NonSerialized] int _stageIndex;
    // One event object per phase: the phase is all it carries, so it can be posted again.
    [NonSerialized] EventStagePhase[] _phaseEvents = Array.Empty<EventStagePhase>();
    // Posted at the start and after each rewarded kill, refilled each time.
    [NonSerialized] readonly EventStageProgress _progressEvent = new(0, 0);

    protected override void Awake() => StaticBus<EventEnemyDie>.Subscribe(StaticBus_EnemyDie);

    protected override void OnDestroy() => StaticBus<EventEnemyDie>.Unsubscribe(StaticBus_EnemyDie);

    protected override void Start()
    {
        _stageIndex = DataStage.index;
        _config = FactoryStage.configs.GetClamp(_stageIndex);
        var phases = _config.phase;
        _phaseEvents = new EventStagePhase[phases.Count];
        for (int i = 0; i < phases.Count; i++) _phaseEvents[i] = new EventStagePhase(phases[i]);
        StaticBus<EventStageProgress>.Post(_progressEvent.Set(DataStage.point, _config.point));
        CheckPhaseStart();
    }

    /// <summary>Posts the first phase, then takes as many phase checks as the stage has phases, to catch up with saved points.</summary>
    public void CheckPhaseStart()
    {
        StaticBus<EventStagePhase>.Post(_phaseEvents.First());
        _phaseThreshold = _config!.phase.First().threshold;
        for (int i = 0; i < _phaseEvents.Length; i++) CheckPhase();
    }

    /// <summary>At most one phase step, when the progress (in single precision) is strictly past the threshold; then the goal test.</summary>
    public void CheckPhase()
    {
        float progress = (float)DataStage.point / _config!.point;
        if (progress * 100f > _phaseThreshold)
        {
            _phaseIndex++;
            int index = Math.Min(_phaseIndex, _phaseEvents.Length - 1);
            _phaseThreshold += _config.phase[index].threshold;
            StaticBus<EventStagePhase>.Post(_phaseEvents[index]);
        }
        if (progress >= 1f && !_goalReached)
        {
            _goalReached = true;
            StaticBus<EventStageGoalReached>.Post(null);
        }
    }

    public void StaticBus_EnemyDie(EventEnemyDie e)
    {
        if (!e.isReward) return;
        // Once the stage is completed its points are reset for the next one; kills made while the reward
        // flies and the scene changes belong to no stage.
        if (_config is null || DataStage.index != _stageIndex) return;
        DataStage.point += e.enemy.config.point;
        StaticBus<EventStageProgress>.Post(_progressEvent.Set(DataStage.point, _config!.point));
        CheckPhase();
    }
}

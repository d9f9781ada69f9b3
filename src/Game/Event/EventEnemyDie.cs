using Nuvaro;

namespace Game;

/// <summary>
/// An enemy dies: killed by a trap (a reward) or at the finish line (none). The enemy is still active
/// where it died while the handlers run, and goes back to its pool right after them.
/// </summary>
public sealed class EventEnemyDie : IEvent
{
    readonly Enemy _enemy;
    readonly bool _isReward;

    public EventEnemyDie(Enemy enemy, bool isReward)
    {
        _enemy = enemy;
        _isReward = isReward;
    }

    public Enemy enemy => _enemy;
    public bool isReward => _isReward;
}

namespace Game;

/// <summary>The end of the course: an enemy that walks into it is removed without a reward.</summary>
public sealed class FinishLine : Behaviour, IEnemyCollidable
{
    public void OnTriggerEnter(Enemy enemy) => enemy.DieWithoutReward();

    public void OnTriggerExit(Enemy enemy) { }
}

namespace Game;

/// <summary>
/// The contact contract of trap colliders: the enemy is the active side, and calls the first component of
/// this kind on the collider's object it touches.
/// </summary>
public interface IEnemyCollidable
{
    void OnTriggerEnter(Enemy enemy);
    void OnTriggerExit(Enemy enemy);
}

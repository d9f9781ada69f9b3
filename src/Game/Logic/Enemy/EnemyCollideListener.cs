namespace Game;

/// <summary>A trap collider's contacts with enemies as designer-bound event lists (traps add their handlers at run time).</summary>
public class EnemyCollideListener : Behaviour, IEnemyCollidable
{
    [SerializeField] PersistentEvent<Enemy> _onEnter = new();
    [SerializeField] PersistentEvent<Enemy> _onExit = new();

    public PersistentEvent<Enemy> onEnter => _onEnter;
    public PersistentEvent<Enemy> onExit => _onExit;

    public void OnTriggerEnter(Enemy enemy) => _onEnter.Invoke(enemy);

    public void OnTriggerExit(Enemy enemy) => _onExit.Invoke(enemy);
}

using Nuvaro;

namespace Game;

/// <summary>Beside the spawner: an upgrade burst each time the enemy upgrade level changes.</summary>
public class EnemySpawnerVfx : MonoCached
{
    protected override void Awake() => DataUpgrade.enemy.eventValueChanged += UpgradeEnemy_EventValueChanged;

    protected override void OnDestroy() => DataUpgrade.enemy.eventValueChanged -= UpgradeEnemy_EventValueChanged;

    public void UpgradeEnemy_EventValueChanged(int level)
    {
        // Not pooled: the effect removes itself when it has played.
        FactoryPrefab.vfxUpgrade?.Create(transformCached.position, Quaternion.Identity);
    }
}

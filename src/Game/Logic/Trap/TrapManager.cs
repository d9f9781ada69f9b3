using Nuvaro;

namespace Game;

/// <summary>Applies the designer-made course extensions that the trap-count upgrade unlocks, one per level.</summary>
public class TrapManager : Behaviour
{
    /// <summary>A course extension: entry i belongs to trap-count level i + 1.</summary>
    [Serializable]
    public struct Upgrade
    {
        public PersistentEvent onUpgrade;
    }

    [SerializeField] Upgrade[] _upgrades = Array.Empty<Upgrade>();

    // Entries below this index have been applied in this scene.
    [NonSerialized] int _applied;

    protected override void Awake() => DataUpgrade.trapCount.eventValueChanged += TrapCount_EventValueChanged;

    protected override void OnDestroy() => DataUpgrade.trapCount.eventValueChanged -= TrapCount_EventValueChanged;

    /// <summary>A reloaded scene shows every extension bought so far, already in place.</summary>
    protected override void Start()
    {
        ApplyUpTo();
        for (int i = 0; i < _applied; i++) Settle(_upgrades[i].onUpgrade);
    }

    /// <summary>
    /// Applies every entry between the levels already applied and the new one, so a jump of several levels
    /// skips none; a lower level takes nothing back and applies nothing.
    /// </summary>
    public void TrapCount_EventValueChanged(int levelIndex) => ApplyUpTo();

    void ApplyUpTo()
    {
        // The level is read again at each step: an extension may itself change it.
        while (_applied < DataUpgrade.trapCount.value && _applied < _upgrades.Length)
        {
            var entry = _upgrades[_applied++];
            entry.onUpgrade?.Invoke();
        }
    }

    static void Settle(PersistentEvent? entry)
    {
        if (entry is null) return;
        for (int i = 0; i < entry.GetPersistentEventCount(); i++)
            if (entry.GetPersistentTarget(i) is ISettleOnLoad moved && IsAlive(moved as EngineObject)) moved.Settle();
    }
}

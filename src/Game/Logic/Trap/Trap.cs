using System.Diagnostics.CodeAnalysis;
using Nuvaro;

namespace Game;

/// <summary>
/// A trap on the course: follows the trap levels and the tap boost, damages each enemy that enters one of its
/// zones, and shows the spawn and upgrade effects. The kinds turn the levels into their own cycle.
/// </summary>
public class Trap : MonoCached
{
    /// <summary>Dealt to each enemy at every zone entry.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    [SerializeField] protected float _damage = 1f;
    /// <summary>The boost multiplier as last announced; the kinds run their cycle at this time scale.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    [NonSerialized] protected float _speedMultiple = 1f;

    protected sealed override void Awake() => OnCreate();

    protected sealed override void Start() => OnBegin();

    protected sealed override void OnDestroy() => OnDispose();

    protected virtual void OnCreate()
    {
        // Each listener dispatches through the virtual operation, so a kind reacts with its own code.
        DataUpgrade.trapCount.eventValueChanged += TrapCount_EventValueChanged;
        DataUpgrade.trapPower.eventValueChanged += TrapPower_EventValueChanged;
        DataUpgrade.trapSpeed.eventValueChanged += TrapSpeed_EventValueChanged;
        ClickPower.speedBoostMultiple.eventValueChanged += SpeedBoostMultiple_EventValueChanged;
    }

    protected virtual void OnDispose()
    {
        DataUpgrade.trapCount.eventValueChanged -= TrapCount_EventValueChanged;
        DataUpgrade.trapPower.eventValueChanged -= TrapPower_EventValueChanged;
        DataUpgrade.trapSpeed.eventValueChanged -= TrapSpeed_EventValueChanged;
        ClickPower.speedBoostMultiple.eventValueChanged -= SpeedBoostMultiple_EventValueChanged;
    }

    /// <summary>Connects the zones, applies the current levels and shows the spawn effect. The boost is not read here.</summary>
    protected virtual void OnBegin()
    {
        // The relays stay: the trap and its zones are destroyed together.
        foreach (var listener in GetComponentsInChildren<EnemyCollideListener>(true))
        {
            listener.onEnter.AddListener(OnEnemyEnter);
            listener.onExit.AddListener(OnEnemyExit);
        }
        TrapSpeed_EventValueChanged(DataUpgrade.trapSpeed.value);
        TrapPower_EventValueChanged(DataUpgrade.trapPower.value);
        CreateEffect(FactoryPrefab.vfxTrapSpawn);
    }

    protected virtual void TrapCount_EventValueChanged(int level) { }

    /// <summary>Base: the upgrade effect. Kinds run it first, then rebuild their cycle.</summary>
    protected virtual void TrapSpeed_EventValueChanged(int level) => CreateEffect(FactoryPrefab.vfxUpgrade);

    protected virtual void TrapPower_EventValueChanged(int level) { }

    protected virtual void SpeedBoostMultiple_EventValueChanged(float multiple) => _speedMultiple = multiple;

    /// <summary>Each entry counts once: re-entering, or entering a second zone, damages again.</summary>
    public virtual void OnEnemyEnter(Enemy enemy) => enemy.TakeDamage(_damage);

    public virtual void OnEnemyExit(Enemy enemy) { }

    /// <summary>The effect templates remove themselves; the trap never does.</summary>
    void CreateEffect(GameObject? template)
    {
        if (template is not null) template.Create(transformCached.position, Quaternion.Identity);
    }
}

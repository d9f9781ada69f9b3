using Nuvaro;

namespace Game;

/// <summary>
/// The upgrade levels (file "Game.DataUpgrade"). Levels are 0-based and index the per-level tables of the
/// configuration.
/// </summary>
[Serializable]
public class DataUpgrade : NDataBlock<DataUpgrade>
{
    [SerializeField] NValue<int>? _trapCount;
    [SerializeField] NValue<int>? _trapPower;
    [SerializeField] NValue<int>? _trapSpeed;
    [SerializeField] NValue<int>? _enemy;
    [SerializeField] NValue<int>? _income;
    [SerializeField] NValue<int>? _clickPower;
    // Carried in the file; nothing in the game reads or raises it.
    [SerializeField] NValue<int>? _trapDamage;

    public static NValue<int> trapCount => instance._trapCount!;
    public static NValue<int> trapPower => instance._trapPower!;
    public static NValue<int> trapSpeed => instance._trapSpeed!;
    public static NValue<int> enemy => instance._enemy!;
    public static NValue<int> income => instance._income!;
    public static NValue<int> clickPower => instance._clickPower!;
    public static NValue<int> trapDamage => instance._trapDamage!;

    /// <summary>
    /// The level cell of a coin-bought upgrade; null for the others (income, click power, trap damage are
    /// reached through their named accessors) and for values outside the enum.
    /// </summary>
    public static NValue<int>? Get(UpgradeType type) => type switch
    {
        UpgradeType.Enemy => enemy,
        UpgradeType.TrapCount => trapCount,
        UpgradeType.TrapSpeed => trapSpeed,
        UpgradeType.TrapPower => trapPower,
        _ => null,
    };

    public override void Init()
    {
        base.Init();
        _trapCount ??= new NValue<int>(0);
        _trapPower ??= new NValue<int>(0);
        _trapSpeed ??= new NValue<int>(0);
        _enemy ??= new NValue<int>(0);
        _income ??= new NValue<int>(0);
        _clickPower ??= new NValue<int>(0);
        _trapDamage ??= new NValue<int>(0);
    }
}

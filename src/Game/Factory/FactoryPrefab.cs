namespace Game;

/// <summary>Object templates the game code copies: popups, labels, the start-up object and effects.</summary>
public sealed class FactoryPrefab : Nuvaro.ScriptableObjectSingleton<FactoryPrefab>
{
    [SerializeField] GameObject? _adsBreakPopup;
    [SerializeField] GameObject? _enemyScore;
    [SerializeField] GameObject? _debugPopup;
    [SerializeField] GameObject? _gameSingleton;
    [SerializeField] GameObject? _uiNotificationText;
    [SerializeField] GameObject? _vfxEnemyOnFire;
    [SerializeField] GameObject? _vfxEnemyOnIce;
    [SerializeField] GameObject? _vfxEnemyDie;
    [SerializeField] GameObject? _vfxTrapSpawn;
    [SerializeField] GameObject? _vfxUpgrade;

    static FactoryPrefab asset => FactoryAssets.Loaded<FactoryPrefab>();

    public static GameObject? adsBreakPopup => asset._adsBreakPopup;
    /// <summary>The floating kill-reward label; also its pool key.</summary>
    public static GameObject? enemyScore => asset._enemyScore;
    public static GameObject? debugPopup => asset._debugPopup;
    public static GameObject? gameSingleton => asset._gameSingleton;
    public static GameObject? uiNotificationText => asset._uiNotificationText;
    public static GameObject? vfxEnemyOnFire => asset._vfxEnemyOnFire;
    public static GameObject? vfxEnemyOnIce => asset._vfxEnemyOnIce;
    /// <summary>The death effect; its own local position is its offset from the enemy.</summary>
    public static GameObject? vfxEnemyDie => asset._vfxEnemyDie;
    public static GameObject? vfxTrapSpawn => asset._vfxTrapSpawn;
    public static GameObject? vfxUpgrade => asset._vfxUpgrade;
}

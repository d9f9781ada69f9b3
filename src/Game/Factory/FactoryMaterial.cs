namespace Game;

/// <summary>Materials the game code assigns: the grey-out of unaffordable shop entries and the enemy hit flash.</summary>
public sealed class FactoryMaterial : Nuvaro.ScriptableObjectSingleton<FactoryMaterial>
{
    [SerializeField] Material? _uiGrayscale;
    [SerializeField] Material? _enemyHit;

    static FactoryMaterial asset => FactoryAssets.Loaded<FactoryMaterial>();

    public static Material? uiGrayscale => asset._uiGrayscale;
    public static Material? enemyHit => asset._enemyHit;
}

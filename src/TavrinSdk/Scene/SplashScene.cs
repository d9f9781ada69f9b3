using System.Collections;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// The first scene's component: shows the flavour's logo on its colour, runs the SDK start-up, waits, then
/// moves on to the next scene.
/// </summary>
public sealed class SplashScene : Behaviour
{
    // Config
    public float timeLoading = 3f;
    public string nextScene = "Game";

    // Don't touch this
    public Image? imgLogo;
    public List<Sprite?> spriteLogos = new();
    public Image? imgBackground;
    public List<Color> colorBackgrounds = new();

    BuildType _buildType = BuildType.CASUAL;
    bool _loadingComplete;
    bool _initComplete;

    public BuildType buildType => _buildType;

    protected override void Awake()
    {
        InitBuildType();
        int index = (int)_buildType - 1;
        if (imgLogo is not null && index < spriteLogos.Count) imgLogo.sprite = spriteLogos[index];
        if (imgBackground is not null && index < colorBackgrounds.Count) imgBackground.color = colorBackgrounds[index];
    }

    public void InitBuildType() => _buildType = FlavourOf(Application.identifier);

    public static BuildType FlavourOf(string identifier)
    {
        string first = identifier.Split('.')[0];
        if (first.Contains("publish", StringComparison.Ordinal)) return BuildType.PUBLISH;
        if (first.Contains("hyper", StringComparison.Ordinal)) return BuildType.HYPER;
        return BuildType.CASUAL;
    }

    protected override void Start()
    {
        // The start-up logs what failed and always ends, so the splash always moves on.
        TavrinSdk.RuntimeInit();
        StartCoroutine(DelayToLoading());
        GameInit();
    }

    public IEnumerator DelayToLoading()
    {
        yield return new WaitForSeconds(timeLoading);
        _loadingComplete = true;
    }

    public void GameInit() => _initComplete = true;

    protected override void Update()
    {
        if (!_loadingComplete || !_initComplete) return;
        _loadingComplete = _initComplete = false;
        SceneManager.INSTANCE!.ChangeScene(nextScene);
    }
}

namespace Nuvaro;

/// <summary>A button that changes to the scene of a build index through the transition.</summary>
public class UIButtonLoadScene : UIButtonBase
{
    [SerializeField] int _sceneIndex;

    protected override void Button_OnClick() => SceneLoaderHelper.Load(_sceneIndex);
}

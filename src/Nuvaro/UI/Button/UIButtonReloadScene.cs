namespace Nuvaro;

/// <summary>A button that reloads the current scene through the transition.</summary>
public class UIButtonReloadScene : UIButtonBase
{
    protected override void Button_OnClick() => SceneLoaderHelper.Reload();
}

namespace Nuvaro;

/// <summary>A button that opens a designer-set link; the engine opens http and https links only.</summary>
public class UIButtonOpenURL : UIButtonBase
{
    [SerializeField] string _strURL = "";

    protected override void Button_OnClick() => Application.OpenURL(_strURL);
}

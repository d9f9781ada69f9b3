namespace Nuvaro;

/// <summary>A button that opens a copy of its popup template and announces it.</summary>
public class UIButtonOpenPopup : UIButtonBase
{
    [SerializeField] GameObject? _popup;

    public event Action<Popup>? eventSpawnPopup;

    protected override void Button_OnClick() => SpawnPopup();

    public Popup SpawnPopup()
    {
        var popup = PopupManager.Create(_popup!);
        eventSpawnPopup?.Invoke(popup);
        HandleSpawnPopup(popup);
        return popup;
    }

    /// <summary>For subclasses that set up the popup they opened.</summary>
    protected virtual void HandleSpawnPopup(Popup popupBehaviour) { }
}

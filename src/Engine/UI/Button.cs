namespace Engine.UI;

/// <summary>A widget that runs its click list when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [SerializeField] ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}

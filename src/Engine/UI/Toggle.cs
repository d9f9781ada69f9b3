/*
 * Keeps an on/off value and mirrors it in the alpha of a graphic. Clicks, isOn and
 * SetIsOnWithoutNotify meet in Set, which stores the value, starts the fade, then raises the event
 * if asked. Enabling or swapping the graphic applies the state without a fade.
 */
namespace Engine.UI;

/// <summary>An on/off widget: a click flips it, its graphic (the check mark) shows only while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Serializable] public sealed class ToggleEvent : PersistentEvent<bool> { }

    [SerializeField] bool _isOn = true;
    [SerializeField] Graphic? _graphic;
    [SerializeField] ToggleEvent _onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public Graphic? graphic { get => _graphic; set { _graphic = value; ShowState(true); } }
    public ToggleEvent onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new ToggleEvent(); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        // An unchanged value stops here, so a listener that writes the same value back does not
        // raise the event again.
        if (_isOn == value) return;
        _isOn = value;
        ShowState(false);
        if (notify) _onValueChanged.Invoke(_isOn);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState(true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    void ShowState(bool instant)
    {
        if (_graphic is null) return;
        var tint = _graphic.tint;
        // Only alpha changes, 1 when on and 0 when off; the tint's RGB is kept.
        tint.a = _isOn ? 1f : 0f;
        _graphic.CrossFadeColor(tint, instant ? 0f : 0.1f, true, true);
    }
}

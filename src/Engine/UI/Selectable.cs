/*
 * Turns pointer events and the interactable switch into a tint on a target graphic. The pointer
 * handlers only set or clear two flags; currentSelectionState derives the state from them and from
 * IsInteractable, and DoStateTransition fades the graphic to that state's colour. Enabling
 * registers the widget with the current UI system, whose per-frame RefreshInteractable call
 * catches changes made by a canvas group. Disabling unregisters it, forgets the pointer and resets
 * the tint.
 */
namespace Engine.UI;

/// <summary>The colours of a widget's states for the colour-tint transition.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// A plain default block would be all zeros, multiplier included, and would tint everything to
    /// nothing; new widgets start from these values instead.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color32(255, 255, 255, 255),
        highlightedColor = new Color32(245, 245, 245, 255),
        pressedColor = new Color32(200, 200, 200, 255),
        selectedColor = new Color32(245, 245, 245, 255),
        disabledColor = new Color32(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the interactive widgets: an interactable switch (also off inside a non-interactable canvas
/// group), a target graphic, and its look per state (normal, highlighted, pressed, disabled) through the
/// colour-tint transition or none. Tints fade in real time.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None = 0, ColorTint = 1 }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    [SerializeField] bool _interactable = true;
    [SerializeField] Transition _transition = Transition.ColorTint;
    [SerializeField] ColorBlock _colors = ColorBlock.defaultColorBlock;
    [SerializeField] Graphic? _targetGraphic;

    /// <summary>
    /// The last of these is the answer the per-frame refresh compares against to notice a change.
    /// </summary>
    bool _isPointerInside, _isPointerDown, _lastInteractable = true;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshInteractable(false);
        }
    }

    /// <summary>
    /// This setter and the two below repaint without a fade, so a changed setting shows at once.
    /// </summary>
    public Transition transition { get => _transition; set { _transition = value; DoStateTransition(true); } }
    public ColorBlock colors { get => _colors; set { _colors = value; DoStateTransition(true); } }
    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; DoStateTransition(true); } }

    /// <summary>Interactable itself and not inside a canvas group that turns interaction off.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    protected bool IsPressed() => isActiveAndEnabled && IsInteractable() && _isPointerDown;

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order is the priority: disabled hides everything, and pressed beats highlighted.
            // A press held while the pointer slides off therefore still looks pressed, since
            // leaving clears only the inside flag.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_isPointerDown) return SelectionState.Pressed;
            if (_isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        // Code-made widgets tint the graphic beside them, as designer-made ones are set up to.
        if (_targetGraphic is null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        UISystem.current?.AddSelectable(this);
        // Recorded before painting, so the next per-frame refresh sees no change and does not
        // start a fade over the instant tint.
        _lastInteractable = IsInteractable();
        DoStateTransition(true);
    }

    protected override void OnDisable()
    {
        UISystem.current?.RemoveSelectable(this);
        // An exit or release may not arrive while disabled, so the flags are dropped here;
        // otherwise the widget could come back looking hovered or held.
        _isPointerInside = _isPointerDown = false;
        // Zero duration: the graphic is back to white at once, without the widget's tint.
        if (_transition == Transition.ColorTint && _targetGraphic is not null)
            _targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
    }

    /// <summary>Called every frame by the UI system, so a canvas group switching interaction shows at once.</summary>
    internal void RefreshInteractable(bool onlyOnChange)
    {
        bool now = IsInteractable();
        // The interactable setter passes false and repaints regardless; with true, an unchanged
        // answer ends here, so a running fade is not restarted every frame.
        if (onlyOnChange && now == _lastInteractable) return;
        _lastInteractable = now;
        // Losing interaction cancels the hold and the hover, so when it returns the widget looks
        // normal until a new pointer event arrives.
        if (!now) _isPointerDown = _isPointerInside = false;
        DoStateTransition(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        _isPointerDown = true;
        DoStateTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Unlike the press, the release does not ask whether the widget is interactable: the held
        // flag has to drop even if interaction was switched off in between.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _isPointerDown = false;
        DoStateTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Recorded even while not interactable; the disabled look wins until interaction returns,
        // and then the highlight shows.
        _isPointerInside = true;
        DoStateTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _isPointerInside = false;
        DoStateTransition(false);
    }

    void DoStateTransition(bool instant)
    {
        // Nothing is painted while inactive or disabled; OnEnable paints the state that holds by
        // then.
        if (_transition != Transition.ColorTint || _targetGraphic is null || !isActiveAndEnabled) return;
        var c = currentSelectionState switch
        {
            SelectionState.Disabled => _colors.disabledColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Selected => _colors.selectedColor,
            _ => _colors.normalColor,
        };
        _targetGraphic.CrossFadeColor(c * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
    }
}

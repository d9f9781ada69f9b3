using Engine.UI;

namespace Game;

/// <summary>
/// The full-screen tap catcher: relays the pointer notifications of its own rectangle as events, and drops the
/// click that ends a drag (the toolkit sends that click before the end of the drag).
/// </summary>
public sealed class ControlPointerDetector : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NonSerialized] bool _isDragging;

    public event Action<PointerEventData>? eventPointerClick;
    public event Action<PointerEventData>? eventPointerDown;
    public event Action<PointerEventData>? eventPointerUp;
    public event Action<PointerEventData>? eventPointerEnter;
    public event Action<PointerEventData>? eventPointerExit;
    public event Action<PointerEventData>? eventBeginDrag;
    public event Action<PointerEventData>? eventDrag;
    public event Action<PointerEventData>? eventEndDrag;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _isDragging = true;
        eventBeginDrag?.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData) => eventDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        _isDragging = false;
        eventEndDrag?.Invoke(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_isDragging) return;
        eventPointerClick?.Invoke(eventData);
    }

    public void OnPointerDown(PointerEventData eventData) => eventPointerDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => eventPointerUp?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => eventPointerEnter?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => eventPointerExit?.Invoke(eventData);
}

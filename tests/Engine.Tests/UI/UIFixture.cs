/*
 * Gives UI tests a world with a known screen size, builders for canvases and rectangles, and
 * pointer gestures that run through the headless host. A test calls World first, builds objects
 * under a Canvas, then drives the host with Press, Move, Release or Click, which set the pointer
 * and step time so that the UI reacts. Target adds a Recorder to a rectangle, and recorders given
 * one list write into it in the order in which events arrive.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds canvases and rectangles for UI tests, and scripts the pointer.</summary>
public static class UIFixture
{
    /// <summary>A screen the size of the reference resolution, so UI units are screen pixels.</summary>
    public static TestWorld World(int width = 1080, int height = 1920)
    {
        // The world starts with an empty setup callback, and the resolution is set once it exists.
        // The caller owns the world and must dispose it.
        var world = new TestWorld(_ => { });
        Screen.SetResolution(width, height);
        return world;
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        // Naming RectTransform in the constructor gives the object that kind of transform, which
        // the casts and child layouts in these tests rely on.
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits at <paramref name="centre"/> from the parent's bottom-left.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 centre, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent.transform, false);
        // With both anchors on the parent's bottom-left corner, sizeDelta is the plain size and
        // anchoredPosition is counted from that corner to the pivot.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
        return rt;
    }

    /// <summary>
    /// Fills whatever parent it is given, not just a canvas: the anchors span the parent and a zero
    /// sizeDelta adds no margin. The slider test uses it for the fill inside the track.
    /// </summary>
    public static RectTransform FullScreen(string name, Component parent)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle with an image that catches the pointer and a recorder of what it receives.</summary>
    public static Recorder Target(string name, Component parent, Vector2 centre, Vector2 size, List<string> log)
    {
        var rt = Rect(name, parent, centre, size);
        rt.gameObject.AddComponent<Image>();
        var r = rt.gameObject.AddComponent<Recorder>();
        // Replaces the recorder's own list with the caller's, so that several targets can share
        // one log and the order between them can be checked.
        r.log = log;
        return r;
    }

    /// <summary>
    /// Setting the pointer is not enough by itself; the 0.02 s step lets the host process it. Timed
    /// tests must allow for that step.
    /// </summary>
    public static void Press(this HeadlessHost host, Vector2 at) { host.SetPointer(at, true); host.Step(0.02f); }
    public static void Move(this HeadlessHost host, Vector2 to, bool held) { host.SetPointer(to, held); host.Step(0.02f); }
    public static void Release(this HeadlessHost host, Vector2 at) { host.SetPointer(at, false); host.Step(0.02f); }

    /// <summary>
    /// Hovers before pressing, so the target sees the pointer arrive with the button up. The whole
    /// click takes three steps, 0.06 s.
    /// </summary>
    public static void Click(this HeadlessHost host, Vector2 at)
    {
        host.Move(at, false);
        host.Press(at);
        host.Release(at);
    }
}

/// <summary>Writes every pointer notification it gets as "name.Event".</summary>
public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> log = new();

    /// <summary>
    /// A target named "A" that is pressed logs "A.Down".
    /// </summary>
    void Note(string e) => log.Add($"{name}.{e}");

    public void OnPointerDown(PointerEventData eventData) => Note("Down");
    public void OnPointerUp(PointerEventData eventData) => Note("Up");
    public void OnPointerClick(PointerEventData eventData) => Note("Click");
    public void OnPointerEnter(PointerEventData eventData) => Note("Enter");
    public void OnPointerExit(PointerEventData eventData) => Note("Exit");
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Note("Drag");
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag");
}

/*
 * Builds the screen objects for widget tests and drives them with a scripted pointer. A test makes
 * a World, puts a Canvas and Rects in it, adds widgets with AddConfigured, and then moves or
 * clicks the pointer, where each pointer call also runs the frames that deliver it. Set and Get
 * reach designer fields by reflection, so they depend on exact field names.
 */
using Engine.Hosting;
using Engine.UI;

namespace Nuvaro.Tests;

/// <summary>Canvases, rectangles and pointer scripts for the widget tests; the screen is the reference size.</summary>
public static class UITestKit
{
    public static TestWorld World(Action<Engine.SceneManagement.Scene>? build = null)
    {
        var world = new TestWorld(Scenes.Two(build));
        Screen.SetResolution(1080, 1920);
        return world;
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="centre"/> from the parent's bottom-left.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 centre, Vector2 size, bool image = true)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent.transform, false);
        // With both anchors on one point, sizeDelta is the real size and anchoredPosition counts
        // from the parent's bottom-left corner.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
        if (image) rt.gameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Each pointer helper sets the state first and then runs one 0.02 s frame, since the widgets
    /// see the change only when a frame is processed.
    /// </summary>
    public static void Press(this HeadlessHost host, Vector2 at) { host.SetPointer(at, true); host.Step(0.02f); }
    public static void Release(this HeadlessHost host, Vector2 at) { host.SetPointer(at, false); host.Step(0.02f); }
    public static void Move(this HeadlessHost host, Vector2 to, bool held) { host.SetPointer(to, held); host.Step(0.02f); }

    public static void Click(this HeadlessHost host, Vector2 at)
    {
        // Arriving with the button up makes the following press a fresh one at this point, even if
        // the pointer was held elsewhere before.
        host.Move(at, false);
        host.Press(at);
        host.Release(at);
    }

    public static void Set(object target, string field, object? value)
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is searched by itself from the runtime type upwards; the most derived field of
        // that name wins.
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly);
            if (f is null) continue;
            f.SetValue(target, value);
            return;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }

    public static T Get<T>(object target, string field)
    {
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly);
            // The cast unboxes, so T must match a value field's exact type: an int field read as
            // long throws.
            if (f is not null) return (T)f.GetValue(target)!;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }

    /// <summary>Adds a component to an inactive object, sets its designer fields, then activates it.</summary>
    public static T AddConfigured<T>(GameObject go, params (string field, object? value)[] fields) where T : Component, new()
    {
        bool was = go.activeSelf;
        go.SetActive(false);
        var c = go.AddComponent<T>();
        foreach (var (field, value) in fields) Set(c, field, value);
        // Puts back the earlier state, so an object that was inactive stays inactive and its new
        // component waits for a later activation.
        go.SetActive(was);
        return c;
    }
}

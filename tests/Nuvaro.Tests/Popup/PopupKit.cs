/*
 * Assembles popup templates for tests that would otherwise need prefab assets. Holder comes first,
 * Template builds a panel beneath it, and Part makes the animations that Template takes; the
 * finished object is what PopupManager.Create copies. Background works on the created popup and
 * finds its dim layer.
 */
using Engine.UI;
using static Nuvaro.Tests.UITestKit;

namespace Nuvaro.Tests;

/// <summary>Popup templates built in code: active objects under an inactive holder, so they get no hooks until copied.</summary>
public static class PopupKit
{
    public static Transform Holder()
    {
        var holder = new GameObject("Templates", typeof(RectTransform));
        holder.SetActive(false);
        return holder.transform;
    }

    public static GameObject Template(Transform holder, string name = "Panel", float open = 0.2f, float close = 0.2f,
        bool locked = false, bool deactiveOnClosed = false, params PopupAnimation[] parts)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(CanvasGroup));
        // Must come before the components are added: under the inactive holder, AddComponent does
        // not run the hooks of Popup.
        go.transform.SetParent(holder, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(600, 400);
        go.AddComponent<Image>();
        var popup = go.AddComponent<Popup>();
        // Fields are named by strings, so the compiler does not catch a rename in Popup.
        Set(popup, "_openDuration", open);
        Set(popup, "_closeDuration", close);
        Set(popup, "_isLocked", locked);
        Set(popup, "_deactiveOnClosed", deactiveOnClosed);
        Set(popup, "_animations", new List<PopupAnimation?>(parts));
        return go;
    }

    public static T Part<T>(float from = 0f, float to = 1f) where T : PopupAnimation, new()
    {
        var part = new T();
        // A share of the popup's duration, not seconds: 0.5 to 1 of a 0.4 s opening starts at 0.2
        // s.
        Set(part, "_durationRange", new Vector2(from, to));
        return part;
    }

    public static GameObject? Background(Popup popup)
    {
        // The layer is a sibling, known only by its name, so popups under one parent need
        // different names to be told apart. The result is null when there is none.
        foreach (Transform sibling in popup.transform.parent!.GetChildren())
            if (sibling.name == popup.name + " Background") return sibling.gameObject;
        return null;
    }
}

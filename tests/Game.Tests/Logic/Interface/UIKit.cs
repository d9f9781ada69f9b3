/*
 * Drives the interface the way a player would: World opens a scene that holds a bare canvas, Place
 * puts a template on it, Click sends pointer frames to it, and Find, Child and Text read the
 * result back. World has to come first, since Place parents its copy to the canvas found in the
 * running scene. A failed lookup throws with the missing path, so a renamed child stops a test at
 * its cause.
 */
using Engine.Hosting;
using Engine.SceneManagement;
using Engine.UI;
using Nuvaro;

namespace Game.Tests;

/// <summary>A game world with an interface canvas at the reference size, the packaged templates and real clicks.</summary>
internal static class UIKit
{
    public static TestWorld World(bool isDebugBuild = true, string? dataDir = null)
    {
        var world = new TestWorld(new SceneList().Add("Game", static _ => Canvas()), isDebugBuild: isDebugBuild, dataDir: dataDir);
        Screen.SetResolution(1080, 1920);
        world.Step();
        return world;
    }

    static void Canvas() => new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));

    public static Transform canvas => EngineObject.FindFirstObjectByType<Canvas>()!.transform;

    /// <summary>A copy of an interface template at the centre of the canvas, offset by <paramref name="at"/>.</summary>
    public static GameObject Place(string template, Vector2 at = default)
    {
        var t = Resources.Load<GameObject>("Templates/Interface/" + template) ?? throw new InvalidOperationException(template);
        var copy = t.Create(canvas);
        ((RectTransform)copy.transform).anchoredPosition = at;
        return copy;
    }

    /// <summary>
    /// An empty path means the component on the root itself.
    /// </summary>
    public static T Find<T>(GameObject root, string path) where T : Component
        => (path.Length == 0 ? root.transform : root.transform.Find(path))?.GetComponent<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} at '{path}'");

    public static GameObject Child(GameObject root, string path) => root.transform.Find(path)?.gameObject ?? throw new InvalidOperationException(path);

    public static string Text(GameObject root, string path) => Find<Text>(root, path).text;

    public static Vector2 Centre(Transform t)
    {
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre whatever the
        // pivot.
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>Moves the pointer onto the object, presses and releases it, a frame each.</summary>
    public static void Click(this TestWorld world, GameObject target) => world.host.Click(Centre(target.transform));

    /// <summary>
    /// Hover, press and release take one 0.02 s frame each, so a click also moves the world on by
    /// 0.06 s.
    /// </summary>
    public static void Click(this HeadlessHost host, Vector2 at)
    {
        host.SetPointer(at, false);
        host.Step(0.02f);
        host.SetPointer(at, true);
        host.Step(0.02f);
        host.SetPointer(at, false);
        host.Step(0.02f);
    }

    /// <summary>
    /// Null when there is no toast object or it is inactive, so a leftover text is not taken for a
    /// shown one.
    /// </summary>
    public static string? Toast() => EngineObject.FindFirstObjectByType<UINotificationText>() is { } t && t.gameObject.activeSelf ? t.txtMain!.text : null;
}

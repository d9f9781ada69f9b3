using Engine.Hosting;
using Engine.SceneManagement;
using Engine.UI;
using Nuvaro;

namespace Game.Tests;

/// <summary>
/// A game world holding the game scene's interface canvas (read from the shipped scene file, with every widget
/// where the scene places it) at the reference size, with real clicks; the course and play loop stay out.
/// </summary>
internal static class UIKit
{
    public static TestWorld World(bool isDebugBuild = true, string? dataDir = null)
    {
        var world = new TestWorld(new SceneList().Add("Game", static _ => ShippedCanvas()), isDebugBuild: isDebugBuild, dataDir: dataDir);
        Screen.SetResolution(1080, 1920);
        world.Step();
        return world;
    }

    /// <summary>Builds the shipped game scene's canvas into the scene being built.</summary>
    public static void ShippedCanvas()
    {
        var roots = Resources.store.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("no game scene");
        EngineObject.Instantiate(roots.Single(r => r.name == "Canvas")).name = "Canvas";
    }

    /// <summary>Loads the scene again, so its widgets wake with the data as it stands now, as at a stage's start.</summary>
    public static void Reload(this TestWorld world)
    {
        SceneManager.LoadScene("Game");
        world.Step();
    }

    public static Transform canvas => EngineObject.FindFirstObjectByType<Canvas>()!.transform;

    /// <summary>The widget of that name as the game scene places it (its copy of the interface template).</summary>
    public static GameObject Widget(string name)
        => TryWidget(name) ?? throw new InvalidOperationException($"no widget '{name}' on the canvas");

    public static GameObject? TryWidget(string name)
    {
        GameObject? found = null;
        foreach (var area in new[] { "SafeArea", "Counters" })
        {
            if (canvas.Find(area)?.Find(name) is not { } t) continue;
            if (found is not null) throw new InvalidOperationException($"two widgets named '{name}'");
            found = t.gameObject;
        }
        return found;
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

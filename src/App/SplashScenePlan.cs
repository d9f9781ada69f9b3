using Engine.SceneManagement;
using Engine.UI;
using Tavrin;

namespace App;

/// <summary>
/// The splash scene: the flavour's logo on its colour, the title, the SDK's scene switcher, and the SDK's
/// analytics fan-out with the game-server client, kept for the rest of the run.
/// </summary>
public static class SplashScenePlan
{
    static readonly string[] s_logos = { "Sprites/Splash/LogoCasual", "Sprites/Splash/LogoHyper", "Sprites/Splash/LogoPublish" };
    static readonly Color[] s_backgrounds = { new(0.16f, 0.42f, 0.69f), new(0.42f, 0.18f, 0.7f), new(0.12f, 0.5f, 0.31f) };

    /// <param name="eventLogUrl">Replaces the settings' event-log address for this run, when given.</param>
    /// <param name="gameServer">Replaces the settings' game-server address for this run, when given.</param>
    public static void Build(Scene scene, string? eventLogUrl, string? gameServer)
    {
        if (!string.IsNullOrEmpty(eventLogUrl)) TavrinConfig.CONFIG.eventLogUrl = eventLogUrl;
        if (!string.IsNullOrEmpty(gameServer)) TavrinConfig.CONFIG.serverAddress = gameServer;

        new GameObject("Boot").AddComponent<Boot>();
        new GameObject("SceneManager").AddComponent<Tavrin.SceneManager>();
        BuildLoggers();

        var root = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var background = Stretch("Background", root.transform).gameObject.AddComponent<Image>();
        var logo = Rect("Logo", root.transform, new Vector2(0f, 160f), new Vector2(560f, 560f)).gameObject.AddComponent<Image>();
        logo.preserveAspect = true;
        Label(root.transform, "Title", new Vector2(0f, -250f), "TRAP DEFENSE", 110);
        Label(root.transform, "Loading", new Vector2(0f, -700f), "Loading...", 48);

        // Made inactive so its creation hook sees the designer fields filled in.
        var splashObject = new GameObject("SplashScene");
        splashObject.SetActive(false);
        var splash = splashObject.AddComponent<SplashScene>();
        splash.imgLogo = logo;
        splash.imgBackground = background;
        foreach (var path in s_logos) splash.spriteLogos.Add(Resources.Load<Sprite>(path));
        splash.colorBackgrounds.AddRange(s_backgrounds);
        splashObject.SetActive(true);
    }

    static void BuildLoggers()
    {
        var go = new GameObject("TavrinLogger");
        go.SetActive(false);
        go.AddComponent<AdjustLogger>();
        go.AddComponent<FirebaseLogger>();
        go.AddComponent<ServerLogger>().userProperties = new[] { "score" };
        go.AddComponent<TavrinLogger>();
        go.SetActive(true);
    }

    static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return rt;
    }

    static void Label(Transform parent, string name, Vector2 position, string text, int size)
    {
        var label = Rect(name, parent, position, new Vector2(1000f, size * 1.6f)).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
    }
}

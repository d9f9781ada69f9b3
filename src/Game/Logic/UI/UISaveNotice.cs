using Engine.SceneManagement;
using Nuvaro;

namespace Game;

/// <summary>
/// Tells the player in the game window, once, when progress stops reaching the disk and why, and once
/// more when it is saved again. The notice is the toast's bubble in a two-line form of its own, drawn above
/// the interface and the popups; a scene change while it is up shows it again in the new scene.
/// </summary>
public static class UISaveNotice
{
    public const string TemplatePath = "Templates/Interface/SaveNotice";
    public const string SavedAgain = "Your progress is being saved again.";

    // How long the notice stays up: its pop-in, its hold and its fade.
    const double ShowTime = 6.3;

    static string? s_message;
    static double s_shownAt = double.NegativeInfinity;
    static bool s_pending;
    static UINotificationText? s_notice;

    static UISaveNotice() => RuntimeStatics.RegisterReset(static () =>
    {
        s_message = null;
        s_shownAt = double.NegativeInfinity;
        s_pending = false;
        s_notice = null;
    });

    /// <summary>The words for a reason progress is not saved.</summary>
    public static string CannotSave(string reason) => $"Your progress cannot be saved: {reason}.";

    /// <summary>The last message put up (or waiting for an interface to show in); null when none was needed.</summary>
    public static string? message => s_message;

    /// <summary>The notice on screen, when one is.</summary>
    public static UINotificationText? notice => EngineObject.IsAlive(s_notice) && s_notice!.gameObject.activeSelf ? s_notice : null;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    static void StartupInit()
    {
        SaveHealth.changed += SaveHealth_Changed;
        SceneManager.sceneLoaded += SceneManager_SceneLoaded;
        // A problem found before the first scene (the App's check of its data folder).
        if (SaveHealth.problem is not null) SaveHealth_Changed();
    }

    static void SaveHealth_Changed()
    {
        s_message = SaveHealth.problem is { } reason ? CannotSave(reason) : SavedAgain;
        s_pending = true;
        Show();
    }

    static void SceneManager_SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (s_message is not null && Time.realtimeSinceStartupAsDouble - s_shownAt < ShowTime) s_pending = true;
        Show();
    }

    static void Show()
    {
        // Saves at quit come after the interface is gone: the console and the log say it then.
        if (!s_pending || s_message is null || World.current is not { isRunning: true, hasQuit: false } || MonoCallback.instance is null) return;
        var root = PopupManager.root;
        var template = Resources.Load<GameObject>(TemplatePath);
        if (root is null || template is null) return;
        if (!EngineObject.IsAlive(s_notice))
            s_notice = template.Create().GetComponent<UINotificationText>()
                ?? throw new InvalidOperationException($"The save notice '{template.name}' carries no UINotificationText.");
        var t = s_notice!.transformCached;
        t.SetParent(root, false);
        t.SetAsLastSibling();
        s_notice.gameObjectCached.SetActive(true);
        s_notice.Show(s_message);
        s_pending = false;
        s_shownAt = Time.realtimeSinceStartupAsDouble;
    }
}

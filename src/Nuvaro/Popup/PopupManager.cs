using System.Diagnostics.CodeAnalysis;
using Engine.UI;

namespace Nuvaro;

/// <summary>
/// The stack of enabled popups (oldest first) and the parent new popups are made under. Main thread only.
/// </summary>
public static class PopupManager
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static readonly List<Popup> _mainStack = new();
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static Transform? _root;

    // Popups and their root belong to one engine world.
    static PopupManager() => RuntimeStatics.RegisterReset(ResetStatics);

    static void ResetStatics()
    {
        _mainStack.Clear();
        _root = null;
        eventPopupOpened = null;
        eventPopupClosed = null;
    }

    public static event Action<Popup>? eventPopupOpened;
    public static event Action<Popup>? eventPopupClosed;

    /// <summary>The enabled popups, oldest first.</summary>
    public static IReadOnlyList<Popup> stack => _mainStack;

    /// <summary>
    /// The parent of new popups. When none is set or it went with its scene, the interface canvas of the loaded
    /// scenes: a root canvas of the active scene first, never the canvas of the scene-transition overlay.
    /// </summary>
    public static Transform? root
    {
        get
        {
            if (!EngineObject.IsAlive(_root)) _root = FindInterfaceCanvas();
            return _root;
        }
    }

    public static void SetRoot(Transform root) => _root = root;

    /// <summary>Copies the template under <see cref="root"/> with its local placement, drawn above its siblings.</summary>
    public static Popup Create(GameObject template)
    {
        var parent = root ?? throw new InvalidOperationException("There is no popup root: the scene needs a canvas or a PopupRootSetter.");
        var copy = Require.Alive(template).Create(parent);
        var popup = copy.GetComponent<Popup>();
        if (popup is null)
        {
            EngineObject.Destroy(copy);
            throw new InvalidOperationException($"The popup template '{template.name}' carries no Popup.");
        }
        popup.transform.SetAsLastSibling();
        return popup;
    }

    public static void PushToStack(Popup popup)
    {
        if (_mainStack.Count > 0) _mainStack[^1].SetEnabled(false);
        _mainStack.Add(popup);
        eventPopupOpened?.Invoke(popup);
    }

    public static void PopFromStack(Popup popup)
    {
        if (_mainStack.Count == 0) return;
        if (!ReferenceEquals(_mainStack[^1], popup))
        {
            _mainStack.Remove(popup);
            return;
        }
        _mainStack.RemoveAt(_mainStack.Count - 1);
        if (_mainStack.Count > 0) _mainStack[^1].SetEnabled(true);
        eventPopupClosed?.Invoke(popup);
    }

    static Transform? FindInterfaceCanvas()
    {
        var active = Engine.SceneManagement.SceneManager.GetActiveScene();
        Canvas? fallback = null;
        foreach (var canvas in EngineObject.FindObjectsByType<Canvas>())
        {
            if (!canvas.isRootCanvas || canvas.GetComponentInParent<SceneLoader>(true) is not null) continue;
            if (canvas.gameObject.scene == active) return canvas.transform;
            fallback ??= canvas;
        }
        return fallback?.transform;
    }
}

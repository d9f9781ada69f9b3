using Engine.SceneManagement;

namespace Nuvaro;

/// <summary>
/// The one process-wide relay of the engine's per-frame, physics-step, pause, focus, quit and
/// active-scene-changed notifications, for objects that are not components.
/// </summary>
/// <remarks>
/// The listener lists are plain events: their add and remove swap the list with compare-and-swap, keep
/// subscription order, allow duplicates and remove the last matching entry; raising calls one snapshot.
/// </remarks>
public sealed class MonoCallback : MonoSingleton<MonoCallback>
{
    public event Action? eventUpdate;
    public event Action? eventLateUpdate;
    public event Action? eventApplicationQuit;
    public event Action<bool>? eventApplicationPause;
    public event Action<bool>? eventApplicationFocus;
    public event Action? eventFixedUpdate;
    public event Action<Scene, Scene>? eventActiveSceneChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        SceneManager.activeSceneChanged += SceneManager_ActiveSceneChanged;
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        SceneManager.activeSceneChanged -= SceneManager_ActiveSceneChanged;
    }

    protected override void OnAppQuit()
    {
        // Flags first, so that instance already yields null to the quit listeners.
        base.OnAppQuit();
        eventApplicationQuit?.Invoke();
    }

    protected override void Update() => eventUpdate?.Invoke();
    protected override void LateUpdate() => eventLateUpdate?.Invoke();
    protected override void FixedUpdate() => eventFixedUpdate?.Invoke();
    protected override void OnApplicationPause(bool pauseStatus) => eventApplicationPause?.Invoke(pauseStatus);
    protected override void OnApplicationFocus(bool hasFocus) => eventApplicationFocus?.Invoke(hasFocus);

    void SceneManager_ActiveSceneChanged(Scene previous, Scene current) => eventActiveSceneChanged?.Invoke(previous, current);
}

using System.Diagnostics.CodeAnalysis;

namespace Nuvaro;

/// <summary>
/// Scene-object singleton: found in the loaded scenes or created on first access, kept across scene loads
/// unless <see cref="_dontDestroyOnLoad"/> says otherwise. Once its instance is destroyed, or the application
/// quits, <see cref="instance"/> yields null and neither searches nor creates.
/// </summary>
public abstract class MonoSingleton<T> : MonoCached where T : MonoSingleton<T>
{
    static T? s_instance;
    static bool s_applicationIsQuitting;
    static bool s_isDestroyed;

    // Per-T state belongs to one run of the game; every new engine world starts unregistered.
    static MonoSingleton() => RuntimeStatics.RegisterReset(ResetStatics);

    static void ResetStatics()
    {
        s_instance = null;
        s_applicationIsQuitting = false;
        s_isDestroyed = false;
    }

    public static T? instance
    {
        get
        {
            if (s_applicationIsQuitting || s_isDestroyed) return null;
            if (IsAlive(s_instance)) return s_instance;
            // Registered even when nothing is found; Instantiate then fills the slot.
            s_instance = FindFirstObjectByType<T>();
            if (!IsAlive(s_instance)) Instantiate();
            return s_instance;
        }
    }

    public static bool hasInstance => IsAlive(s_instance);

    public static bool isDestroyed => s_isDestroyed;

    /// <summary>Creates a new object named after T's full type name holding a T, unless a live one is registered.</summary>
    public static void Instantiate()
    {
        if (hasInstance) return;
        var go = new GameObject(typeof(T).FullName!);
        // The creation hook runs inside AddComponent and registers the component; this covers an inactive scene.
        s_instance = (T)go.AddComponent(typeof(T));
    }

    /// <summary>Whether the registered instance is moved into the persistent scene.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    protected virtual bool _dontDestroyOnLoad => true;

    protected sealed override void Awake() => OnCreate();
    protected sealed override void OnDestroy() => OnDispose();
    protected sealed override void OnApplicationQuit() => OnAppQuit();

    /// <summary>Registers this component, or removes a duplicate's object.</summary>
    protected virtual void OnCreate()
    {
        if (!IsAlive(s_instance))
        {
            s_isDestroyed = false;
            s_instance = (T)this;
            if (_dontDestroyOnLoad) DontDestroyOnLoad(gameObjectCached);
        }
        else if (!ReferenceEquals(s_instance, this))
        {
            Destroy(gameObjectCached);
        }
        // Else the lookup registered this component before its creation hook ran: it stays in its scene.
    }

    protected virtual void OnDispose()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        s_instance = null;
        s_isDestroyed = true;
    }

    protected virtual void OnAppQuit()
    {
        s_instance = null;
        s_isDestroyed = true;
        s_applicationIsQuitting = true;
    }
}

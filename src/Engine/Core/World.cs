using System.Reflection;
using Engine.SceneManagement;

namespace Engine;

/// <summary>How a host sets up a world.</summary>
public sealed class WorldOptions
{
    public AppSettings settings { get; init; } = new();
    /// <summary>Seed of the engine's random generator; null seeds from the clock.</summary>
    public int? seed { get; init; }
    /// <summary>Assemblies searched for start hooks; null means every loaded assembly built on the engine.</summary>
    public IReadOnlyList<Assembly>? startHookAssemblies { get; init; }
    public IUrlOpener? urlOpener { get; init; }
    /// <summary>The system clipboard; null gives one kept in memory (the desktop host puts the real one in).</summary>
    public IClipboard? clipboard { get; init; }
    public int screenWidth { get; init; } = 540;
    public int screenHeight { get; init; } = 960;
    /// <summary>Where sounds play; null gives the silent device that records what played.</summary>
    public Audio.IAudioDevice? audioDevice { get; init; }
    /// <summary>
    /// Runs at start, after the static state is reset and the before-scene hooks ran, just before the first
    /// scene is built: where a host puts its own settings over the packaged ones for this run.
    /// </summary>
    public Action? beforeFirstScene { get; init; }
}

/// <summary>Renders the world at the frame's render step. The desktop host supplies one; headless has none.</summary>
public interface IRenderer
{
    void Render();
}

/// <summary>
/// All engine state of one running game. The engine's static facades (Time, Input, SceneManager, …) read the
/// current world, so exactly one world is current at a time; tests make a fresh one each.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] static bool s_reporting;
    static World? s_current;

    public static World? current => s_current;

    internal static World Require() => s_current ?? throw new InvalidOperationException("No engine world is running.");

    internal readonly TimeState time = new();
    internal readonly Screen.State screen = new();
    internal readonly SceneSystem scenes;
    internal readonly RoutineSystem routines;
    internal readonly Destroyer destroyer;
    internal readonly PrefsStore prefs;
    internal readonly AppSettings settings;
    internal readonly string dataPath;
    internal readonly IUrlOpener urlOpener;
    internal readonly List<EngineSystem> systems = new();
    readonly TickList _update = new(TickHook.Update), _late = new(TickHook.LateUpdate), _fixed = new(TickHook.FixedUpdate);
    readonly List<Behaviour?> _starts = new();
    readonly IReadOnlyList<Assembly> _hookAssemblies;
    readonly Action? _beforeFirstScene;
    readonly SynchronizationContext? _previousContext;

    internal bool quitRequested;
    internal bool hasFocus = true;
    internal int targetFrameRate = -1;
    internal int vSyncCount = 1;
    internal event Action? quitting;
    internal event Action<bool>? focusChanged;

    public IRenderer? renderer { get; set; }
    /// <summary>The system clipboard; a host with a window system puts its own in.</summary>
    public IClipboard clipboard { get; set; }
    public Audio.IAudioDevice audioDevice { get; }
    public bool isRunning { get; private set; }
    public bool hasQuit { get; private set; }
    public int exceptionCount { get; private set; }
    /// <summary>The pointer and keys as the host last set them; the engine reads them at the frame's input step.</summary>
    public InputState input { get; } = new();
    public MainThreadContext mainThreadContext { get; } = new();

    public World(SceneList sceneList, WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        s_current?.Dispose();
        s_current = this;
        settings = options.settings;
        Debug.isDebugBuild = settings.isDebugBuild;
        dataPath = settings.ResolveDataPath();
        urlOpener = options.urlOpener ?? new RecordingUrlOpener();
        clipboard = options.clipboard ?? new MemoryClipboard();
        scenes = new SceneSystem(this, sceneList);
        routines = new RoutineSystem(this);
        destroyer = new Destroyer(this);
        prefs = new PrefsStore(dataPath);
        screen.width = options.screenWidth;
        screen.height = options.screenHeight;
        _hookAssemblies = options.startHookAssemblies ?? StartHooks.DefaultAssemblies();
        _beforeFirstScene = options.beforeFirstScene;
        if (options.seed is { } seed) Random.InitState(seed);
        else Random.InitState(Environment.TickCount);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThreadContext);
        audioDevice = options.audioDevice ?? new Audio.SilentAudioDevice();
        CreateSystems();
    }

    /// <summary>The engine's own systems, in the order they run within each frame step.</summary>
    void CreateSystems()
    {
        // Tweens first: fixed tweens before physics, normal tweens before the animator.
        systems.Add(new Tweening.TweenSystem(this));
        systems.AddRange(new EngineSystem[] { new Physics.PhysicsSystem(), new Animation.AnimatorSystem(), new Audio.AudioSystem(audioDevice) });
        systems.Add(new Rendering.RenderSystem());
        systems.Add(new UI.UISystem(this));
    }

    internal T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs the start hooks and loads the first scene of the list.</summary>
    public void Start()
    {
        if (isRunning) throw new InvalidOperationException("The world has already started.");
        isRunning = true;
        var phases = StartHooks.Find(_hookAssemblies);
        RuntimeStatics.RunResets();
        RunHooks(phases[(int)RuntimeInitializeLoadType.SubsystemRegistration]);
        RunHooks(phases[(int)RuntimeInitializeLoadType.BeforeSceneLoad]);
        _beforeFirstScene?.Invoke();
        if (scenes.list.count > 0) scenes.Activate(0);
        RunHooks(phases[(int)RuntimeInitializeLoadType.AfterSceneLoad]);
    }

    static void RunHooks(MethodInfo[] methods)
    {
        foreach (var m in methods)
        {
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { ReportException(e.InnerException ?? e); }
        }
    }

    /// <summary>One frame, in the engine's fixed order. <paramref name="realtime"/> is the host clock in seconds.</summary>
    public void Frame(float unscaledDelta, double realtime)
    {
        if (!isRunning || hasQuit) return;
        var t = time;
        t.BeginFrame(unscaledDelta, realtime);

        // 1. pending scene activation
        scenes.ProcessPending();

        // 2. input
        input.BeginFrame();
        RunSystems(FrameStage.Input);

        // 3. pending Starts
        RunStarts();

        // 4. fixed steps
        t.AccumulateFixedTime();
        while (t.BeginFixedStep())
        {
            try
            {
                _fixed.Dispatch();
                RunSystems(FrameStage.FixedStep);
                routines.ProcessFixed();
            }
            finally
            {
                t.EndFixedStep();
            }
        }

        // 5. Update, routines, engine systems (tweens, animation, audio), the main-thread queue
        _update.Dispatch();
        routines.ProcessUpdate();
        RunSystems(FrameStage.Update);
        mainThreadContext.Drain();

        // 6. LateUpdate, late tweens
        _late.Dispatch();
        RunSystems(FrameStage.LateUpdate);

        // 7. deferred destroys
        destroyer.Process();

        // 8. render
        if (renderer is not null)
        {
            try { renderer.Render(); }
            catch (Exception e) { ReportException(e); }
        }

        // 9. end of frame
        routines.ProcessEndOfFrame();

        if (quitRequested) Quit();
    }

    void RunSystems(FrameStage stage)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            try
            {
                switch (stage)
                {
                    case FrameStage.Input: system.OnInput(); break;
                    case FrameStage.FixedStep: system.OnFixedStep(); break;
                    case FrameStage.Update: system.OnUpdate(); break;
                    default: system.OnLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
    }

    void RunStarts()
    {
        // Starts queued while running these (objects made in Start) run too, before any Update. Destroyed or
        // disabled behaviours stay queued until here and are skipped (a later OnEnable queues them again).
        for (int i = 0; i < _starts.Count; i++)
        {
            var b = _starts[i];
            if (b is null) continue;
            b._startQueued = false;
            if (!b._alive || !b._enabledCalled || b._started) continue;
            b._started = true;
            try { b.InvokeStart(); }
            catch (Exception e) { ReportException(e); }
        }
        _starts.Clear();
    }

    internal void QueueStart(Behaviour b)
    {
        b._startQueued = true;
        b._startSlot = _starts.Count;
        _starts.Add(b);
    }

    /// <summary>
    /// A destroyed behaviour never starts, so its queue entry goes: nothing keeps a copy destroyed before its
    /// first frame, and a frame that makes and destroys many leaves the queue as it was.
    /// </summary>
    internal void ForgetStart(Behaviour b)
    {
        if (!b._startQueued) return;
        b._startQueued = false;
        _starts[b._startSlot] = null;
        int n = _starts.Count;
        while (n > 0 && _starts[n - 1] is null) n--;
        _starts.RemoveRange(n, _starts.Count - n);
    }

    internal int pendingStartCount => _starts.Count;

    internal void RegisterTicks(Behaviour b)
    {
        if (b.HasHook(Hooks.Update)) _update.Add(b);
        if (b.HasHook(Hooks.LateUpdate)) _late.Add(b);
        if (b.HasHook(Hooks.FixedUpdate)) _fixed.Add(b);
    }

    internal void UnregisterTicks(Behaviour b)
    {
        _update.Remove(b);
        _late.Remove(b);
        _fixed.Remove(b);
    }

    internal int tickedCount => _update.count + _late.count + _fixed.count;

    // Application notifications -----------------------------------------------------------------------

    /// <summary>The app goes to the background (true) or comes back (false). Preferences are flushed on pause.</summary>
    public void NotifyPause(bool paused)
    {
        if (!isRunning || hasQuit) return;
        Broadcast(Hooks.ApplicationPause, paused);
        if (paused) prefs.Save();
    }

    public void NotifyFocus(bool focus)
    {
        if (!isRunning || hasQuit) return;
        hasFocus = focus;
        Broadcast(Hooks.ApplicationFocus, focus);
        try { focusChanged?.Invoke(focus); }
        catch (Exception e) { ReportException(e); }
    }

    /// <summary>Quit: every live behaviour hears OnApplicationQuit, preferences are saved, then every scene is torn down.</summary>
    public void Quit()
    {
        if (!isRunning || hasQuit) return;
        Broadcast(Hooks.ApplicationQuit, false);
        try { quitting?.Invoke(); }
        catch (Exception e) { ReportException(e); }
        prefs.Save();
        hasQuit = true;
        scenes.TeardownAll();
        foreach (var s in systems) s.OnShutdown();
        mainThreadContext.Close();
    }

    void Broadcast(Hooks hook, bool argument)
    {
        var targets = new List<Behaviour>();
        foreach (var scene in scenes.loadedScenesAndPersistent.ToArray())
            foreach (var root in scene._roots)
                root.GetComponentsInChildren(true, targets);
        foreach (var b in targets)
        {
            if (!b._alive || !b._awoken || !b.HasHook(hook)) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.ApplicationPause: b.InvokePause(argument); break;
                    case Hooks.ApplicationFocus: b.InvokeFocus(argument); break;
                    default: b.InvokeQuit(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
    }

    // Errors ------------------------------------------------------------------------------------------

    /// <summary>A hook or callback failed: it is logged and the frame goes on.</summary>
    internal static void ReportException(Exception e)
    {
        if (s_current is { } w) w.exceptionCount++;
        if (s_reporting) return;
        s_reporting = true;
        try { Debug.LogException(e); }
        finally { s_reporting = false; }
    }

    internal static void ReportError(string message) => Debug.LogError(message);

    /// <summary>Ends the world without quit notifications (tests); the next world starts clean.</summary>
    public void Dispose()
    {
        if (s_current != this) return;
        if (!hasQuit)
        {
            hasQuit = true;
            try { scenes.TeardownAll(); }
            catch (Exception e) { ReportException(e); }
            foreach (var s in systems) s.OnShutdown();
        }
        isRunning = false;
        mainThreadContext.Close();
        destroyer.Clear();
        routines.Clear();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        s_current = null;
    }
}

using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A component with an enabled switch and the engine's hooks. Hooks are virtual methods; the engine ticks
/// only types that override a per-frame hook. Order: Awake (once, first time the object is active),
/// OnEnable (each activation), Start (once, before the first Update/FixedUpdate), then the per-frame hooks,
/// OnDisable on each deactivation and OnDestroy (only where Awake ran).
/// </summary>
public abstract partial class Behaviour : Component, ISlotted
{
    bool _enabled = true;
    internal bool _awoken;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _startQueued;
    internal int _startSlot;
    internal int _routineCount;
    // Places in the engine's lists: the tick lists (by TickHook), then the animators' and the selectables'.
    internal readonly int[] _slots = { -1, -1, -1, -1, -1 };
    internal const int AnimatorList = 3, SelectableList = 4;

    ref int ISlotted.Slot(int list) => ref _slots[list];
    internal readonly Hooks _hooks;

    protected Behaviour() => _hooks = HookInfo.Of(GetType());

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_alive && _gameObject is not null) Lifecycle.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy, with OnEnable run.</summary>
    public bool isActiveAndEnabled => _enabledCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>Runs after designer data is loaded or changed; clamp designer values here.</summary>
    protected virtual void OnValidate() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeFocus(bool focus) => OnApplicationFocus(focus);
    internal void InvokeQuit() => OnApplicationQuit();
    internal void InvokeValidate() => OnValidate();

    internal bool HasHook(Hooks hook) => (_hooks & hook) != 0;

    // Routines ------------------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first yield. It dies with this object's activity.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!_alive || _gameObject is null || !_gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Coroutine couldn't be started because the game object '{name}' is inactive.");
        return World.Require().routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine._owner == this) World.current?.routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) World.current?.routines.Stop(this, routine);
    }

    public void StopAllCoroutines()
    {
        if (_routineCount > 0) World.current?.routines.StopAll(this);
    }
}

/*
 * Turns lifecycle hooks into lines of one static list, so that a test can compare the order of
 * calls across several objects as a single string. Probe sends its hooks through Hit, while
 * TickProbe adds the per-frame hooks and writes them straight to the trace. Lines stay in the list
 * until Clear is called, whichever test added them.
 */
namespace Engine.Tests;

/// <summary>A shared trace of hook calls, for order tests.</summary>
public static class Trace
{
    public static readonly List<string> lines = new();
    public static void Add(string line) => lines.Add(line);
    public static void Clear() => lines.Clear();
    public static string Joined => string.Join(" ", lines);
}

/// <summary>Records every lifecycle hook as "name.Hook".</summary>
public class Probe : Behaviour
{
    public string label = "";
    public Action<Probe, string>? onHook;

    string Id => label.Length > 0 ? label : gameObject.name;

    void Hit(string hook)
    {
        Trace.Add($"{Id}.{hook}");
        // The line is added first, so anything the callback sets off is traced after it.
        onHook?.Invoke(this, hook);
    }

    protected override void Awake() => Hit("Awake");
    protected override void OnEnable() => Hit("OnEnable");
    protected override void Start() => Hit("Start");
    protected override void OnDisable() => Hit("OnDisable");
    protected override void OnDestroy() => Hit("OnDestroy");
    protected override void OnApplicationQuit() => Hit("Quit");
    protected override void OnApplicationPause(bool paused) => Hit(paused ? "Pause" : "Resume");
}

/// <summary>A probe that also records its per-frame hooks.</summary>
public class TickProbe : Probe
{
    /// <summary>
    /// Per-frame lines use the object's name even when a label is set, and do not reach onHook.
    /// </summary>
    protected override void Update() => Trace.Add($"{name}.Update");
    protected override void FixedUpdate() => Trace.Add($"{name}.FixedUpdate");
    protected override void LateUpdate() => Trace.Add($"{name}.LateUpdate");
}

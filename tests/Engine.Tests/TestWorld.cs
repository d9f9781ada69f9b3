/*
 * Gives each test its own headless world and a way to observe it. TestWorld redirects the global
 * Debug.sink to memory while it lives, steps the host on request, and on disposal restores the
 * sink and deletes its folder. Probe and TickProbe append hook calls to the static Trace, which
 * tests read back as one string to check order.
 */
using Engine.Hosting;
using Engine.SceneManagement;

namespace Engine.Tests;

/// <summary>A headless world for one test, with its own data folder and a log that the test can read.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly MemoryLogSink log = new();
    public readonly string dataDir;
    readonly ILogSink _previousSink;

    public TestWorld(SceneList scenes, int seed = 1, bool start = true)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        // The old sink is saved and replaced before the host is built, so messages from
        // construction and start reach log.
        _previousSink = Debug.sink;
        Debug.sink = log;
        host = new HeadlessHost(scenes, new WorldOptions
        {
            seed = seed,
            settings = new AppSettings { dataPath = dataDir },
        });
        // With start set to false the test has to start the host itself, which leaves room for
        // set-up first.
        if (start) host.Start();
    }

    public TestWorld(Action<Scene> build, int seed = 1) : this(new SceneList().Add("Test", build), seed) { }

    public World world => host.world;

    public void Step(int frames = 1, float dt = 0.02f) => host.StepFrames(frames, dt);

    public void Dispose()
    {
        host.Dispose();
        // Restored after the host is disposed, so shutdown messages still land in this test's log.
        Debug.sink = _previousSink;
        try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }
}

/// <summary>A shared trace of hook calls, for order tests.</summary>
public static class Trace
{
    /// <summary>
    /// Static and therefore shared between tests: disposing a TestWorld does not empty it, so call
    /// Clear before recording a new trace.
    /// </summary>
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

    /// <summary>
    /// Evaluated at each hook, so hooks that run before label is set are recorded under the
    /// object's name.
    /// </summary>
    string Id => label.Length > 0 ? label : gameObject.name;

    void Hit(string hook)
    {
        // The line is written before the callback runs, so whatever onHook triggers appears after
        // it in the trace.
        Trace.Add($"{Id}.{hook}");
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
    /// Per-frame hooks write straight to Trace, so they ignore label and do not invoke onHook.
    /// </summary>
    protected override void Update() => Trace.Add($"{name}.Update");
    protected override void FixedUpdate() => Trace.Add($"{name}.FixedUpdate");
    protected override void LateUpdate() => Trace.Add($"{name}.LateUpdate");
}

using Engine.Hosting;
using Engine.SceneManagement;

namespace Tests.Shared;

/// <summary>A headless world for one test, with its own data folder and a log that the test can read.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly MemoryLogSink log = new();
    public readonly string dataDir;
    readonly ILogSink _previousSink;
    readonly bool _ownsDataDir;

    /// <param name="dataDir">A data folder the caller owns (kept after the world ends), to start a second run on the first one's files.</param>
    /// <param name="beforeFirstScene">What the host does at start just before the first scene (see <see cref="WorldOptions.beforeFirstScene"/>).</param>
    public TestWorld(SceneList scenes, int seed = 1, bool isDebugBuild = true, string? dataDir = null, bool start = true, Action? beforeFirstScene = null)
    {
        _ownsDataDir = dataDir is null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "world-tests", Guid.NewGuid().ToString("N"));
        _previousSink = Debug.sink;
        Debug.sink = log;
        host = new HeadlessHost(scenes, new WorldOptions
        {
            seed = seed,
            settings = new AppSettings { dataPath = this.dataDir, isDebugBuild = isDebugBuild },
            beforeFirstScene = beforeFirstScene,
        });
        if (start) host.Start();
    }

    public TestWorld(Action<Scene>? build = null, int seed = 1) : this(new SceneList().Add("Test", build ?? (_ => { })), seed) { }

    public World world => host.world;

    public void Step(int frames = 1, float dt = 0.02f) => host.StepFrames(frames, dt);

    /// <summary>
    /// Has the world drawn each frame (to no pixels), as a window draws it for a player: a world someone sees
    /// is no longer a headless run, so the screens that wait for the player hold the game.
    /// </summary>
    public void ShowToPlayer() => world.renderer ??= new NoPixels();

    sealed class NoPixels : IRenderer
    {
        public void Render() { }
    }

    /// <summary>Exceptions the engine reported (hooks and callbacks that failed).</summary>
    public IEnumerable<string> exceptions => log.entries.Where(e => e.type == LogType.Exception).Select(e => e.message);

    public void Dispose()
    {
        host.Dispose();
        Debug.sink = _previousSink;
        if (!_ownsDataDir) return;
        try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }
}

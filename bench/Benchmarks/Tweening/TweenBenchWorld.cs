/*
 * Starts a headless host and fills its world with empty objects, whose transforms the benchmarks
 * use. The owner must dispose it to end the host and remove the data folder.
 */
using Engine.Hosting;
using Engine.SceneManagement;

namespace Benchmarks.Tweening;

/// <summary>A started headless world with many bare objects to tween.</summary>
sealed class TweenBenchWorld : IDisposable
{
    readonly string _dataPath = Path.Combine(Path.GetTempPath(), "tween-bench-" + Guid.NewGuid().ToString("N"));

    public TweenBenchWorld(int objects)
    {
        host = new HeadlessHost(new SceneList().Add("Bench", _ => { }),
            new WorldOptions { seed = 1, settings = new AppSettings { dataPath = _dataPath } }).Start();
        transforms = new Transform[objects];
        for (int i = 0; i < objects; i++) transforms[i] = new GameObject("o" + i).transform;
    }

    public HeadlessHost host { get; }
    public Transform[] transforms { get; }

    public void Dispose()
    {
        host.Dispose();
        // Runs after the host is gone; an IOException here leaves the folder behind without
        // failing the run.
        try { if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, true); }
        catch (IOException) { }
    }
}

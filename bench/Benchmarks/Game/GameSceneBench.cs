using BenchmarkDotNet.Attributes;
using Bench.Shared;
using Engine.Hosting;
using Engine.SceneManagement;
using Game;

namespace Benchmarks.Game;

/// <summary>
/// One headless frame of the game scene with its real content and a crowd of enemies walking the course,
/// with a tap every tenth of a second keeping the speed boost on; the course as at the start, or with every
/// trap-count extension bought (every trap running). Real time at 60 fps is 16.67 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBench
{
    const float Frame = 1f / 60f;
    HeadlessHost _host = null!;
    string _dataDir = "";
    int _frame;

    [Params(1000)]
    public int enemies;

    [Params(0, 12)]
    public int trapCount;

    /// <summary>Frames of play before the measured ones: a minute at 60 fps.</summary>
    public int warmupFrames { get; set; } = 3600;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "game-scene-bench", Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new SceneList().Add("Game", new DataSceneSource("Scenes/Game")),
            new WorldOptions { seed = 1, settings = new AppSettings { dataPath = _dataDir } }).Start();
        _host.StepFrames(2, Frame);
        DataUpgrade.trapCount.value = trapCount;
        GameCrowd.Fill(enemies);
        // A minute of play: the course's contact tables, target lists and tween lists reach the sizes the crowd
        // keeps them at, as in a play session past its first waves.
        for (int i = 0; i < warmupFrames; i++) Step();
    }

    internal World world => _host.world;

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void Step()
    {
        _frame++;
        _host.SetPointer(new Vector2(270f, 480f), _frame % 6 < 3);
        _host.Step(Frame);
    }
}

using Engine.Hosting;
using Engine.SceneManagement;

namespace Engine.Tests.Tweening;

/// <summary>A started headless world with one empty scene; frames are stepped with exact, binary-friendly times.</summary>
sealed class TweenWorld : IDisposable
{
    readonly string _dataPath = Path.Combine(Path.GetTempPath(), "tween-tests-" + Guid.NewGuid().ToString("N"));

    public TweenWorld()
    {
        host = new HeadlessHost(new SceneList().Add("Test", _ => { }),
            new WorldOptions { seed = 1, settings = new AppSettings { dataPath = _dataPath } }).Start();
    }

    public HeadlessHost host { get; }

    /// <summary>Frames of 1/8 s, so sums of frame times stay exact.</summary>
    public const float Frame = 0.125f;

    public void Step(int frames = 1, float dt = Frame) => host.StepFrames(frames, dt);

    /// <summary>Steps whole frames of <see cref="Frame"/> until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public int exceptions => host.world.exceptionCount;

    public void Dispose()
    {
        host.Dispose();
        try { if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, true); }
        catch (IOException) { }
    }
}

using System.Diagnostics;
using Engine.SceneManagement;

namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window: frames are stepped with given frame times, input is scripted, nothing is
/// drawn, and the real-time clock is the sum of the frame times, so runs are exact and repeatable.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    double _clock;

    public HeadlessHost(SceneList scenes, WorldOptions? options = null)
    {
        world = new World(scenes, options);
    }

    public World world { get; }
    public InputState input => world.input;
    public double realtime => _clock;

    /// <summary>Start hooks and the first scene.</summary>
    public HeadlessHost Start()
    {
        world.Start();
        return this;
    }

    public void Step(float deltaTime)
    {
        _clock += deltaTime;
        world.Frame(deltaTime, _clock);
    }

    public void StepFrames(int frames, float deltaTime)
    {
        for (int i = 0; i < frames && !world.hasQuit; i++) Step(deltaTime);
    }

    /// <summary>
    /// Runs the world until it quits, in frames of <paramref name="deltaTime"/>: a counted run as fast as it can, an
    /// open-ended one in step with real time. Ctrl+C, SIGTERM and SIGHUP quit through the world, from before it starts
    /// (a world not yet started is started here) to its last frame. Returns the frames run.
    /// </summary>
    public int Run(int? frames = null, float deltaTime = 1f / 60f)
    {
        using var loop = new HostLoop(world, frames);
        if (frames is null) Debug.Log("Running without a window; Ctrl+C or SIGTERM quits.");
        if (!world.isRunning && !world.hasQuit) world.Start();
        var wall = Stopwatch.StartNew();
        double start = _clock;
        while (loop.BeginFrame())
        {
            Step(deltaTime);
            loop.EndFrame();
            if (frames is null) loop.Wait(_clock - start - wall.Elapsed.TotalSeconds);
        }
        return loop.frame;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of host time have passed.</summary>
    public void RunFor(float seconds, float deltaTime)
    {
        double end = _clock + seconds - 1e-9;
        while (_clock < end && !world.hasQuit) Step(deltaTime);
    }

    public void SetPointer(Vector2 screenPosition, bool pressed)
    {
        input.pointerPosition = screenPosition;
        input.SetPointerButton(0, pressed);
    }

    public void Pause(bool paused) => world.NotifyPause(paused);
    public void Focus(bool focus) => world.NotifyFocus(focus);
    public void Quit() => world.Quit();

    public void Dispose() => world.Dispose();
}

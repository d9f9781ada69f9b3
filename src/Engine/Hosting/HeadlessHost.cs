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

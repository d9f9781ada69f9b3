using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// What every host's frame loop shares: Ctrl+C, SIGTERM and SIGHUP (the terminal that started the game closed)
/// quit through the world (so every behaviour hears OnApplicationQuit and the saves are written), and an optional
/// number of frames after which the world quits.
/// </summary>
public sealed class HostLoop : IDisposable
{
    readonly World _world;
    readonly int? _frames;
    readonly ManualResetEventSlim _signalled = new();
    readonly PosixSignalRegistration? _sigterm, _sigint, _sighup;
    int _frame;

    /// <param name="frames">Frames to run before quitting; null runs until the world quits.</param>
    public HostLoop(World world, int? frames = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A frame count must be above 0.");
        _world = world;
        _frames = frames;
        _sigterm = Register(PosixSignal.SIGTERM);
        _sigint = Register(PosixSignal.SIGINT);
        _sighup = Register(PosixSignal.SIGHUP);
    }

    PosixSignalRegistration? Register(PosixSignal signal)
    {
        try { return PosixSignalRegistration.Create(signal, OnSignal); }
        catch (PlatformNotSupportedException) { return null; }
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // quit through the world, not the runtime's default exit
        _signalled.Set();
    }

    /// <summary>Frames run so far.</summary>
    public int frame => _frame;
    public bool quitSignalled => _signalled.IsSet;
    /// <summary>Whether the frame about to run is the last of a counted run.</summary>
    public bool isLastFrame => _frames is { } n && _frame == n - 1;

    /// <summary>Before each frame: false once the world has quit, quitting it first for a signal or the frame count.</summary>
    public bool BeginFrame()
    {
        if (_world.hasQuit) return false;
        if (_signalled.IsSet || _frames is { } n && _frame >= n)
        {
            _world.Quit();
            return false;
        }
        return true;
    }

    public void EndFrame() => _frame++;

    /// <summary>Waits up to <paramref name="seconds"/> of real time, to pace frames; a quit signal ends the wait at once.</summary>
    public void Wait(double seconds)
    {
        if (seconds > 0) _signalled.Wait(TimeSpan.FromSeconds(seconds));
    }

    public void Dispose()
    {
        _sigterm?.Dispose();
        _sigint?.Dispose();
        _sighup?.Dispose();
    }
}

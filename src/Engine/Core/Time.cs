namespace Engine;

/// <summary>The world's clock values. Frame times come from the host, so tests step time exactly.</summary>
internal sealed class TimeState
{
    public double timeD, unscaledTimeD, fixedTimeD, realtimeD;
    public float deltaTime, unscaledDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public bool inFixedTimeStep;
    public double fixedAccumulator;
    /// <summary>Holds taken and not yet released; while any is, scaled time stands still.</summary>
    public int holds;

    public void BeginFrame(float unscaledDelta, double realtime)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        deltaTime = ScaledFrameDelta();
        timeD += deltaTime;
        unscaledTimeD += unscaledDelta;
        realtimeD = realtime;
    }

    /// <summary>The frame's time, capped so that a long stall does not turn into a burst of catch-up, then scaled; none while held.</summary>
    float ScaledFrameDelta() => holds > 0 ? 0f : MathF.Min(unscaledDeltaTime, maximumDeltaTime) * timeScale;

    /// <summary>
    /// Adds this frame's time to what the fixed steps still owe. Taken at the fixed-step stage, with the scale and
    /// cap as they are then (the frame's first steps may have changed them).
    /// </summary>
    public void AccumulateFixedTime() => fixedAccumulator += ScaledFrameDelta();

    /// <summary>Enters the next fixed step while a whole one is owed; false when the frame's steps are done.</summary>
    public bool BeginFixedStep()
    {
        double step = fixedDeltaTime;
        // A hold taken during this frame's steps stops the rest; what they owe is kept for after it.
        if (holds > 0 || fixedAccumulator < step - 1e-7) return false;
        fixedAccumulator -= step;
        fixedTimeD += step;
        inFixedTimeStep = true;
        return true;
    }

    public void EndFixedStep() => inFixedTimeStep = false;
}

/// <summary>Scaled and unscaled time, as the phone engine reports it.</summary>
public static class Time
{
    static TimeState state => World.Require().time;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate), capped by <see cref="maximumDeltaTime"/>.</summary>
    public static float deltaTime => state.inFixedTimeStep ? state.fixedDeltaTime * (state.timeScale > 0f ? 1f : 0f) : state.deltaTime;
    public static float unscaledDeltaTime => state.inFixedTimeStep ? state.fixedDeltaTime : state.unscaledDeltaTime;
    public static float smoothDeltaTime => state.deltaTime;
    public static float time => (float)(state.inFixedTimeStep ? state.fixedTimeD : state.timeD);
    public static double timeAsDouble => state.inFixedTimeStep ? state.fixedTimeD : state.timeD;
    public static float unscaledTime => (float)state.unscaledTimeD;
    public static float fixedTime => (float)state.fixedTimeD;
    public static float realtimeSinceStartup => (float)state.realtimeD;
    public static double realtimeSinceStartupAsDouble => state.realtimeD;
    public static int frameCount => state.frameCount;
    public static bool inFixedTimeStep => state.inFixedTimeStep;
    public static float fixedUnscaledDeltaTime => state.fixedDeltaTime;

    /// <summary>
    /// Holds the game's time until the hold is released: scaled time stands still (no scaled frame time, no
    /// fixed steps, so no physics), whatever <see cref="timeScale"/> is or is set to meanwhile. Unscaled and real
    /// time go on, so what covers the game keeps working. Holds count: time runs again once every one is
    /// released. A hold is not a pause of the app; nobody hears of it.
    /// </summary>
    public static TimeHold Hold() => new(state);

    /// <summary>Whether a hold is taken: scaled time stands still.</summary>
    public static bool isHeld => state.holds > 0;

    public static float timeScale
    {
        get => state.timeScale;
        set => state.timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }

    public static float fixedDeltaTime
    {
        get => state.fixedDeltaTime;
        set => state.fixedDeltaTime = MathF.Max(0.0001f, value);
    }

    public static float maximumDeltaTime
    {
        get => state.maximumDeltaTime;
        set => state.maximumDeltaTime = MathF.Max(state.fixedDeltaTime, value);
    }
}

/// <summary>One hold on a world's scaled time (<see cref="Time.Hold"/>); releasing it twice releases it once.</summary>
public sealed class TimeHold : IDisposable
{
    TimeState? _state;

    internal TimeHold(TimeState state)
    {
        _state = state;
        state.holds++;
    }

    public bool isReleased => _state is null;

    public void Release()
    {
        if (_state is not { } state) return;
        _state = null;
        state.holds--;
    }

    public void Dispose() => Release();
}

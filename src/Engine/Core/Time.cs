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

    public void BeginFrame(float unscaledDelta, double realtime)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        deltaTime = MathF.Min(unscaledDelta, maximumDeltaTime) * timeScale;
        timeD += deltaTime;
        unscaledTimeD += unscaledDelta;
        realtimeD = realtime;
    }
}

/// <summary>Scaled and unscaled time, as the phone engine reports it.</summary>
public static class Time
{
    static TimeState S => World.Require().time;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate), capped by <see cref="maximumDeltaTime"/>.</summary>
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTime * (S.timeScale > 0f ? 1f : 0f) : S.deltaTime;
    public static float unscaledDeltaTime => S.inFixedTimeStep ? S.fixedDeltaTime : S.unscaledDeltaTime;
    public static float smoothDeltaTime => S.deltaTime;
    public static float time => (float)(S.inFixedTimeStep ? S.fixedTimeD : S.timeD);
    public static double timeAsDouble => S.inFixedTimeStep ? S.fixedTimeD : S.timeD;
    public static float unscaledTime => (float)S.unscaledTimeD;
    public static float fixedTime => (float)S.fixedTimeD;
    public static float realtimeSinceStartup => (float)S.realtimeD;
    public static double realtimeSinceStartupAsDouble => S.realtimeD;
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedTimeStep;
    public static float fixedUnscaledDeltaTime => S.fixedDeltaTime;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = MathF.Max(0.0001f, value);
    }

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = MathF.Max(S.fixedDeltaTime, value);
    }
}

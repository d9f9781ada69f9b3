namespace Engine;

public enum HapticImpact { Light, Medium }

/// <summary>
/// Taps of the phone's vibration motor. The desktop has none: each requested tap is recorded (and written to the
/// log in development builds) while the switch is on; with it off, taps are dropped. Each world starts switched on.
/// </summary>
public static class Haptics
{
    public readonly record struct Tap(HapticImpact impact, double time);

    /// <summary>How many of the latest taps <see cref="taps"/> keeps.</summary>
    public const int TapHistory = 1024;

    sealed class State
    {
        public bool enabled = true;
        // The latest taps only: a long run taps once per kill without end.
        public readonly RingList<Tap> taps = new(TapHistory);
    }

    static World? s_world;
    static State s_state = new();

    static State state
    {
        get
        {
            var world = World.current;
            if (world != s_world)
            {
                s_world = world;
                s_state = new State();
            }
            return s_state;
        }
    }

    public static bool enabled
    {
        get => state.enabled;
        set => state.enabled = value;
    }

    /// <summary>Taps made since the world started, in order (the latest <see cref="TapHistory"/>).</summary>
    public static IReadOnlyList<Tap> taps => state.taps;

    public static void LightImpact() => Impact(HapticImpact.Light);

    public static void MediumImpact() => Impact(HapticImpact.Medium);

    static void Impact(HapticImpact impact)
    {
        var s = state;
        if (!s.enabled) return;
        double time = World.current is { isRunning: true } ? Time.realtimeSinceStartupAsDouble : 0d;
        s.taps.Add(new Tap(impact, time));
        // The engine log at debug level, never the player's console.
        if (Debug.isDebugBuild) Debug.LogDebug(impact == HapticImpact.Light ? "Haptics: light impact" : "Haptics: medium impact");
    }
}

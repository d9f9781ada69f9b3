using Nuvaro;

namespace Game;

/// <summary>The background music: one looped track at a time, kept playing when the same track is asked for again.</summary>
public static class GameBGM
{
    static AudioScript? s_asBGM;

    // A new world starts without a held player; the old one died with its world.
    static GameBGM() => RuntimeStatics.RegisterReset(static () => s_asBGM = null);

    /// <summary>The player of the current track, or null.</summary>
    internal static AudioScript? asBGM => s_asBGM;

    public static void Play(AudioConfig config)
    {
        // The players live under the audio manager, so a held one survives scene loads.
        if (s_asBGM is { } held && EngineObject.IsAlive(held) && held.audioSource.clip == config.clip && EngineObject.IsAlive(config.clip)) return;
        Stop();
        s_asBGM = AudioManager.Play(config, true);
    }

    public static void Stop()
    {
        if (s_asBGM is { } held && EngineObject.IsAlive(held)) held.Stop();
        s_asBGM = null;
    }
}

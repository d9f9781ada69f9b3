namespace Engine.Audio;

/// <summary>How a voice starts: loudness 0 to 1 (after mute, roll-off and listener), pitch, looping, start offset.</summary>
public readonly record struct AudioVoiceStart(float volume, float pitch, bool loop, float startSeconds, double time);

/// <summary>
/// Where the engine's sounds go. Each play gets its own voice id, so several voices can play one clip at once.
/// The engine keeps the playback clock itself; a device only makes the sound.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False where no sound can be made; every call is then accepted and nothing is heard.</summary>
    bool isReady { get; }

    /// <summary>Starts a voice and returns its id (above 0).</summary>
    int Play(AudioClip clip, in AudioVoiceStart start);

    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPaused(int voice, bool paused);
    void Stop(int voice, double time);

    /// <summary>Once per frame (feeds streamed voices).</summary>
    void Update(double time);
}

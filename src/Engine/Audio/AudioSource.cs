namespace Engine.Audio;

/// <summary>
/// Plays a clip on the world's audio device. Playback runs in real time (the time scale does not slow it), a
/// one-shot ends by itself at the clip's end, and switching the object or the source off stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool mute;
    public float pitch = 1f;
    /// <summary>0: flat 2D sound; 1: fully spatial, rolled off with the distance to the listener.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    internal int _voice;
    internal int _slot = -1;
    internal AudioClip? _playing;
    internal float _time;
    internal bool _paused;
    internal float _sentVolume = -1f, _sentPitch = -1f;

    /// <summary>True from <see cref="Play"/> until the clip ends or the source is stopped; false while paused.</summary>
    public bool isPlaying => _voice != 0 && !_paused;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = Math.Max(0f, value);
            // A playing source seeks: its voice starts again at the new offset.
            if (_voice == 0 || AudioSystem.ForCurrentWorld() is not { } system) return;
            bool paused = _paused;
            float at = _time;
            system.Stop(this);
            _time = at;
            system.Start(this);
            if (paused) Pause();
        }
    }

    public void Play()
    {
        var system = AudioSystem.ForCurrentWorld();
        if (system is null) return;
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Can not play a disabled audio source ('{name}').");
            return;
        }
        bool wasPlaying = _voice != 0;
        system.Stop(this);
        if (clip is null) return;
        // Play restarts a playing source; a stopped one starts where its time was set (0 after a stop or an end).
        if (wasPlaying) _time = 0f;
        system.Start(this);
    }

    public void Stop()
    {
        AudioSystem.ForCurrentWorld()?.Stop(this);
        _time = 0f;
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        AudioSystem.ForCurrentWorld()?.device.SetPaused(_voice, true);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        AudioSystem.ForCurrentWorld()?.device.SetPaused(_voice, false);
    }

    protected override void OnDisable() => Stop();
}

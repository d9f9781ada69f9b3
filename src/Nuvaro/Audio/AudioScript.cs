using Engine.Audio;
using Engine.Tweening;

namespace Nuvaro;

/// <summary>
/// One pooled player: configures its audio source from an <see cref="AudioConfig"/>, follows both master volumes
/// from its first frame on, and gives itself back to the pool after a one-shot's length of game time.
/// </summary>
public sealed class AudioScript : MonoCached
{
    static readonly Action<AudioScript> s_stop = static player => player.Stop();

    AudioConfig? _config;
    AudioSource? _audioSource;
    Tween _tween;

    /// <summary>The source on this player's object, fetched again when the cached one is gone.</summary>
    public AudioSource audioSource
    {
        get
        {
            if (!IsAlive(_audioSource)) _audioSource = gameObjectCached.GetComponent<AudioSource>();
            return _audioSource!;
        }
    }

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        if (AudioManager.instance is { } manager) transformCached.SetParent(manager.transformCached, true);
        AudioManager.volumeSound.eventValueChanged += VolumeSound_EventValueChanged;
        AudioManager.volumeMusic.eventValueChanged += VolumeMusic_EventValueChanged;
    }

    protected override void OnDestroy()
    {
        _tween.Kill();
        AudioManager.volumeSound.eventValueChanged -= VolumeSound_EventValueChanged;
        AudioManager.volumeMusic.eventValueChanged -= VolumeMusic_EventValueChanged;
    }

    /// <summary>Starts the sound; a one-shot stops and returns itself after the clip's length of scaled time.</summary>
    public void Play(AudioConfig config, bool loop)
    {
        Construct(config, loop);
        _tween.Kill();
        if (loop) return;
        _tween = Tween.DelayedCall(config.clip!.length, s_stop, this, ignoreTimeScale: false);
    }

    /// <summary>Sets the source up from the config and starts it.</summary>
    public void Construct(AudioConfig config, bool loop)
    {
        _config = config;
        var source = audioSource;
        source.clip = config.clip;
        source.loop = loop;
        source.minDistance = config.distance.X;
        source.maxDistance = config.distance.Y;
        source.spatialBlend = config.is3D ? 1f : 0f;
        UpdateVolume();
        source.Play();
    }

    /// <summary>Stops the sound and returns the player; does nothing once the manager is gone (quit or destroyed).</summary>
    public void Stop()
    {
        if (AudioManager.isDestroyed) return;
        _tween.Kill();
        audioSource.Stop();
        AudioManager.ReturnPool(this);
    }

    /// <summary>The config's own volume times the master volume of its kind.</summary>
    public float GetVolume()
    {
        var config = _config!;
        var master = config.type == AudioType.Music ? AudioManager.volumeMusic : AudioManager.volumeSound;
        return config.volumeScale * master.value;
    }

    public void UpdateVolume()
    {
        if (_config is null) return;
        float volume = GetVolume();
        var source = audioSource;
        source.mute = volume <= 0f;
        source.volume = volume;
    }

    public void VolumeSound_EventValueChanged(float volume) => UpdateVolume();

    public void VolumeMusic_EventValueChanged(float volume) => UpdateVolume();
}

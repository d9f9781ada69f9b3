/*
 * Keeps a list of sources that own a device voice and moves their clocks on each frame. Start
 * obtains the voice and appends the source; Stop gives the voice up and removes it. Start does not
 * look for an earlier voice, so callers run Stop first. OnUpdate advances unpaused sources, ends
 * finished one-shots and sends the device only changed volumes and pitches, before the device's
 * own update.
 */
namespace Engine.Audio;

/// <summary>
/// The playing sources of the world: their real-time clocks, the end of one-shots, loudness after roll-off,
/// and the device's per-frame work. Sources on persistent objects play on across scene loads.
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    static World? s_world;
    static AudioSystem? s_system;

    readonly List<AudioSource> _playing = new(32);
    readonly List<AudioListener> _listeners = new(1);

    public AudioSystem(IAudioDevice device) => this.device = device;

    public IAudioDevice device { get; }

    internal static AudioSystem? ForCurrentWorld()
    {
        var world = World.current;
        if (world is null) return null;
        // The cached system holds for one world only. A failed lookup is not stored, so the next
        // call asks again.
        if (world != s_world || s_system is null)
        {
            var system = world.GetSystem<AudioSystem>();
            if (system is null) return null;
            s_world = world;
            s_system = system;
        }
        return s_system;
    }

    public void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    public void RemoveListener(AudioListener l) => _listeners.Remove(l);

    public void Start(AudioSource s)
    {
        var clip = s.clip!;
        float v = Loudness(s), p = Pitch(s);
        // The clock runs against the clip that was started, even if the source's clip field is
        // changed meanwhile.
        s._playing = clip;
        s._paused = false;
        s._sentVolume = v;
        s._sentPitch = p;
        s._voice = device.Play(clip, new AudioVoiceStart(v, p, s.loop, s._time, Time.realtimeSinceStartupAsDouble));
        s._slot = _playing.Count;
        _playing.Add(s);
    }

    public void Stop(AudioSource s)
    {
        if (s._voice == 0) return;
        device.Stop(s._voice, Time.realtimeSinceStartupAsDouble);
        s._voice = 0;
        s._paused = false;
        s._playing = null;
        // The last source fills the gap, so removal shifts nothing: stopping A in [A, B, C] leaves
        // [C, B], with C's slot now 0.
        int i = s._slot, last = _playing.Count - 1;
        if (i >= 0 && i <= last && _playing[i] == s)
        {
            _playing[i] = _playing[last];
            _playing[i]._slot = i;
            _playing.RemoveAt(last);
        }
        // Must follow the swap, which writes the old index back to this source when it was itself
        // the last.
        s._slot = -1;
    }

    public override void OnUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        // Going backwards, a source that ends is replaced by one already advanced, so none is
        // skipped or advanced twice.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            var s = _playing[i];
            if (!s._paused) Advance(s, dt);
        }
        device.Update(Time.realtimeSinceStartupAsDouble);
    }

    void Advance(AudioSource s, float dt)
    {
        var clip = s._playing!;
        float length = clip.length;
        s._time += dt * MathF.Max(0f, s.pitch);
        if (s._time >= length)
        {
            // With a 2 s clip, 2.1 s wraps to 0.1 when looping, else stops and resets. Zero length
            // must stop too, since a remainder by zero is NaN.
            if (!s.loop || length <= 0f)
            {
                Stop(s);
                s._time = 0f;
                return;
            }
            s._time %= length;
        }
        float v = Loudness(s);
        if (v != s._sentVolume)
        {
            s._sentVolume = v;
            device.SetVolume(s._voice, v);
        }
        float p = Pitch(s);
        if (p != s._sentPitch)
        {
            s._sentPitch = p;
            device.SetPitch(s._voice, p);
        }
    }

    static float Pitch(AudioSource s) => Math.Clamp(s.pitch, 0.01f, 3f);

    /// <summary>Volume after mute and the spatial roll-off (min distance / distance, held beyond the max distance).</summary>
    float Loudness(AudioSource s)
    {
        if (s.mute) return 0f;
        float v = Math.Clamp(s.volume, 0f, 1f);
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        if (blend <= 0f || _listeners.Count == 0) return v;
        float distance = Vector3.Distance(s.transform.position, _listeners[0].transform.position);
        // The floor keeps the division below from zero, and max is never less than min.
        float min = MathF.Max(1e-4f, s.minDistance), max = MathF.Max(min, s.maxDistance);
        // With min 1 and distance 4 the gain is 0.25; at blend 0.5 and volume 0.8 the result is
        // 0.8 * (0.5 + 0.125) = 0.5.
        float gain = distance <= min ? 1f : min / MathF.Min(distance, max);
        return v * (1f - blend + blend * gain);
    }

    public override void OnShutdown()
    {
        for (int i = _playing.Count - 1; i >= 0; i--) Stop(_playing[i]);
        _listeners.Clear();
        // Another system may have been cached since; its entry must stay.
        if (s_system == this)
        {
            s_system = null;
            s_world = null;
        }
    }
}

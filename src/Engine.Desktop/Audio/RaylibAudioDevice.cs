/*
 * Plays audio clips through Raylib and hands out integer voice ids that callers use to adjust,
 * pause or stop a sound. Play takes one of two paths: Alias decodes a clip whole, caches it and
 * plays a light copy, while Stream keeps the encoded bytes in native memory and decodes them as it
 * goes. Both end in a Voice stored by id, which the setters look up and Release frees. Update must
 * be called regularly, since it refills the streams and drops voices that have ended.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// The desktop's sound: Raylib's audio device. Short one-shots load once per clip and play through aliases, so
/// one clip can sound several times at once; loops and long clips stream. Where no sound device can be opened
/// every call is accepted and nothing is heard.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Clips longer than this stream instead of being decoded whole.
    const float StreamAbove = 10f;

    sealed class Voice
    {
        /// <summary>
        /// A voice uses either sound, or music with buffer; streamed says which, and every Raylib
        /// call here branches on it.
        /// </summary>
        public Sound sound;
        public Music music;
        public byte* buffer;
        public bool streamed;
        public bool paused;
    }

    /// <summary>
    /// Filled only after a successful decode and kept until Dispose. A clip that fails is decoded,
    /// and logged, again at its next play.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> _sounds = new();
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    readonly bool _ready;
    int _nextVoice;
    bool _disposed;

    /// <summary>Opens the default sound device; check <see cref="isReady"/> for whether one was found.</summary>
    public RaylibAudioDevice()
    {
        NativeLog.Install();
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Debug.LogWarning("No sound device could be opened: the game plays silently.");
    }

    public bool isReady => _ready && !_disposed;

    public int voiceCount => _voices.Count;

    public int Play(AudioClip clip, in AudioVoiceStart start)
    {
        // The id is taken before any check, so a silent or failed play still returns a fresh one.
        // It has no entry in _voices, so later calls with it do nothing.
        int id = ++_nextVoice;
        if (!isReady) return id;
        // A looping 3-second clip streams because of the loop and a 12-second one-shot because 12
        // > 10; a one-shot of exactly 10 seconds is aliased.
        var voice = start.loop || clip.length > StreamAbove ? Stream(clip, start) : Alias(clip);
        if (voice is null) return id;
        // Stored before the two setters run, because they find the voice by its id. Volume and
        // pitch are then in place before the first sample plays.
        _voices[id] = voice;
        SetVolume(id, start.volume);
        SetPitch(id, start.pitch);
        if (voice.streamed)
        {
            Raylib.PlayMusicStream(voice.music);
            if (start.startSeconds > 0f) Raylib.SeekMusicStream(voice.music, start.startSeconds);
        }
        else
        {
            Raylib.PlaySound(voice.sound);
        }
        return id;
    }

    Voice? Alias(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var bytes = clip.GetFileBytes(out var kind);
            var wave = Raylib.LoadWaveFromMemory(FileType(kind), bytes);
            if (!Raylib.IsWaveValid(wave))
            {
                Debug.LogError($"Audio clip '{clip.name}' could not be decoded for playback.");
                return null;
            }
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _sounds[clip] = sound;
        }
        // An alias shares the cached sound's samples but has its own playback state, so the cached
        // sound must outlive it.
        return new Voice { sound = Raylib.LoadSoundAlias(sound) };
    }

    Voice? Stream(AudioClip clip, in AudioVoiceStart start)
    {
        // The stream decodes from this memory while it plays, so it lives outside the moving heap until then.
        var bytes = clip.GetFileBytes(out var kind);
        var buffer = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(buffer, bytes.Length));
        Music music;
        // The native loader reads a C string, so the zero byte is added by hand.
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(FileType(kind) + "\0"))
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, buffer, bytes.Length);
        if (!Raylib.IsMusicValid(music))
        {
            // No Voice will own the buffer on this path, so it is freed here; otherwise Release
            // does it.
            NativeMemory.Free(buffer);
            Debug.LogError($"Audio clip '{clip.name}' could not be opened as a stream.");
            return null;
        }
        // Set before the struct is copied into the Voice, because Update reads the flag from that
        // copy.
        music.Looping = start.loop;
        return new Voice { music = music, buffer = buffer, streamed = true };
    }

    static string FileType(AudioFileKind kind) => kind == AudioFileKind.Ogg ? ".ogg" : ".wav";

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.streamed) Raylib.SetMusicVolume(v.music, volume);
        else Raylib.SetSoundVolume(v.sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.streamed) Raylib.SetMusicPitch(v.music, pitch);
        else Raylib.SetSoundPitch(v.sound, pitch);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused == paused) return;
        v.paused = paused;
        if (v.streamed)
        {
            if (paused) Raylib.PauseMusicStream(v.music);
            else Raylib.ResumeMusicStream(v.music);
        }
        else if (paused) Raylib.PauseSound(v.sound);
        else Raylib.ResumeSound(v.sound);
    }

    public void Stop(int voice, double time)
    {
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    /// <summary>Feeds the streams and lets go of one-shots that have finished.</summary>
    public void Update(double time)
    {
        if (!isReady) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // Raylib reports a paused sound as not playing, so without this skip a paused one-shot
            // would be released as finished.
            if (v.paused) continue;
            if (v.streamed)
            {
                Raylib.UpdateMusicStream(v.music);
                if (!v.music.Looping && !Raylib.IsMusicStreamPlaying(v.music)) _finished.Add(id);
            }
            else if (!Raylib.IsSoundPlaying(v.sound))
            {
                _finished.Add(id);
            }
        }
        // Stop removes from _voices, so it waits until the enumeration above is over.
        foreach (int id in _finished) Stop(id, time);
    }

    static void Release(Voice v)
    {
        if (v.streamed)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
            // The decoder reads from this memory, so it is freed only after the stream is
            // unloaded.
            NativeMemory.Free(v.buffer);
        }
        else
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        // Voices go first, as aliases still point at the samples of the sounds unloaded below; the
        // device closes last.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

/*
 * Exercises RaylibAudioDevice without real sound hardware, by itself and behind the audio sources
 * of a running world. A test first calls UseAlsaDefault and only then constructs the device,
 * because the configuration has to be in place when the device opens. The constructor remembers
 * the previous ALSA_CONFIG_PATH, and Dispose puts a remembered value back and deletes the
 * temporary folder.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Hosting;
using Engine.SceneManagement;
using Xunit;

namespace Engine.Desktop.Tests.Audio;

/// <summary>
/// The sound device opens on what ALSA's configuration names as its default: a null sink that discards the
/// samples, or a card that does not exist. The variable is set in the process's native environment, where
/// the sound library reads it.
/// </summary>
public sealed class RaylibAudioDeviceTests : IDisposable
{
    /// <summary>
    /// Calls libc directly because on Unix Environment.SetEnvironmentVariable changes only .NET's
    /// own copy, which native code does not see. A non-zero overwrite replaces an existing value.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeVariable(string name, string value, int overwrite);

    /// <summary>
    /// Returns a raw pointer because the string belongs to the C library; a string return type
    /// would make the marshaller free it.
    /// </summary>
    [DllImport("libc", EntryPoint = "getenv")]
    static extern IntPtr GetNativeVariable(string name);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-desktop-audio-" + Guid.NewGuid().ToString("N"));
    readonly string? _previous;

    public RaylibAudioDeviceTests()
    {
        Directory.CreateDirectory(_dir);
        // An unset variable comes back as a zero pointer, which becomes null here.
        _previous = Marshal.PtrToStringAnsi(GetNativeVariable("ALSA_CONFIG_PATH"));
    }

    public void Dispose()
    {
        if (_previous is not null) SetNativeVariable("ALSA_CONFIG_PATH", _previous, 1);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    void UseAlsaDefault(string config)
    {
        var path = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(path, config);
        SetNativeVariable("ALSA_CONFIG_PATH", path, 1);
    }

    static AudioClip Tone(string name, float seconds)
    {
        // Half a second gives 11025 mono frames. The sine advances 0.125 radians per frame, about
        // 439 Hz at this rate, with a peak of 0.2.
        int frames = (int)(22050 * seconds);
        var clip = AudioClip.Create(name, frames, 1, 22050);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = 0.2f * MathF.Sin(i * 0.125f);
        clip.SetData(data, 0);
        return clip;
    }

    [Fact]
    public void Without_a_sound_device_every_call_is_accepted_and_nothing_plays()
    {
        UseAlsaDefault("pcm.!default { type hw card 47 }\nctl.!default { type hw card 47 }\n");
        using var device = new RaylibAudioDevice();
        Assert.False(device.isReady);

        var clip = Tone("Click", 0.1f);
        int a = device.Play(clip, new AudioVoiceStart(1f, 1f, false, 0f, 0d));
        int b = device.Play(clip, new AudioVoiceStart(0.5f, 1.2f, true, 0f, 0d));
        // Voice ids stay distinct even with no device, so the calls below can address each voice
        // separately.
        Assert.NotEqual(a, b);
        device.SetVolume(a, 0.3f);
        device.SetPitch(b, 0.9f);
        device.SetPaused(b, true);
        device.Update(0.1);
        device.Stop(a, 0.1);
        Assert.Equal(0, device.voiceCount);
    }

    [Fact]
    public void On_a_null_sink_one_clip_sounds_twice_at_once_and_a_loop_streams()
    {
        UseAlsaDefault("pcm.!default { type null }\n");
        using var device = new RaylibAudioDevice();
        Assert.True(device.isReady);

        var shot = Tone("Shot", 0.5f);
        int first = device.Play(shot, new AudioVoiceStart(1f, 1f, false, 0f, 0d));
        int second = device.Play(shot, new AudioVoiceStart(0.4f, 1.5f, false, 0f, 0d));
        int music = device.Play(Tone("Theme", 2f), new AudioVoiceStart(0.8f, 1f, true, 0.5f, 0d));
        // The two shots share one clip, so the count shows that a second Play does not replace the
        // first voice.
        Assert.Equal(3, device.voiceCount);
        device.SetPaused(music, true);
        device.Update(0.02);
        device.SetPaused(music, false);
        device.SetVolume(second, 0.1f);
        device.Update(0.04);
        // The looping voice does not end by itself, so at least one must remain, however far the
        // shots have got.
        Assert.True(device.voiceCount >= 1);

        device.Stop(first, 0.05);
        device.Stop(second, 0.05);
        device.Stop(music, 0.05);
        // No Update comes between the stops and this check, so a stopped voice has to leave the
        // count at once.
        Assert.Equal(0, device.voiceCount);
    }

    [Fact]
    public void A_world_plays_its_sources_through_the_device()
    {
        UseAlsaDefault("pcm.!default { type null }\n");
        // Declared before the host and therefore disposed after it, so the world never outlives
        // the device it plays through.
        using var device = new RaylibAudioDevice();
        using var host = new HeadlessHost(new SceneList().Add("Test", _ => { }), new WorldOptions
        {
            seed = 1,
            settings = new AppSettings { dataPath = _dir },
            audioDevice = device,
        }).Start();
        Assert.Same(device, host.world.audioDevice);

        var clip = Tone("Coin", 0.25f);
        var a = new GameObject("a").AddComponent<AudioSource>();
        var b = new GameObject("b").AddComponent<AudioSource>();
        a.clip = b.clip = clip;
        a.Play();
        b.Play();
        Assert.Equal(2, device.voiceCount);
        host.StepFrames(20, 0.02f); // 0.4 s of engine time: both one-shots are over
        Assert.False(a.isPlaying || b.isPlaying);
        // The clip lasts 0.25 s, less than the 20 × 0.02 s stepped, so the finished sources must
        // also have given up their device voices.
        Assert.Equal(0, device.voiceCount);
    }
}

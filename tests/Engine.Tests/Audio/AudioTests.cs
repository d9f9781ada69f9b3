/*
 * Tests playback through a headless host whose silent device records voices, and tests clips
 * through bytes built in memory and one Ogg file on disk. Playback tests start a source, step
 * frames of a fixed length, then compare the source's state with the device's records, so timing
 * is exact and needs no real waiting. The records are ordered by play, oldest first, which is why
 * tests look at the last one or at a known index. Clip tests need no host, and the final test
 * drives the device directly with its own clock values.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.SceneManagement;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name gives each test
    /// its own data folder and host.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-audio-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public AudioTests()
    {
        // Both scenes are empty; the test that changes scenes needs "B" as its destination.
        _host = new HeadlessHost(new SceneList().Add("A", _ => { }).Add("B", _ => { }),
            new WorldOptions { seed = 1, settings = new AppSettings { dataPath = _dir } }).Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host goes first so it no longer uses the folder. A missing folder raises
        // DirectoryNotFoundException, which is an IOException, so a test that wrote nothing still
        // cleans up quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    SilentAudioDevice device => (SilentAudioDevice)_host.world.audioDevice;

    /// <summary>
    /// The source is returned silent, so a test can set time, loop or volume before the first voice
    /// starts.
    /// </summary>
    static AudioSource Player(string name, AudioClip clip)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    [Fact]
    public void Time_set_before_play_or_while_playing_is_where_the_voice_starts()
    {
        var song = AudioClip.Create("Song", 22050 * 10, 1, 22050); // 10 s
        var a = Player("a", song);
        _host.StepFrames(1, 0.1f);
        a.time = 5f;
        a.Play();
        Assert.Equal(5f, device.played[^1].startSeconds, 4);
        _host.StepFrames(2, 0.1f);
        // Seeking during play shows up as a newer record that starts at 8 s, so the last record is
        // read again instead of keeping the earlier one.
        a.time = 8f;
        Assert.True(a.isPlaying);
        Assert.Equal(8f, device.played[^1].startSeconds, 4);
        a.Stop();
        Assert.Equal(0f, a.time);
    }

    [Fact]
    public void A_one_shot_played_twice_at_once_is_heard_twice_and_ends_by_itself_in_real_time()
    {
        var boom = AudioClip.Create("Boom", 11025, 1, 22050); // 0.5 s
        var a = Player("a", boom);
        var b = Player("b", boom);
        _host.StepFrames(2, 0.1f);
        Time.timeScale = 0f; // sound runs in real time, not game time

        a.Play();
        b.Play();
        Assert.True(a.isPlaying && b.isPlaying);
        // The records are held on to because their stopTime is read after the voices have ended.
        var records = device.played;
        Assert.Equal(2, device.CountPlayed("Boom"));
        Assert.Equal(records[0].startTime, records[1].startTime);
        Assert.NotEqual(records[0].voice, records[1].voice);
        Assert.Equal(2, device.playingCount);

        // Four frames of 0.1 s leave the 0.5 s clip at 0.4 s and still playing; the fifth brings
        // it to its end without a call to Stop.
        _host.StepFrames(4, 0.1f);
        Assert.True(a.isPlaying);
        Assert.Equal(0.4f, a.time, 4);
        _host.StepFrames(1, 0.1f);
        Assert.False(a.isPlaying || b.isPlaying);
        Assert.All(records, r => Assert.Equal(r.startTime + 0.5, r.stopTime!.Value, 6));
        Assert.Equal(0, device.playingCount);
    }

    [Fact]
    public void Loudness_follows_volume_mute_and_distance_to_the_listener()
    {
        var hum = AudioClip.Create("Hum", 22050, 1, 22050);
        var listener = new GameObject("camera").AddComponent<AudioListener>();
        listener.transform.position = new Vector3(0f, 0f, -10f);
        var source = Player("hum", hum);
        source.volume = 0.5f;
        source.loop = true;
        source.Play();
        // One record follows the voice for its whole life: volume is the loudness at the start and
        // lastVolume changes as frames are stepped.
        var record = device.played[^1];
        Assert.Equal(0.5f, record.volume);

        source.mute = true;
        // The mute reaches the device during a frame, so lastVolume is read only after a step.
        _host.StepFrames(1, 0.02f);
        Assert.Equal(0f, record.lastVolume);

        source.mute = false;
        source.spatialBlend = 1f;
        source.minDistance = 1f;
        source.maxDistance = 5f;
        _host.StepFrames(1, 0.02f);
        Assert.Equal(0.5f * 1f / 5f, record.lastVolume, 5); // 10 units away, held at the max distance

        // With the limit out of the way the distance is 10, which gives 1 / 10 = 0.1. Half of the
        // blend stays at full level, so the result is 0.5 * (0.5 + 0.05) = 0.275.
        source.maxDistance = 500f;
        source.spatialBlend = 0.5f;
        _host.StepFrames(1, 0.02f);
        Assert.Equal(0.5f * (0.5f + 0.5f * 0.1f), record.lastVolume, 5);

        _host.StepFrames(100, 0.02f); // two seconds of a one-second loop
        Assert.True(source.isPlaying);
        // Still one record: neither the loop's wrap nor the volume changes opened a new voice.
        Assert.Single(device.played);
    }

    [Fact]
    public void Music_on_a_kept_object_plays_on_across_a_scene_load_while_scene_sounds_stop()
    {
        var music = AudioClip.Create("Theme", 22050 * 60, 2, 22050);
        var player = Player("music", music);
        EngineObject.DontDestroyOnLoad(player.gameObject);
        player.loop = true;
        player.Play();
        var ambience = Player("ambience", AudioClip.Create("Wind", 22050 * 60, 1, 22050));
        ambience.Play();
        _host.StepFrames(3, 0.1f);

        // The load is followed by frames before anything is checked. The music's time must count
        // the frames on both sides of it: (3 + 3) * 0.1 = 0.6 s.
        SceneManager.LoadScene("B");
        _host.StepFrames(3, 0.1f);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.True(player.isPlaying);
        // Index 0 is the music and index 1 the wind, by order of play. The count of two below
        // shows that the music went on in its first voice and was not restarted.
        Assert.Null(device.played[0].stopTime);
        Assert.Equal(0.6f, player.time, 4);
        Assert.NotNull(device.played[1].stopTime);
        Assert.Equal(2, device.played.Count);
    }

    [Fact]
    public void Pause_holds_the_clock_and_a_disabled_source_does_not_play()
    {
        var clip = AudioClip.Create("Tick", 22050, 1, 22050);
        var source = Player("tick", clip);
        source.Play();
        _host.StepFrames(2, 0.1f);
        source.Pause();
        Assert.False(source.isPlaying);
        // The five paused frames add nothing: the clock stays at the 0.2 s of the first two frames
        // and reaches 0.3 s with one frame after UnPause.
        _host.StepFrames(5, 0.1f);
        Assert.Equal(0.2f, source.time, 4);
        Assert.True(device.played[0].paused);
        source.UnPause();
        _host.StepFrames(1, 0.1f);
        Assert.Equal(0.3f, source.time, 4);

        source.gameObject.SetActive(false); // switching off stops the sound
        Assert.NotNull(device.played[0].stopTime);
        // Play on an inactive object must not open a voice, so the history still holds only the
        // first one.
        source.Play();
        Assert.Single(device.played);
    }
}

public class AudioClipTests
{
    /// <summary>
    /// Builds a small WAV file in memory. BinaryWriter writes little-endian, as RIFF requires, and
    /// the caller must pass data already encoded for the given format and bits.
    /// </summary>
    static byte[] Wav(int format, int bits, int channels, int rate, byte[] data, bool extensible = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8.ToArray());
        w.Write(4 + 8 + fmtSize + 8 + 12 + 8 + data.Length);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(fmtSize);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        // The extensible header adds 24 bytes to the basic 16: a 2-byte size, whose value is 22,
        // then 2 for the valid bits, 4 for the channel mask and 16 for the sub-format. The real
        // format code opens the sub-format, since the usual field holds the extensible marker.
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            w.Write((short)format);
            w.Write(new byte[14]);
        }
        w.Write("LIST"u8.ToArray()); // an extra chunk before the data, as editors write them
        w.Write(4);
        w.Write("INFO"u8.ToArray());
        w.Write("data"u8.ToArray());
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Expected values follow from the sample scale. For example, 8-bit samples are unsigned around
    /// 128, so 192 gives (192 - 128) / 128 = 0.5 and 0 gives -1. The highest 16-bit value ends one
    /// step short of 1.
    /// </summary>
    public static TheoryData<string, byte[], float[]> WavCases => new()
    {
        { "16-bit stereo", Wav(1, 16, 2, 8000, new byte[] { 0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F, 0x00, 0x80 }), new[] { 0.5f, -0.5f, 32767f / 32768f, -1f } },
        { "8-bit mono", Wav(1, 8, 1, 8000, new byte[] { 128, 192, 0 }), new[] { 0f, 0.5f, -1f } },
        { "24-bit mono", Wav(1, 24, 1, 8000, new byte[] { 0x00, 0x00, 0x40, 0x00, 0x00, 0xC0 }), new[] { 0.5f, -0.5f } },
        { "float extensible", Wav(3, 32, 1, 8000, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray(), extensible: true), new[] { 0.25f, -0.75f } },
    };

    [Theory]
    [MemberData(nameof(WavCases))]
    public void WAV_files_decode_to_float_samples(string name, byte[] file, float[] expected)
    {
        var clip = AudioClip.Load(name, file);
        Assert.Equal(8000, clip.frequency);
        // samples counts per channel: the stereo case has 8 bytes, which is 2 samples in each of 2
        // channels and 4 floats in all.
        Assert.Equal(expected.Length, clip.samples * clip.channels);
        Assert.Equal(clip.samples / 8000f, clip.length);
        var data = new float[expected.Length];
        Assert.True(clip.GetData(data, 0));
        Assert.Equal(expected, data);
    }

    /// <summary>
    /// The reasons also fix which check speaks first: encoding 2 with 4 bits is refused for its
    /// encoding, not its sample size. The Ogg case shows that the leading bytes choose the decoder,
    /// as no file extension is given.
    /// </summary>
    public static TheoryData<byte[], string> BrokenFiles => new()
    {
        { "RIFF\0\0\0\0WAVEdata\0\0\0\0"u8.ToArray(), "missing or empty fmt chunk" },
        { Wav(2, 4, 1, 8000, new byte[4]), "unsupported encoding 2" },
        { Wav(1, 12, 1, 8000, new byte[4]), "unsupported sample size 12 bits" },
        { "OggS but not really a stream"u8.ToArray(), "bad Ogg Vorbis file" },
        { "ID3 mp3"u8.ToArray(), "not a WAV or Ogg Vorbis file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_fail_with_the_clip_name_and_the_reason(byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load("Sfx/Broken", file));
        Assert.Contains("'Sfx/Broken'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void An_Ogg_Vorbis_file_gives_its_length_and_decodes()
    {
        var clip = AudioClip.LoadFile(Path.Combine(AppContext.BaseDirectory, "Audio", "tone.ogg"));
        Assert.Equal("tone", clip.name);
        Assert.Equal(AudioFileKind.Ogg, clip.kind);
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(0.25f, clip.length, 2);
        // One float per sample is enough here because the clip was just shown to have a single
        // channel.
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        float peak = data.Max(MathF.Abs);
        // 12000 / 32768 is about 0.366; the range leaves room for the loss of Vorbis coding.
        Assert.InRange(peak, 0.3f, 0.45f); // the tone was written at 12000 / 32768
    }

    [Fact]
    public void A_clip_made_in_code_round_trips_through_its_file_bytes()
    {
        var clip = AudioClip.Create("Beep", 4, 2, 44100);
        // Create was given 4 samples per channel and 2 channels, so the interleaved data holds 8
        // floats.
        clip.SetData(new[] { 0f, 0.5f, -0.5f, 1f, 0.25f, -1f, 0f, 0f }, 0);
        var bytes = clip.GetFileBytes(out var kind);
        Assert.Equal(AudioFileKind.Wav, kind);
        var back = AudioClip.Load("Beep", bytes);
        var data = new float[8];
        back.GetData(data, 0);
        // Rounding to three decimals forgives the small loss of integer samples: 32767 / 32768
        // still counts as 1.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 1f, 0.25f, -1f, 0f, 0f }, data.Select(v => MathF.Round(v, 3)));
        Assert.Equal(2, back.channels);
    }

    [Fact]
    public void The_silent_device_keeps_the_latest_voices_and_counts_every_one()
    {
        var device = new SilentAudioDevice();
        var music = AudioClip.Create("Music", 22050, 1, 22050);
        var hit = AudioClip.Create("Hit", 2205, 1, 22050);
        int song = device.Play(music, new AudioVoiceStart(1f, 1f, loop: true, 0f, 0d));
        var songRecord = device.played[0];
        // Ten more than the history can hold, so the oldest records must drop out while the loop
        // runs.
        const int hits = SilentAudioDevice.HistoryCapacity + 10;
        for (int i = 0; i < hits; i++)
        {
            int voice = device.Play(hit, new AudioVoiceStart(0.5f, 1f, loop: false, 0f, i));
            // Each hit ends before the next begins, which leaves the song as the only voice
            // playing at the end.
            device.Stop(voice, i + 0.1);
        }

        Assert.Equal(SilentAudioDevice.HistoryCapacity, device.played.Count);
        // Voices are numbered from 1. There are capacity + 11 in all, so the oldest one kept is
        // number 12; the song and the first ten hits are gone.
        Assert.Equal((hits + 1 - SilentAudioDevice.HistoryCapacity + 1, "Hit"), (device.played[0].voice, device.played[0].clipName));
        Assert.Equal(hits + 1, device.played[^1].voice);
        Assert.Equal(SilentAudioDevice.HistoryCapacity, device.played.Distinct().Count()); // records made up front, each handed out once
        // Counts by name cover dropped records too, until Clear resets them.
        Assert.Equal((1, hits), (device.CountPlayed("Music"), device.CountPlayed("Hit")));
        // The looping song fell out of the history while playing: its record is still its own.
        Assert.Equal((song, "Music", true), (songRecord.voice, songRecord.clipName, songRecord.isPlaying));
        Assert.Equal(1, device.playingCount);

        device.Clear();
        Assert.Empty(device.played);
        Assert.Equal(0, device.CountPlayed("Hit"));
    }
}

namespace Engine.Audio;

/// <summary>How a clip's samples are held: decoded, or as the encoded file they came from.</summary>
public enum AudioFileKind { Pcm, Wav, Ogg }

/// <summary>
/// A sound: its sample rate, channel count and length, and its samples. Clips from files keep the encoded bytes
/// (a device may stream them) and decode to float samples on first request.
/// </summary>
public sealed class AudioClip : EngineObject
{
    byte[]? _encoded;
    float[]? _pcm;

    AudioClip(string name, AudioFileKind kind, int channels, int frequency, int samples)
    {
        this.name = name;
        this.kind = kind;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    public AudioFileKind kind { get; }
    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Sample frames (per channel).</summary>
    public int samples { get; }
    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>An empty clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, AudioFileKind.Pcm, channels, frequency, lengthSamples) { _pcm = new float[(long)lengthSamples * channels] };
    }

    /// <summary>A clip from the bytes of a WAV or Ogg Vorbis file (told apart by their headers).</summary>
    public static AudioClip Load(string name, byte[] fileBytes)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        if (WavDecoder.IsWav(fileBytes))
        {
            var info = WavDecoder.ReadInfo(fileBytes, name);
            return new AudioClip(name, AudioFileKind.Wav, info.channels, info.frequency, info.frames) { _encoded = fileBytes };
        }
        if (OggDecoder.IsOgg(fileBytes))
        {
            var (channels, frequency, frames) = OggDecoder.ReadInfo(fileBytes, name);
            return new AudioClip(name, AudioFileKind.Ogg, channels, frequency, frames) { _encoded = fileBytes };
        }
        throw new InvalidDataException($"Audio clip '{name}': not a WAV or Ogg Vorbis file.");
    }

    public static AudioClip LoadFile(string path) => Load(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Copies interleaved samples from <paramref name="offsetSamples"/> (in frames) into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        var pcm = Decoded();
        long start = (long)offsetSamples * channels;
        if (start < 0 || start > pcm.Length) return false;
        int n = (int)Math.Min(data.Length, pcm.Length - start);
        Array.Copy(pcm, start, data, 0, n);
        return true;
    }

    /// <summary>Writes interleaved samples at <paramref name="offsetSamples"/> (in frames); the clip then counts as decoded.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        var pcm = Decoded();
        long start = (long)offsetSamples * channels;
        if (start < 0 || start > pcm.Length) return false;
        int n = (int)Math.Min(data.Length, pcm.Length - start);
        Array.Copy(data, 0, pcm, start, n);
        _encoded = null;
        return true;
    }

    float[] Decoded()
    {
        if (_pcm is not null) return _pcm;
        var bytes = _encoded ?? Array.Empty<byte>();
        _pcm = kind switch
        {
            AudioFileKind.Wav => WavDecoder.Decode(bytes, name),
            AudioFileKind.Ogg => OggDecoder.Decode(bytes, name),
            _ => new float[(long)samples * channels],
        };
        return _pcm;
    }

    /// <summary>
    /// The clip as a file a device can decode itself: the original bytes, or a 16-bit WAV of clips made in code.
    /// </summary>
    public byte[] GetFileBytes(out AudioFileKind fileKind)
    {
        if (_encoded is not null && kind != AudioFileKind.Pcm)
        {
            fileKind = kind;
            return _encoded;
        }
        fileKind = AudioFileKind.Wav;
        return WavDecoder.Encode16(Decoded(), channels, frequency);
    }

    internal override void OnDestroyedInternal()
    {
        _encoded = null;
        _pcm = null;
    }
}

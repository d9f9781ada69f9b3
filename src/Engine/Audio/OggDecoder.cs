/*
 * Reads format details or all samples from Ogg bytes held in memory. ReadInfo and Decode each open
 * their own reader, so neither depends on the other having run, and both report failures as
 * InvalidDataException with the clip's name.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>Ogg Vorbis files through the managed NVorbis decoder.</summary>
internal static class OggDecoder
{
    /// <summary>
    /// Checks the container's mark only; other codecs in Ogg pass too.
    /// </summary>
    public static bool IsOgg(byte[] b) => b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S';

    public static (int channels, int frequency, int frames) ReadInfo(byte[] b, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(b, writable: false), closeOnDispose: true);
            return (reader.Channels, reader.SampleRate, (int)Math.Min(int.MaxValue, reader.TotalSamples));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"Audio clip '{name}': bad Ogg Vorbis file ({e.Message}).", e);
        }
    }

    public static float[] Decode(byte[] b, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(b, writable: false), closeOnDispose: true);
            // The total only sizes the list up front; the loop runs until the reader returns 0, so
            // the samples actually read set the result's length.
            var result = new List<float>((int)Math.Min(int.MaxValue / 2, reader.TotalSamples * reader.Channels));
            var buffer = new float[reader.Channels * 4096];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < read; i++) result.Add(buffer[i]);
            return result.ToArray();
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"Audio clip '{name}': bad Ogg Vorbis file ({e.Message}).", e);
        }
    }
}

/*
 * Turns WAV bytes into interleaved float samples and back, working on arrays held in memory.
 * ReadInfo walks the RIFF chunks, checks the format and locates the sample bytes; Decode calls it
 * first and then converts each sample to a float, scaling integer PCM by its bit depth. Encode16
 * goes the other way and writes a fixed 44-byte header followed by 16-bit samples. Input that
 * ReadInfo rejects surfaces as an InvalidDataException naming the clip.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible.</summary>
internal static class WavDecoder
{
    /// <summary>
    /// A frame is one sample for each channel, while dataOffset and dataLength are in bytes;
    /// dataLength may include a tail shorter than a frame.
    /// </summary>
    public readonly record struct Info(int channels, int frequency, int frames, int bits, bool isFloat, int dataOffset, int dataLength);

    public static bool IsWav(byte[] b) => b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E';

    public static Info ReadInfo(byte[] b, string name)
    {
        if (!IsWav(b)) throw Bad(name, "no RIFF/WAVE header");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0, dataOffset = -1, dataLength = 0;
        // The walk stops at the data chunk, so fmt has to come before it; otherwise channels is
        // still 0 and the file is rejected below.
        while (pos + 8 <= b.Length)
        {
            uint id = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos));
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0) throw Bad(name, "negative chunk size");
            if (id == 0x20746D66) // "fmt "
            {
                if (size < 16 || body + 16 > b.Length) throw Bad(name, "short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // Extensible files keep the real encoding in the sub-format. If the chunk is too
                // short for it, format stays 0xFFFE and is refused below.
                if (format == 0xFFFE && size >= 40 && body + 26 <= b.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24)); // sub-format's first two bytes
            }
            else if (id == 0x61746164) // "data"
            {
                dataOffset = body;
                // A chunk that claims more bytes than the file holds is cut to what is there, so a
                // truncated file still decodes.
                dataLength = Math.Min(size, b.Length - body);
                break;
            }
            // Chunks are padded to even length: a body at 20 with size 5 puts the next chunk at
            // 26.
            pos = body + size + (size & 1);
        }
        if (channels <= 0 || rate <= 0) throw Bad(name, "missing or empty fmt chunk");
        if (dataOffset < 0) throw Bad(name, "missing data chunk");
        bool isFloat = format == 3;
        if (format != 1 && !isFloat) throw Bad(name, $"unsupported encoding {format} (only PCM and 32-bit float)");
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) throw Bad(name, $"unsupported sample size {bits} bits");
        int frameBytes = bits / 8 * channels;
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 10 / 4 = 2
        // frames.
        return new Info(channels, rate, dataLength / frameBytes, bits, isFloat, dataOffset, dataLength);
    }

    public static float[] Decode(byte[] b, string name)
    {
        var info = ReadInfo(b, name);
        int count = info.frames * info.channels;
        var result = new float[count];
        var data = b.AsSpan(info.dataOffset, info.dataLength);
        int step = info.bits / 8;
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * step, step);
            result[i] = info.isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : info.bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return result;
    }

    /// <summary>A 16-bit PCM WAV file of the given interleaved samples.</summary>
    public static byte[] Encode16(float[] samples, int channels, int frequency)
    {
        int dataLength = samples.Length * 2;
        var b = new byte[44 + dataLength];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLength);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps 1 within a short; Decode divides by 32768, so 1 comes back as
            // about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    static InvalidDataException Bad(string name, string what) => new($"Audio clip '{name}': bad WAV file ({what}).");
}

using System.Buffers.Binary;
using System.IO.Compression;

namespace SpriteGen;

/// <summary>Writes 8-bit RGBA PNG files: one IDAT of unfiltered rows, compressed with zlib.</summary>
public static class Png
{
    static readonly uint[] s_crcTable = BuildCrcTable();

    public static byte[] Encode(Canvas image)
    {
        using var output = new MemoryStream();
        output.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + image.width * 4];
            // PNG rows run top to bottom; the canvas keeps y up, as the engine does.
            for (int y = image.height - 1; y >= 0; y--)
            {
                row[0] = 0;
                for (int x = 0; x < image.width; x++)
                {
                    var c = image[x, y];
                    int i = 1 + x * 4;
                    row[i] = To8(c.r);
                    row[i + 1] = To8(c.g);
                    row[i + 2] = To8(c.b);
                    row[i + 3] = To8(c.a);
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

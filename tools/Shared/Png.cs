/*
 * Builds a whole PNG in memory: Encode lays out the rows, compresses them and passes each part to
 * Chunk, which frames it with its length and checksum through Big and Crc.
 */
using System.IO.Compression;

namespace Tools;

/// <summary>Writes 8-bit RGBA PNG files (rows top to bottom, unfiltered, one zlib-compressed IDAT); shared by the content generators.</summary>
internal static class Png
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row opens with its filter byte, 0 for unfiltered, so a 2 x 1 picture gives 1 +
            // 8 raw bytes.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // Disposing z writes the end of the zlib data, so packed is complete only after this
        // statement.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, true)) raw.WriteTo(z);

        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        Big(header, 0, width);
        Big(header, 4, height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        Big(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length; the running value passes from one
        // call to the next and is inverted once, at the end.
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        Big(tail, 0, (int)crc);
        s.Write(tail);
    }

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>
    /// Most significant byte first, as PNG wants: 270 becomes 0, 0, 1, 14.
    /// </summary>
    static void Big(byte[] a, int at, int v)
    {
        a[at] = (byte)(v >> 24);
        a[at + 1] = (byte)(v >> 16);
        a[at + 2] = (byte)(v >> 8);
        a[at + 3] = (byte)v;
    }
}

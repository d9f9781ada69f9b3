/*
 * Computes the ids by which parameters and states are looked up, folding a name's UTF-8 bytes one
 * at a time through a table built once.
 */
namespace Engine.Animation;

/// <summary>CRC-32 of the UTF-8 name: the parameter and state ids of <see cref="Animator.StringToHash"/>.</summary>
internal static class AnimatorHash
{
    static readonly uint[] s_table = CreateTable();

    static uint[] CreateTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            // Entry i is the effect of shifting out the eight bits of byte i, lowest first, so
            // Compute needs one lookup per byte.
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    public static int Compute(string name)
    {
        uint crc = 0xFFFFFFFFu;
        Span<byte> buffer = stackalloc byte[256];
        // The worst case is 3 bytes for each char plus 3, so names of up to 84 chars are encoded
        // on the stack and longer ones allocate an array.
        int count = System.Text.Encoding.UTF8.GetMaxByteCount(name.Length) <= buffer.Length
            ? System.Text.Encoding.UTF8.GetBytes(name, buffer)
            : -1;
        if (count < 0)
        {
            foreach (byte b in System.Text.Encoding.UTF8.GetBytes(name)) crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        else
        {
            for (int i = 0; i < count; i++) crc = s_table[(crc ^ buffer[i]) & 0xFF] ^ (crc >> 8);
        }
        return (int)(crc ^ 0xFFFFFFFFu);
    }
}

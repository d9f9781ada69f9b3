/*
 * Recognises one colour tag at a given position of a text and turns its value into a colour. Read
 * isolates the characters between '<' and the next '>', tests for the closing tag, then hands what
 * follows "color=" to TryParseColor, which takes hex digits after '#' or looks the name up in a
 * table. Neither method throws on bad markup or keeps state between calls, so matching open tags
 * with close tags is left to the caller.
 */
namespace Engine.UI;

/// <summary>
/// Reads the colour tags of a text: &lt;color=white&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA (quotes allowed), closed
/// by &lt;/color&gt; and nestable. Anything else, including a malformed tag, is ordinary text.
/// </summary>
internal static class RichText
{
    public enum Tag { None, Open, Close }

    /// <summary>Reads a tag starting at <paramref name="start"/> ('&lt;'); gives the index just past it.</summary>
    public static Tag Read(ReadOnlySpan<char> s, int start, out int next, out Color32 color)
    {
        // Stays at the tag's own '<' when None is returned, so the caller has to step past that
        // character itself.
        next = start;
        color = default;
        int found = s[(start + 1)..].IndexOf('>');
        if (found < 0) return Tag.None;
        int close = start + 1 + found;
        var body = s.Slice(start + 1, close - start - 1);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            next = close + 1;
            return Tag.Close;
        }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return Tag.None;
        var value = body[6..];
        // The length test keeps a lone quote from counting as both the opening and the closing
        // one.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!TryParseColor(value, out color)) return Tag.None;
        next = close + 1;
        return Tag.Open;
    }

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            uint v = 0;
            foreach (char c in hex)
            {
                int d = HexDigit(c);
                if (d < 0) return false;
                v = (v << 4) | (uint)d;
            }
            // Six digits carry no alpha, so opaque is appended: FF8000 becomes FF8000FF, which
            // unpacks to 255, 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        foreach (var (name, rgb) in s_named)
        {
            if (!value.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            color = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
            return true;
        }
        return false;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Packed as red, green, blue from the high byte down, without alpha: orange, 0xFFA500, gives
    /// 255, 165, 0.
    /// </summary>
    static readonly (string name, int rgb)[] s_named =
    {
        ("aqua", 0x00FFFF), ("black", 0x000000), ("blue", 0x0000FF), ("brown", 0xA52A2A), ("cyan", 0x00FFFF),
        ("darkblue", 0x0000A0), ("fuchsia", 0xFF00FF), ("green", 0x008000), ("grey", 0x808080), ("gray", 0x808080),
        ("lightblue", 0xADD8E6), ("lime", 0x00FF00), ("magenta", 0xFF00FF), ("maroon", 0x800000), ("navy", 0x000080),
        ("olive", 0x808000), ("orange", 0xFFA500), ("purple", 0x800080), ("red", 0xFF0000), ("silver", 0xC0C0C0),
        ("teal", 0x008080), ("white", 0xFFFFFF), ("yellow", 0xFFFF00),
    };
}

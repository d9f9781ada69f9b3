/*
 * Parses compact JSON and writes it again with line breaks, choosing the layout value by value.
 * Write first asks Inline for a one-line form and uses it if it fits after the current indent;
 * otherwise it opens the object or array and recurses two spaces deeper, so each nested value gets
 * its own try. Inline signals "no one-line form" with null, which passes up through every
 * enclosing Inline call. All text goes into one StringBuilder, with '\n' as the line end on every
 * platform.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Lays compact JSON out for people: two-space indents, short objects (references, entries) and vectors on
/// one line, long number tables wrapped.
/// </summary>
internal static class JsonFormat
{
    const int Width = 110;

    /// <summary>
    /// The encoder is the one Name uses, so names written with these options keep their escaping
    /// through Pretty. String values are copied raw, so whatever wrote the input decides how they
    /// are escaped.
    /// </summary>
    public static readonly JsonWriterOptions compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    public static string Pretty(ReadOnlyMemory<byte> json)
    {
        // The elements read from this document's memory, so the text has to be finished before the
        // document is disposed on return.
        using var doc = JsonDocument.Parse(json);
        var sb = new StringBuilder();
        Write(doc.RootElement, sb, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void Write(JsonElement e, StringBuilder sb, int indent)
    {
        var inline = Inline(e);
        if (inline is not null && indent + inline.Length <= Width)
        {
            sb.Append(inline);
            return;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            sb.Append("{\n");
            bool first = true;
            foreach (var p in e.EnumerateObject())
            {
                if (!first) sb.Append(",\n");
                first = false;
                sb.Append(' ', indent + 2).Append(Name(p.Name)).Append(": ");
                Write(p.Value, sb, indent + 2);
            }
            sb.Append('\n').Append(' ', indent).Append('}');
            return;
        }
        // An array too long for one line.
        bool scalars = true;
        // A single nested array or object is enough to put each item on its own line instead of
        // filling lines.
        foreach (var item in e.EnumerateArray()) scalars &= IsScalar(item);
        sb.Append("[\n");
        if (scalars)
        {
            // Counts the characters on the current line, indent included, and must move with each
            // Append below or the wrapping drifts.
            int column = indent + 2;
            sb.Append(' ', column);
            bool first = true;
            foreach (var item in e.EnumerateArray())
            {
                var text = item.GetRawText();
                if (!first)
                {
                    sb.Append(',');
                    column++;
                    // The comma is already counted and the 1 is the space before the item. At
                    // column 106 a three-character number gives 110 and stays; a four-character
                    // one gives 111 and wraps.
                    if (column + text.Length + 1 > Width)
                    {
                        sb.Append('\n').Append(' ', indent + 2);
                        column = indent + 2;
                    }
                    else
                    {
                        sb.Append(' ');
                        column++;
                    }
                }
                first = false;
                sb.Append(text);
                column += text.Length;
            }
        }
        else
        {
            bool first = true;
            foreach (var item in e.EnumerateArray())
            {
                if (!first) sb.Append(",\n");
                first = false;
                sb.Append(' ', indent + 2);
                Write(item, sb, indent + 2);
            }
        }
        sb.Append('\n').Append(' ', indent).Append(']');
    }

    static bool IsScalar(JsonElement e) => e.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array);

    /// <summary>The one-line form of scalars, of flat arrays and of objects whose members are all one-liners.</summary>
    static string? Inline(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var parts = new List<string>();
                foreach (var p in e.EnumerateObject())
                {
                    // {"a":{"b":1}} returns null here, so Write breaks the outer object and then
                    // sets { "b": 1 } on the line of "a".
                    if (p.Value.ValueKind == JsonValueKind.Object) return null;
                    var v = Inline(p.Value);
                    if (v is null) return null;
                    parts.Add(Name(p.Name) + ": " + v);
                }
                return parts.Count == 0 ? "{}" : Fit("{ " + string.Join(", ", parts) + " }");
            }
            case JsonValueKind.Array:
            {
                var parts = new List<string>();
                foreach (var item in e.EnumerateArray())
                {
                    // Arrays may nest one level: [[1,2],[3,4]] becomes [[1, 2], [3, 4]], while
                    // [[[1]]] gets null.
                    if (item.ValueKind == JsonValueKind.Array && !AllScalars(item)) return null;
                    if (item.ValueKind == JsonValueKind.Object) return null;
                    var v = Inline(item);
                    if (v is null) return null;
                    parts.Add(v);
                }
                return Fit("[" + string.Join(", ", parts) + "]");
            }
            default:
                // Raw text keeps a number's spelling and a string's quotes and escapes exactly as
                // they came in.
                return e.GetRawText();
        }
    }

    static bool AllScalars(JsonElement array)
    {
        foreach (var item in array.EnumerateArray())
            if (!IsScalar(item)) return false;
        return true;
    }

    /// <summary>
    /// Knows nothing of the indent, which Write adds in its own check.
    /// </summary>
    static string? Fit(string text) => text.Length <= Width ? text : null;

    /// <summary>
    /// JsonProperty.Name comes back unescaped, so it has to be encoded again before it is quoted.
    /// </summary>
    static string Name(string name) => "\"" + JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";
}

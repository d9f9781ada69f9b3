/*
 * Turns a builder's positions, normals, uv and triangle indices into the text of one mesh asset.
 * Write sets the order of the sections and the commas between them, List lays out each vertex
 * array, and V and F format the numbers, to three decimals.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace ModelGen;

/// <summary>Writes a built mesh as an engine mesh asset (vertex data inline, with its bounds).</summary>
internal static class MeshJson
{
    public static string Write(MeshBuilder b)
    {
        var s = new StringBuilder();
        s.Append("// Written by tools/ModelGen; edit the generator, not this file.\n");
        s.Append("{\n  \"$type\": \"Engine.Mesh\",\n");
        // Starting from the opposite extremes lets the first position replace both corners.
        // Corners (0, 0, 0) and (2, 4, 0) then give centre (1, 2, 0) and size (2, 4, 0).
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var p in b.positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        s.Append("  \"bounds\": { \"center\": ").Append(V((lo + hi) * 0.5f)).Append(", \"size\": ").Append(V(hi - lo)).Append(" },\n");
        List("vertices", b.positions.Select(V), s);
        s.Append(",\n");
        List("normals", b.normals.Select(V), s);
        s.Append(",\n");
        List("uv", b.uv.Select(u => $"[{F(u.X)}, {F(u.Y)}]"), s);
        s.Append(",\n");
        s.Append("  \"triangles\": [");
        for (int i = 0; i < b.triangles.Count; i++)
        {
            // A separator goes before each index but the first, so none trails; the line breaks
            // after 24 indices, which is 8 whole triangles.
            if (i > 0) s.Append(i % 24 == 0 ? ",\n    " : ", ");
            s.Append(b.triangles[i].ToString(CultureInfo.InvariantCulture));
        }
        s.Append("]\n}\n");
        return s.ToString();
    }

    static void List(string name, IEnumerable<string> items, StringBuilder s)
    {
        s.Append("  \"").Append(name).Append("\": [");
        int i = 0;
        foreach (var item in items)
        {
            // Six items fill a line: item 6, counting from 0, is the first on the second one.
            if (i > 0) s.Append(i % 6 == 0 ? ",\n    " : ", ");
            s.Append(item);
            i++;
        }
        s.Append(']');
    }

    static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    static string F(float f)
    {
        float r = MathF.Round(f, 3);
        // Negative zero equals 0, so this replaces it with plain zero: -0.0004 rounds to -0 and is
        // written without a sign.
        if (r == 0f) r = 0f;
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }
}

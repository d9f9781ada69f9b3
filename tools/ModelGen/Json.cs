/*
 * Builds asset text by joining strings, with no serializer, so the callers' text lands in the
 * output as given. Every float passes through Num, which Templates also uses, and that keeps one
 * number format across the generated meshes, materials and templates.
 */
using System.Globalization;
using System.Text;

namespace ModelGen;

/// <summary>The engine's data-file forms of what the generator writes, with numbers rounded to keep files small.</summary>
internal static class Json
{
    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every machine; a comma would
    /// split one number into two array items. 0.12345 gives 0.1235 or 0.1234 by its float value,
    /// and 1 gives 1.
    /// </summary>
    public static string Num(float v) => MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);

    public static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    public static string Col(Color c) => $"[{Num(c.r)}, {Num(c.g)}, {Num(c.b)}, {Num(c.a)}]";

    public static string Mesh(Mesh mesh, string comment)
    {
        var s = new StringBuilder();
        // The comment must stay on one line, since a line break would end the // and leave its
        // rest as data.
        s.Append("// ").Append(comment).Append(" Written by tools/ModelGen; edit the generator, not this file.\n");
        s.Append("{\n  \"$type\": \"Engine.Mesh\",\n");
        s.Append("  \"bounds\": { \"center\": ").Append(Vec(mesh.bounds.center)).Append(", \"size\": ").Append(Vec(mesh.bounds.size)).Append(" },\n");
        s.Append("  \"vertices\": [").AppendJoin(", ", mesh.vertices.Select(Vec)).Append("],\n");
        s.Append("  \"normals\": [").AppendJoin(", ", mesh.normals.Select(Vec)).Append("],\n");
        s.Append("  \"uv\": [").AppendJoin(", ", mesh.uv.Select(u => $"[{Num(u.X)}, {Num(u.Y)}]")).Append("],\n");
        s.Append("  \"triangles\": [").AppendJoin(", ", mesh.triangles).Append("]\n}\n");
        return s.ToString();
    }

    public static string Material(string shader, Color color, string comment)
        => $"// {comment} Written by tools/ModelGen.\n{{ \"$type\": \"Engine.Material\", \"shaderKind\": \"{shader}\", \"color\": {Col(color)} }}\n";
}

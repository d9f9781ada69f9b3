using ModelGen;

// Writes the trap models (engine mesh assets) into the given folder:
//   dotnet run --project tools/ModelGen -- src/Game/Resources/Models/Traps
// Each model is one single-coloured part; the templates put the parts together and colour them.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ModelGen <output folder>");
    return 64;
}
Directory.CreateDirectory(args[0]);
foreach (var (name, builder) in Models.All())
{
    var file = Path.Combine(args[0], name + ".asset.json");
    File.WriteAllText(file, MeshJson.Write(builder));
    Console.WriteLine($"{file}: {builder.vertexCount} vertices, {builder.triangleCount} triangles");
}
return 0;

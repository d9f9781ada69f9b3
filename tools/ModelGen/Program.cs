using ModelGen;

// Writes the trap models (engine mesh assets) and the splash sprites into the game's resources folder:
//   dotnet run --project tools/ModelGen -- src/Game/Resources
// Each model is one single-coloured part; the templates put the parts together and colour them.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ModelGen <resources folder>");
    return 64;
}
var models = Path.Combine(args[0], "Models", "Traps");
Directory.CreateDirectory(models);
foreach (var (name, builder) in Models.All())
{
    var file = Path.Combine(models, name + ".asset.json");
    File.WriteAllText(file, MeshJson.Write(builder));
    Console.WriteLine($"{file}: {builder.vertexCount} vertices, {builder.triangleCount} triangles");
}
var sprites = Path.Combine(args[0], "Sprites", "Vfx");
Directory.CreateDirectory(sprites);
foreach (var (name, png) in Splashes.All())
{
    var file = Path.Combine(sprites, name + ".png");
    File.WriteAllBytes(file, png);
    Console.WriteLine($"{file}: {png.Length} bytes");
}
return 0;

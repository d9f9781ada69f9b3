using ModelGen;

// Writes the enemies' models, materials, templates and walk animation, the trap parts, the splash sprites and
// the engine's primitive meshes as mesh assets for scenes and templates, into the given resource folder:
//   dotnet run --project tools/ModelGen -- src/Game/Resources
// The output depends on nothing but this source, so it is checked in and written again after a change.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ModelGen <resource folder>");
    return 64;
}
string root = args[0];

void Write(string path, string text)
{
    var file = Path.Combine(root, path);
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllText(file, text);
    Console.WriteLine(file);
}

foreach (PrimitiveType type in Enum.GetValues<PrimitiveType>())
    Write($"Models/Primitives/{type}.asset.json", Json.Mesh(Mesh.GetPrimitive(type), $"The engine's {type.ToString().ToLowerInvariant()}, for designer data."));

foreach (var c in Creature.All())
{
    Write($"Models/Enemies/{c.name}Body.asset.json", Json.Mesh(c.Body(), $"The {c.name}'s body."));
    Write($"Models/Enemies/{c.name}Eyes.asset.json", Json.Mesh(c.Eyes(), $"The {c.name}'s eyes."));
    Write($"Models/Enemies/{c.name}Pupils.asset.json", Json.Mesh(c.Pupils(), $"The {c.name}'s pupils."));
    Write($"Materials/Enemies/{c.name}.asset.json", Json.Material("Lit", c.color, $"The {c.name}'s skin."));
    Write($"Templates/Enemies/{c.name}.prefab.json", Templates.Enemy(c));
}
Write("Models/Enemies/Foot.asset.json", Json.Mesh(Creature.Foot(), "An enemy's foot."));
Write("Materials/Enemies/Eye.asset.json", Json.Material("Lit", new Color(0.97f, 0.97f, 0.95f), "The enemies' eyes."));
Write("Materials/Enemies/Pupil.asset.json", Json.Material("Unlit", new Color(0.06f, 0.05f, 0.08f), "The enemies' pupils."));
Write("Materials/Enemies/Foot.asset.json", Json.Material("Lit", new Color(0.22f, 0.18f, 0.16f), "The enemies' feet."));
Write("Animations/EnemyWalk.asset.json", Templates.WalkClip());
Write("Animations/EnemyWalkController.asset.json", Templates.WalkController);

foreach (var (name, solid) in TrapModels.All())
    Write($"Models/Traps/{name}.asset.json", Json.Mesh(solid.ToMesh(), $"A trap part: {name}."));
foreach (var (name, png) in Splashes.All())
{
    var file = Path.Combine(root, "Sprites", "Vfx", name + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, png);
    Console.WriteLine(file);
}
return 0;

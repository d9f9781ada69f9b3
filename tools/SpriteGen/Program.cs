using SpriteGen;

// Writes the interface's sprites (RGBA PNG) into the given folder:
//   dotnet run --project tools/SpriteGen -- src/Game/Resources/Sprites
// Every picture is drawn from shapes, so the same source always writes the same bytes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SpriteGen <output folder>");
    return 64;
}
foreach (var (name, image) in Sprites.All())
{
    var file = Path.Combine(args[0], name + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, Png.Encode(image));
    Console.WriteLine($"{file}: {image.width} x {image.height}");
}
return 0;

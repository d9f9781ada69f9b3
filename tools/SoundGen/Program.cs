using SoundGen;

// Writes the game's sound clips (16-bit mono WAV) into the given folder:
//   dotnet run --project tools/SoundGen -- src/Game/Resources/Audio/Clips
// The noise is seeded, so the same source always writes the same bytes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SoundGen <output folder>");
    return 64;
}
Directory.CreateDirectory(args[0]);
foreach (var (name, samples) in Sounds.All())
{
    var file = Path.Combine(args[0], name + ".wav");
    File.WriteAllBytes(file, Wav.Encode(samples, Synth.Rate));
    Console.WriteLine($"{file}: {samples.Length / (float)Synth.Rate:0.###} s");
}
return 0;

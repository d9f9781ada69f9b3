using Engine.Desktop;
using RenderBench;

// Frames per second of the scene pass against a bare Raylib loop drawing the same meshes with the same
// shader, alternating in one run, plus managed bytes allocated per frame. Needs a display:
//   xvfb-run -a -s "-screen 0 1080x1920x24 -noreset" dotnet run -c Release --project bench/RenderBench [-- frames rounds screenshot.png]
// (-noreset: the virtual screen would otherwise reset, and refuse the next window, each time one closes.)
// The game scene with 200 and 1,000 enemies against the bare loop drawing its meshes: -- game [frames rounds]
if (!DisplayProbe.HasDisplay())
{
    Console.Error.WriteLine(DisplayProbe.NeedsDisplayMessage("RenderBench", "dotnet run -c Release --project bench/RenderBench"));
    return 69;
}
if (args.Length > 0 && args[0] == "game")
{
    GameBench.Run(args.Length > 1 ? int.Parse(args[1]) : 600, args.Length > 2 ? int.Parse(args[2]) : 3);
    return 0;
}
// The game scene with and without its interface, 200 enemies (BENCH_ENEMIES=N for another crowd), texts
// changing every frame: -- interface [frames rounds]
if (args.Length > 0 && args[0] == "interface")
{
    InterfaceBench.Run(args.Length > 1 ? int.Parse(args[1]) : 600, args.Length > 2 ? int.Parse(args[2]) : 3);
    return 0;
}
// Scene pairs: dotnet run ... -- transparent|culling [frames rounds]
if (args.Length > 0 && args[0] is "transparent" or "culling")
{
    SceneCases.Run(args[0], args.Length > 1 ? int.Parse(args[1]) : 300, args.Length > 2 ? int.Parse(args[2]) : 3);
    return 0;
}
int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
int rounds = args.Length > 1 ? int.Parse(args[1]) : 3;
string? screenshot = args.Length > 2 ? args[2] : null;
var scene = new BenchScene(capsules: 1000, particles: 200);

double engineFps = 0, bareFps = 0;
long engineBytes = 0, bareBytes = 0;
for (int round = 1; round <= rounds; round++)
{
    var e = EngineLoop.Run(scene, frames, round == rounds ? screenshot : null);
    var b = BareLoop.Run(scene, frames);
    Console.WriteLine($"round {round}: engine {e.fps,7:F1} fps ({e.bytesPerFrame} B/frame, {e.drawCalls} mesh draw calls)   bare {b.fps,7:F1} fps ({b.bytesPerFrame} B/frame)");
    engineFps += e.fps; bareFps += b.fps;
    engineBytes = Math.Max(engineBytes, e.bytesPerFrame);
    bareBytes = Math.Max(bareBytes, b.bytesPerFrame);
}
engineFps /= rounds;
bareFps /= rounds;
Console.WriteLine($"{scene.capsules} lit capsules, {scene.particles} particles, {BenchScene.Width}x{BenchScene.Height}, {frames} frames x {rounds} rounds");
Console.WriteLine($"engine scene pass: {engineFps:F1} fps, at most {engineBytes} managed bytes per frame");
Console.WriteLine($"bare Raylib loop:  {bareFps:F1} fps, at most {bareBytes} managed bytes per frame");
Console.WriteLine($"ratio engine / bare: {engineFps / bareFps:F2}");
return 0;

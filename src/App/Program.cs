using System.Diagnostics;
using System.Runtime.InteropServices;
using App;
using Engine.Desktop;
using Engine.Desktop.Rendering;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 64;
}
if (options.help)
{
    Console.WriteLine(CommandLine.helpText);
    return 0;
}

var settings = new AppSettings
{
    dataPath = options.dataDir,
#if DEBUG
    isDebugBuild = true,
#else
    isDebugBuild = false,
#endif
};
if (!options.headless && !DisplayProbe.HasDisplay())
{
    Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
    return 69;
}

// The window plays sound through the desktop device (silent where none opens); headless runs record it only.
using var audio = options.headless ? null : new Engine.Desktop.Audio.RaylibAudioDevice();
var worldOptions = new WorldOptions { settings = settings, seed = options.seed, urlOpener = new SystemUrlOpener(), audioDevice = audio };

using var world = new World(GameScenes.Create(), worldOptions);
if (options.headless) return RunHeadless(world, options);

using var host = new DesktopHost(world, new DesktopOptions { frames = options.frames, screenshotPath = options.screenshot });
using var scenePass = new ScenePass();
host.AddPass(scenePass);
if (!host.Open())
{
    Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
    return 69;
}
using var canvasPass = new Engine.Desktop.UI.CanvasRenderPass();
host.AddPass(canvasPass);
world.Start();
host.Run();
return 0;

// Without a window: real-time paced frames at 60 per second until --frames or a quit signal.
static int RunHeadless(World world, CommandLine options)
{
    if (options.screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless.");
    using var stop = new ManualResetEventSlim();
    using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
    using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
    world.Start();
    const float step = 1f / 60f;
    var clock = Stopwatch.StartNew();
    double simulated = 0;
    for (int frame = 0; !world.hasQuit; frame++)
    {
        if (stop.IsSet || (options.frames is { } max && frame >= max)) { world.Quit(); break; }
        simulated += step;
        world.Frame(step, simulated);
        if (world.hasQuit) break;
        // A fixed frame count runs as fast as it can; an open-ended run keeps real time.
        if (options.frames is null)
        {
            double ahead = simulated - clock.Elapsed.TotalSeconds;
            if (ahead > 0) stop.Wait(TimeSpan.FromSeconds(ahead)); // a signal ends the wait at once
        }
    }
    return 0;
}

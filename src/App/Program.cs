using App;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine;
using Engine.Hosting;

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
string dataFolder = settings.ResolveDataPath();
bool canSave = true;
if (DataFolderCheck.Problem(dataFolder) is { } problem)
{
    Console.Error.WriteLine(DataFolderCheck.Warning(dataFolder, problem));
    canSave = false;
}
// The console shows warnings and errors (a development build its information lines too, TRAPDEFENSE_LOG any
// level); the log file of the data folder holds every line.
var console = new ConsoleLogSink { level = ConsoleLogSink.LevelFromEnvironment() ?? (settings.isDebugBuild ? LogLevel.Info : LogLevel.Warning) };
using var logFile = canSave ? LogFile.Open(dataFolder, CommandLine.LogName) : null;
Debug.sink = logFile is null ? console : new TeeLogSink(console, logFile);

if (!options.headless && !DisplayProbe.HasDisplay())
{
    Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
    return 69;
}

// The window plays sound through the desktop device (silent where none opens); headless runs record it only.
using var audio = options.headless ? null : new Engine.Desktop.Audio.RaylibAudioDevice();
var worldOptions = new WorldOptions
{
    settings = settings,
    seed = options.seed,
    urlOpener = new SystemUrlOpener(),
    audioDevice = audio,
    beforeFirstScene = new SdkOverrides(options.eventLogUrl, options.gameServer).Apply,
};

if (options.headless)
{
    if (options.screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless.");
    using var headless = new HeadlessHost(GameScenes.Create(), worldOptions);
    int frames = headless.Run(options.frames);
    string end = canSave ? $"Ran {frames} frames headless; saves in {dataFolder}."
        : $"Ran {frames} frames headless; no saves ({dataFolder} cannot be written).";
    logFile?.Write(LogType.Log, end, null);
    Console.WriteLine(end);
    return 0;
}

using var world = new World(GameScenes.Create(), worldOptions);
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
return host.screenshotWritten ? 0 : 1;

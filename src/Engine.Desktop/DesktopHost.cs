using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopOptions
{
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    public string title { get; init; } = "Trap Defense";
    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? frames { get; init; }
    /// <summary>Written as a PNG from the last frame drawn.</summary>
    public string? screenshotPath { get; init; }
    public Color clearColor { get; init; } = new Color32(28, 36, 52, 255);
}

/// <summary>
/// Runs a world in a native window: real frame times, the mouse as the pointer, Escape as the back key,
/// minimise as pause, focus as focus, and closing the window, Ctrl+C or SIGTERM as quit.
/// </summary>
public sealed class DesktopHost : IRenderer, IDisposable
{
    readonly World _world;
    readonly DesktopOptions _options;
    readonly List<IRenderPass> _passes = new();
    readonly Stopwatch _clock = new();
    volatile bool _signalQuit;
    PosixSignalRegistration? _sigterm, _sigint;
    string? _pendingScreenshot;
    bool _minimised, _focused = true;
    int _appliedFps = int.MinValue;

    public DesktopHost(World world, DesktopOptions? options = null)
    {
        _world = world;
        _options = options ?? new DesktopOptions();
    }

    public IReadOnlyList<IRenderPass> passes => _passes;

    public void AddPass(IRenderPass pass)
    {
        _passes.Add(pass);
        _passes.Sort((a, b) => a.order.CompareTo(b.order));
    }

    /// <summary>Opens the window; false (with nothing opened) where no display is reachable.</summary>
    public bool Open()
    {
        if (!DisplayProbe.HasDisplay()) return false;
        NativeLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.width, _options.height, _options.title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit
        Screen.SetResolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _world.renderer = this;
        _sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        return true;
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // quit through the world so saves happen
        _signalQuit = true;
    }

    /// <summary>The frame loop; returns once the app has quit.</summary>
    public void Run()
    {
        _clock.Start();
        double last = 0;
        int frame = 0;
        while (!_world.hasQuit)
        {
            ApplyFrameRate();
            if (_options.frames is { } limit && frame == limit - 1 && _options.screenshotPath is not null)
                _pendingScreenshot = _options.screenshotPath;

            PollWindow();
            if (_signalQuit || Raylib.WindowShouldClose()) Application.Quit();
            PollInput();

            double now = _clock.Elapsed.TotalSeconds;
            float delta = frame == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            _world.Frame(delta, now);
            frame++;

            if (_options.frames is { } max && frame >= max) _world.Quit();
        }
    }

    void ApplyFrameRate()
    {
        int fps = QualitySettings.vSyncCount > 0 ? 0 : Application.targetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    void PollWindow()
    {
        if (Raylib.IsWindowResized()) Screen.SetResolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _world.NotifyPause(minimised);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _world.NotifyFocus(focused);
        }
    }

    void PollInput()
    {
        var input = _world.inputState;
        var mouse = Raylib.GetMousePosition();
        // The engine's screen origin is bottom-left.
        input.pointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        input.scrollDelta = new Vector2(0f, Raylib.GetMouseWheelMove());
        input.SetPointerButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        foreach (var (engineKey, rayKey) in KeyMap.pairs) input.SetKey(engineKey, Raylib.IsKeyDown(rayKey));
    }

    /// <summary>The world's render step: clear, every pass, then the screenshot if one was asked for.</summary>
    public void Render()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(_options.clearColor));
        var frame = new RenderFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int i = 0; i < _passes.Count; i++) _passes[i].Draw(frame);
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            CaptureScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG.</summary>
    public static void CaptureScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) Debug.LogError($"Could not write the screenshot {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static RColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RColor(b.r, b.g, b.b, b.a);
    }

    public void Dispose()
    {
        _sigterm?.Dispose();
        _sigint?.Dispose();
        if (_world.renderer == this) _world.renderer = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

using System.Diagnostics;
using Engine.Hosting;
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
/// minimise as pause, focus as focus, and closing the window (or losing it), Ctrl+C, SIGTERM or SIGHUP as quit.
/// </summary>
public sealed class DesktopHost : IRenderer, IDisposable
{
    readonly World _world;
    readonly DesktopOptions _options;
    readonly List<IRenderPass> _passes = new();
    readonly Stopwatch _clock = new();
    HostLoop? _loop;
    string? _pendingScreenshot;
    bool _minimised, _focused = true, _windowGone;
    int _appliedFps = int.MinValue;
    int _refreshRate;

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
        _refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        DisplayConnection.Watch(_world.Quit, RequestQuit);
        DisplayConnection.WatchWindow();
        _world.renderer = this;
        _world.clipboard = new RaylibClipboard();
        _loop = new HostLoop(_world, _options.frames); // from here on Ctrl+C, SIGTERM and SIGHUP quit through the world
        return true;
    }

    /// <summary>The frame loop; returns once the app has quit.</summary>
    public void Run()
    {
        var loop = _loop ?? throw new InvalidOperationException("Open the window before running it.");
        _clock.Start();
        double last = 0;
        while (loop.BeginFrame())
        {
            ApplyFrameRate();
            if (loop.isLastFrame && _options.screenshotPath is not null) _pendingScreenshot = _options.screenshotPath;

            double now = _clock.Elapsed.TotalSeconds;
            float delta = loop.frame == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            Frame(delta, now);
            loop.EndFrame();
        }
    }

    /// <summary>
    /// One frame of the open window on a clock the caller keeps (window tests): the window's state and its
    /// mouse and keyboard as the display reports them, then the world's frame.
    /// </summary>
    public void Frame(float deltaTime, double now)
    {
        PollWindow();
        // The window manager's close request: its close button, or any client asking the window to close.
        if (Raylib.WindowShouldClose()) RequestQuit();
        // Destroyed under the game: nothing more is drawn, and the world quits at the end of this frame.
        if (!_windowGone && DisplayConnection.WindowDestroyed())
        {
            _windowGone = true;
            Debug.LogWarning("The window is gone (destroyed by another client of the display): the game saves and quits.");
            RequestQuit();
        }
        PollInput();
        _world.Frame(deltaTime, now);
    }

    // The world quits at the end of its frame, through its quit hooks and saves.
    void RequestQuit()
    {
        if (World.current == _world && _world.isRunning && !_world.hasQuit) Application.Quit();
    }

    void ApplyFrameRate()
    {
        int fps = FramePacing.Cap(Application.targetFrameRate, QualitySettings.vSyncCount, _refreshRate);
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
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
        var input = _world.input;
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
        if (_windowGone) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(_options.clearColor));
        var frame = new RenderFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int i = 0; i < _passes.Count; i++) _passes[i].Draw(frame);
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            screenshotWritten &= CaptureScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    /// <summary>False once a screenshot the options asked for could not be written.</summary>
    public bool screenshotWritten { get; private set; } = true;

    /// <summary>Writes what has been drawn so far this frame to a PNG; false (logged as an error) when it cannot.</summary>
    public static bool CaptureScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path)) return true;
            Debug.LogError($"Could not write the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Could not write the screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return false;
    }

    public static RColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RColor(b.r, b.g, b.b, b.a);
    }

    public void Dispose()
    {
        _loop?.Dispose();
        if (_world.renderer == this) _world.renderer = null;
        DisplayConnection.StopWatchingWindow();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        DisplayConnection.Forget();
    }
}

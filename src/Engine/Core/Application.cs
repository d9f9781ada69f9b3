namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor, WindowsEditor, OSXEditor }

/// <summary>The app's identity and settings, given by the host at start.</summary>
public sealed class AppSettings
{
    public string identifier { get; init; } = "com.trapdefense.game";
    public string version { get; init; } = "1.0.0";
    public string productName { get; init; } = "TrapDefense";
    public string companyName { get; init; } = "TrapDefense";
    /// <summary>The per-user data folder; null picks the environment variable or the platform's default.</summary>
    public string? dataPath { get; init; }
    public bool isDebugBuild { get; init; } = true;

    public const string DataDirVariable = "TRAPDEFENSE_DATA_DIR";

    /// <summary>The data folder this app uses: the setting, else the environment variable, else <see cref="defaultDataPath"/>.</summary>
    public string ResolveDataPath()
    {
        if (!string.IsNullOrEmpty(dataPath)) return Path.GetFullPath(dataPath);
        var fromEnv = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Path.GetFullPath(fromEnv);
        return defaultDataPath;
    }

    /// <summary>The platform's per-user data folder for this app, used when neither the setting nor the variable names one.</summary>
    public string defaultDataPath
    {
        get
        {
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(AppContext.BaseDirectory, "userdata");
            return Path.Combine(baseDir, companyName, productName);
        }
    }
}

/// <summary>Opens links for the app; the headless host records them instead.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>Starts the desktop's URL handler directly with the URL as one argument (no shell).</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(url.AbsoluteUri);
        try { System.Diagnostics.Process.Start(info)?.Dispose(); }
        catch (Exception e) { Debug.LogWarning($"Could not open {url.AbsoluteUri}: {e.Message}"); }
    }
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> opened { get; } = new();
    public void Open(Uri url) => opened.Add(url);
}

/// <summary>The running application: identity, folders, frame pacing, quit and links.</summary>
public static class Application
{
    static World world => World.Require();

    public static string identifier => world.settings.identifier;
    public static string version => world.settings.version;
    public static string productName => world.settings.productName;
    public static string companyName => world.settings.companyName;
    public static string persistentDataPath => world.dataPath;
    /// <summary>The folder the app runs from (its packaged data sits below it).</summary>
    public static string dataPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
    public static bool isEditor => false;
    public static bool isPlaying => World.current is { isRunning: true };
    public static bool isFocused => world.hasFocus;
    public static bool isMobilePlatform => false;
    /// <summary>True when nothing draws the world (a headless run): no player sees it or can answer it.</summary>
    public static bool isBatchMode => world.renderer is null;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Frames per second the host aims for; -1 means as fast as the display allows.</summary>
    public static int targetFrameRate
    {
        get => world.targetFrameRate;
        set => world.targetFrameRate = value;
    }

    public static event Action? quitting
    {
        add => world.quitting += value;
        remove { if (World.current is { } w) w.quitting -= value; }
    }

    public static event Action<bool>? focusChanged
    {
        add => world.focusChanged += value;
        remove { if (World.current is { } w) w.focusChanged -= value; }
    }

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public static void Quit() => world.quitRequested = true;

    /// <summary>Opens an http or https link; anything else is refused with a warning.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"OpenURL refused a link that is not http or https: {url}");
            return;
        }
        world.urlOpener.Open(uri);
    }
}

public static class QualitySettings
{
    /// <summary>0: no vertical sync; 1: wait for every display refresh.</summary>
    public static int vSyncCount
    {
        get => World.Require().vSyncCount;
        set => World.Require().vSyncCount = Math.Clamp(value, 0, 4);
    }
}

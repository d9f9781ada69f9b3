namespace Engine.Desktop.UI;

/// <summary>
/// Finds the default UI face, DejaVu Sans: bundled in the packaged resources, else where systems install it.
/// Without one, texts fall back to the window library's built-in font (ASCII only).
/// </summary>
public static class FontLocator
{
    static readonly string[] s_fileNames = { "DejaVuSans.ttf" };

    static readonly string[] s_folders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "/System/Library/Fonts/Supplemental",
    };

    /// <summary>The default face's file, or null when none is installed.</summary>
    public static string? FindDefault()
    {
        var bundled = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf");
        if (File.Exists(bundled)) return bundled;

        foreach (var folder in Folders())
            foreach (var file in s_fileNames)
            {
                var path = Path.Combine(folder, file);
                if (File.Exists(path)) return path;
            }
        return null;
    }

    static IEnumerable<string> Folders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        foreach (var f in s_folders) yield return f;
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) yield return windows;
    }
}

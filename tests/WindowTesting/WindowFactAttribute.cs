using Engine.Desktop;
using Xunit;
using Xunit.Sdk;

namespace Tests.Shared;

/// <summary>
/// A test that needs a real window. Without a display it is skipped with the reason; CI counts such a skip
/// as a failure, because CI always runs under a virtual screen. While it runs (class set-up and clean-up
/// included) it holds the display for itself: see <see cref="DisplayLock"/>.
/// </summary>
[XunitTestCaseDiscoverer("Tests.Shared.WindowFactDiscoverer", "WindowTesting")]
public sealed class WindowFactAttribute : FactAttribute
{
    internal static readonly bool hasDisplay = DisplayProbe.HasDisplay();
    internal const string NoDisplay = "No display: run under a virtual screen (xvfb-run -a -s \"-screen 0 1080x1920x24\" dotnet test).";

    public WindowFactAttribute()
    {
        if (!hasDisplay) Skip = NoDisplay;
    }
}

/// <summary>A theory that needs a real window, skipped and run like <see cref="WindowFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Tests.Shared.WindowTheoryDiscoverer", "WindowTesting")]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.hasDisplay) Skip = WindowFactAttribute.NoDisplay;
    }
}

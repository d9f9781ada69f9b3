using Engine.Desktop;
using Xunit;

namespace Tests.Shared;

/// <summary>
/// A test that needs a real window. Without a display it is skipped with the reason; CI counts such a skip
/// as a failure, because CI always runs under a virtual screen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    static readonly bool s_hasDisplay = DisplayProbe.HasDisplay();

    public WindowFactAttribute()
    {
        if (!s_hasDisplay)
            Skip = "No display: run under a virtual screen (xvfb-run -a -s \"-screen 0 1080x1920x24\" dotnet test).";
    }
}

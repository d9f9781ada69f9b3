using Engine.Desktop;
using Xunit;

namespace Tests.Shared;

/// <summary>
/// A test that needs a real window. Without a display it is skipped with the reason; CI counts such a skip
/// as a failure, because CI always runs under a virtual screen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    internal static readonly bool hasDisplay = DisplayProbe.HasDisplay();
    internal const string NoDisplay = "No display: run under a virtual screen (xvfb-run -a -s \"-screen 0 1080x1920x24\" dotnet test).";

    public WindowFactAttribute()
    {
        if (!hasDisplay) Skip = NoDisplay;
    }
}

/// <summary>A theory that needs a real window, skipped like <see cref="WindowFactAttribute"/> without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.hasDisplay) Skip = WindowFactAttribute.NoDisplay;
    }
}

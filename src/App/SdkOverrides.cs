using Tavrin;

namespace App;

/// <summary>
/// The command line's replacements for the SDK settings of one run. The world applies them once it has
/// started from fresh settings and before its first scene is built, so every scene reads them.
/// </summary>
/// <param name="eventLogUrl">The event-log service for this run instead of the settings' one.</param>
/// <param name="gameServer">The game server for this run instead of the settings' one.</param>
public sealed record SdkOverrides(string? eventLogUrl, string? gameServer)
{
    public void Apply()
    {
        if (!string.IsNullOrEmpty(eventLogUrl)) TavrinConfig.CONFIG.eventLogUrl = eventLogUrl;
        if (!string.IsNullOrEmpty(gameServer)) TavrinConfig.CONFIG.serverAddress = gameServer;
    }
}

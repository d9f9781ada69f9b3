namespace Tavrin.Core.Pref;

/// <summary>The game-server client's state.</summary>
[Pref("remote_pref")]
public sealed class RemotePref : BasePref<RemotePref>
{
    public string? AccessToken { get; set; }
    public int LaunchCount { get; set; }
    public UserInfo? UserInfo { get; set; }
    public int RemoteConfigId { get; set; }
}

namespace Tavrin.Core.Pref;

/// <summary>The game-server client's state.</summary>
[Pref("remote_pref")]
public sealed class RemotePref : BasePref<RemotePref>
{
    // The record's member names are its stored form.
#pragma warning disable IDE1006
    public string? AccessToken { get; set; }
    public int LaunchCount { get; set; }
    public UserInfo? UserInfo { get; set; }
    public int RemoteConfigId { get; set; }
#pragma warning restore IDE1006
}

namespace Tavrin;

/// <summary>A player record from the game server; also kept in <see cref="Core.Pref.RemotePref"/>.</summary>
public partial class UserInfo
{
    public string? id;
    public int rank;
    public string? country;
    public Dictionary<string, string> properties = new();
}

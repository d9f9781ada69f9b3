/*
 * Asks TavrinAdsSdk.ShowAppOpen for an ad on each return from pause and, while
 * needShowAppOpenFirst is still set, once from CheckShowAppOpenFirst. The facade's own gates may
 * still refuse either request.
 */
using System.Diagnostics.CodeAnalysis;
namespace Tavrin;

/// <summary>Asks for an app-open ad whenever the app comes back from the background.</summary>
public sealed class TavrinAppOpenManager : Behaviour
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static TavrinAppOpenManager? INSTANCE;
    public static bool needShowAppOpenFirst = true;

    static TavrinAppOpenManager() => RuntimeStatics.RegisterReset(static () =>
    {
        INSTANCE = null;
        needShowAppOpenFirst = true;
    });

    protected override void Awake()
    {
        INSTANCE = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) return;
        try { TavrinAdsSdk.ShowAppOpen(null); }
        catch (Exception e) { Debug.Log(e.ToString()); }
    }

    public void CheckShowAppOpenFirst()
    {
        Debug.Log("CheckShowAppOpenFirst");
        if (!needShowAppOpenFirst) return;
        // The flag drops before the setting is read, so a start with the setting off, or with a
        // refused ad, also uses up the try.
        needShowAppOpenFirst = false;
        if (RemoteConfig.CONFIG.IsShowAppOpenFirst()) TavrinAdsSdk.ShowAppOpen(null);
    }
}

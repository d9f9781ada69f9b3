/*
 * Brings up the analytics client and then replaces RemoteConfig.CONFIG with the values it fetches.
 * Init checks dependencies; when they are available, OnDependencies raises firebaseInitialized,
 * logs the login event and starts the fetch, whose last step queues LoadRemoteConfig on
 * MainThreadDispatcher. The typed getters bypass the record and ask the client directly, with the
 * caller's default to fall back on.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Nuvaro;
using Services.Analytics;

namespace Tavrin;

/// <summary>
/// Starts analytics and the remote-configuration chain. The dependency check and the first steps of the chain
/// run on worker threads; the new record is built and published on the main thread.
/// </summary>
public static class FirebaseManager
{
    /// <summary>
    /// Raised at the end of LoadRemoteConfig, after the new record is in place and decoded; a load
    /// rejected for a bad value does not raise it.
    /// </summary>
    public static event Action? eventRemoteConfigLoaded;
    /// <summary>
    /// Written on a worker thread and read by Log on its caller's thread, hence volatile.
    /// </summary>
    public static volatile bool firebaseInitialized;
    public static Dictionary<string, object> defaultConfig = new();

    /// <summary>The chain now in flight; tests wait on it.</summary>
    internal static Task s_chain = Task.CompletedTask;

    static FirebaseManager() => RuntimeStatics.RegisterReset(static () =>
    {
        eventRemoteConfigLoaded = null;
        firebaseInitialized = false;
        defaultConfig = new Dictionary<string, object>();
        s_chain = Task.CompletedTask;
    });

    static IAnalyticsClient client => TavrinServices.analytics;

    public static void Init() => _InitFirebase();

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static void _InitFirebase()
    {
        Debug.Log("FirebaseManager Init");
        // Set up here, on the calling thread, because the chain later queues work to it from
        // worker threads.
        MainThreadDispatcher.LazyInit();
        try
        {
            s_chain = AfterDependencies(client.CheckAndFixDependenciesAsync());
        }
        catch (Exception e)
        {
            // Reached when the check fails before handing back its task; a failure inside the task
            // stays in s_chain.
            Debug.LogException(e);
        }
    }

    // The rest of the chain continues on a worker thread, as the check itself does.
    static async Task AfterDependencies(Task<DependencyStatus> check)
        => OnDependencies(await check.ConfigureAwait(ConfigureAwaitOptions.ForceYielding));

    static void OnDependencies(DependencyStatus status)
    {
        bool available = status == DependencyStatus.Available;
        Debug.Log((available ? "InitFirebase Success: " : "InitFirebase Failed: ") + status);
        if (!available)
        {
            firebaseInitialized = false;
            Debug.Log("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        firebaseInitialized = true;
        EventLogin();
        InitRemoteConfig();
    }

    public static void EventLogin() => client.LogEvent(IAnalyticsClient.EventLogin);

    public static void InitRemoteConfig()
    {
        Debug.Log("InitRemoteConfig");
        FetchDataAsync();
    }

    /// <summary>
    /// Returns before the fetch is done. s_chain completes once LoadRemoteConfig is queued, not
    /// once it has run, so a waiter must also let the main thread work through its queue.
    /// </summary>
    public static void FetchDataAsync()
    {
        Debug.Log("Firebase Fetching Data...");
        var remote = client.remoteConfig;
        var settings = remote.configSettings;
        settings.minimumFetchIntervalInMilliseconds = 1000;
        settings.fetchTimeoutInMilliseconds = 10000;
        // Each step goes on whatever the one before gave: a failed fetch still publishes what the client holds.
        s_chain = remote.SetConfigSettingsAsync(settings)
            .ContinueWith(_ => remote.SetDefaultsAsync(new Dictionary<string, object>()), TaskScheduler.Default).Unwrap()
            .ContinueWith(_ => remote.FetchAndActivateAsync(), TaskScheduler.Default).Unwrap()
            .ContinueWith(_ => MainThreadDispatcher.Enqueue(LoadRemoteConfig), TaskScheduler.Default);
    }

    public static void LoadRemoteConfig()
    {
        Debug.Log("LoadRemoteConfig");
        var remote = client.remoteConfig;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in remote.keys) values[key] = remote.GetValue(key).stringValue ?? "";
        RemoteConfig record;
        // Built in full before CONFIG is touched, so a value that does not parse leaves the old
        // record in force.
        try { record = RemoteConfig.FromValues(values); }
        catch (FormatException e)
        {
            Debug.LogWarning($"LoadRemoteConfig: a remote value does not fit its setting ({e.Message}); the current settings stay.");
            return;
        }
        RemoteConfig.CONFIG = record;
        record.DecodeData();
        Debug.Log("LoadRemoteConfig Complete: " + record.ToJson());
        eventRemoteConfigLoaded?.Invoke();
    }

    /// <summary>Sends an analytics event with "success" = 1, once analytics is ready.</summary>
    public static void Log(string key)
    {
        if (firebaseInitialized) client.LogEvent(key, new Parameter("success", 1L));
    }

    /// <summary>
    /// An empty answer gives def without a look at defaultConfig, which serves only when the client
    /// throws. With defaultConfig[key] = "x" and def = "y", an empty value gives "y" and a throwing
    /// client gives "x".
    /// </summary>
    public static string GetStringValueConfig(string key, string def)
    {
        try
        {
            string? value = client.remoteConfig.GetValue(key).stringValue;
            return string.IsNullOrEmpty(value) ? def : value;
        }
        catch (Exception e)
        {
            try { return defaultConfig.TryGetValue(key, out var d) ? Convert.ToString(d, CultureInfo.InvariantCulture) ?? def : def; }
            catch (Exception inner)
            {
                Debug.LogError(inner.Message + " (after " + e.Message + ")");
                return def;
            }
        }
    }

    public static int GetIntValueConfig(string key, int def) => Read(key, def, static v => (int)v.longValue);
    public static bool GetBoolValueConfig(string key, bool def) => Read(key, def, static v => v.booleanValue);
    public static float GetFloatValueConfig(string key, float def) => Read(key, def, static v => (float)v.doubleValue);

    /// <summary>
    /// def comes back only when the lookup or the conversion throws, and defaultConfig is not
    /// consulted; a key the client answers with 0 or false yields that, not def.
    /// </summary>
    static T Read<T>(string key, T def, Func<ConfigValue, T> convert)
    {
        try { return convert(client.remoteConfig.GetValue(key)); }
        catch (Exception) { return def; }
    }
}

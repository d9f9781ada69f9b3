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
    public static event Action? eventRemoteConfigLoaded;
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

    static IAnalyticsClient Client => TavrinServices.analytics;

    public static void Init() => _InitFirebase();

    public static void _InitFirebase()
    {
        Debug.Log("FirebaseManager Init");
        MainThreadDispatcher.LazyInit();
        try
        {
            s_chain = Client.CheckAndFixDependenciesAsync().ContinueWith(t => OnDependencies(t.Result), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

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

    public static void EventLogin() => Client.LogEvent(IAnalyticsClient.EventLogin);

    public static void InitRemoteConfig()
    {
        Debug.Log("InitRemoteConfig");
        FetchDataAsync();
    }

    public static void FetchDataAsync()
    {
        Debug.Log("Firebase Fetching Data...");
        var remote = Client.remoteConfig;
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
        var remote = Client.remoteConfig;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in remote.Keys) values[key] = remote.GetValue(key).StringValue ?? "";
        RemoteConfig record;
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
        if (firebaseInitialized) Client.LogEvent(key, new Parameter("success", 1L));
    }

    public static string GetStringValueConfig(string key, string def)
    {
        try
        {
            string? value = Client.remoteConfig.GetValue(key).StringValue;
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

    public static int GetIntValueConfig(string key, int def) => Read(key, def, static v => (int)v.LongValue);
    public static bool GetBoolValueConfig(string key, bool def) => Read(key, def, static v => v.BooleanValue);
    public static float GetFloatValueConfig(string key, float def) => Read(key, def, static v => (float)v.DoubleValue);

    static T Read<T>(string key, T def, Func<ConfigValue, T> convert)
    {
        try { return convert(Client.remoteConfig.GetValue(key)); }
        catch (Exception) { return def; }
    }
}

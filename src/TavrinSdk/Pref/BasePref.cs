using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tavrin.Core.Pref;

/// <summary>
/// A small typed record kept in the engine preferences as encrypted JSON under an encrypted key. One record
/// per type is loaded on first use and cached; changes reach storage through <see cref="Save"/>.
/// </summary>
public abstract class BasePref<T> where T : BasePref<T>, new()
{
    internal static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    static string? s_prefName;
    static bool s_prefNameKnown;
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static T? mInstance;

    // The key depends on the installation's cipher key, so every world works it out again.
    static BasePref() => RuntimeStatics.RegisterReset(static () =>
    {
        s_prefName = null;
        s_prefNameKnown = false;
        mInstance = null;
    });

    /// <summary>The encrypted form of the type's own <see cref="PrefAttribute"/> name; null without one.</summary>
    public static string? prefName
    {
        get
        {
            if (s_prefNameKnown) return s_prefName;
            var attribute = typeof(T).GetCustomAttribute<PrefAttribute>(inherit: false);
            s_prefName = attribute is null ? null : EncryptUtils.Encrypt(attribute.Name);
            s_prefNameKnown = true;
            return s_prefName;
        }
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static T Instance => mInstance ?? Load();

    /// <summary>Runs on a record made because nothing was stored.</summary>
    public virtual void Init() { }

    /// <summary>Writes the cached record of this type and flushes the preferences.</summary>
    public void Save()
    {
        if (mInstance is null) return;
        Prefs.SetString(RequireKey(), EncryptUtils.Encrypt(JsonSerializer.Serialize(mInstance, s_json)));
        Prefs.Save();
    }

    static T Load()
    {
        string key = RequireKey();
        string stored = Prefs.GetString(key, "");
        T? record = EncryptUtils.IsNullOrEmpty(stored) ? null : Read(key, stored);
        if (record is not null) return mInstance = record;
        mInstance = new T();
        mInstance.Init();
        return mInstance;
    }

    // A damaged entry is kept aside under its own key and the record starts afresh, so one bad write does not
    // lock the record for good.
    static T? Read(string key, string stored)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(EncryptUtils.Decrypt(stored), s_json) ?? throw new JsonException("the record is null");
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or ArgumentException)
        {
            string asideKey = $"{key}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            Prefs.SetString(asideKey, stored);
            Prefs.DeleteKey(key);
            Debug.LogWarning($"{typeof(T).Name}: the stored record could not be read ({e.Message}); kept as '{asideKey}' and a new one started.");
            return null;
        }
    }

    static string RequireKey()
        => prefName ?? throw new InvalidOperationException($"{typeof(T).FullName} has no Pref attribute, so it cannot be loaded or saved.");
}

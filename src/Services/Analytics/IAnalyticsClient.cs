namespace Services.Analytics;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>One typed event parameter: a 64-bit integer, a double or a text.</summary>
public readonly record struct Parameter(string name, object value)
{
    public Parameter(string name, long value) : this(name, (object)value) { }
    public Parameter(string name, double value) : this(name, (object)value) { }
    public Parameter(string name, string value) : this(name, (object)value) { }
}

/// <summary>The analytics client with its remote configuration.</summary>
public interface IAnalyticsClient
{
    public const string EventLogin = "login";

    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    IRemoteConfig remoteConfig { get; }
    void LogEvent(string name);
    void LogEvent(string name, params Parameter[] parameters);
}

public sealed class ConfigSettings
{
    public ulong minimumFetchIntervalInMilliseconds { get; set; } = 12 * 3600 * 1000;
    public ulong fetchTimeoutInMilliseconds { get; set; } = 30_000;
}

/// <summary>One remote value, held as text and converted on reading.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? text) => stringValue = text;

    public string? stringValue { get; }

    /// <summary>Raises <see cref="FormatException"/> when the text is not an integer.</summary>
    public long longValue => long.Parse(Require(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);

    public double doubleValue => double.Parse(Require(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);

    public bool booleanValue => bool.Parse(Require());

    string Require() => stringValue ?? throw new FormatException("The remote value is missing.");
}

public interface IRemoteConfig
{
    ConfigSettings configSettings { get; }
    Task SetConfigSettingsAsync(ConfigSettings settings);
    Task SetDefaultsAsync(IDictionary<string, object> defaults);
    /// <summary>True when fresh values were fetched and made active.</summary>
    Task<bool> FetchAndActivateAsync();
    IEnumerable<string> keys { get; }
    ConfigValue GetValue(string key);
}

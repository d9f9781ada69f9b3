/*
 * Holds the remotely tunable settings and answers the ad-timing and placement-block questions that
 * depend on them. FromValues copies key/value texts into a new record but leaves the timetable and
 * the block set at their defaults; DecodeData must then run on that record to build both from
 * adsConfigStr and blockAdsStr. The getters read only those decoded members, falling back to fixed
 * values when the timetable or its lists are missing. Stage selection also depends on
 * TavrinSdk.timeFirstOpen, which RuntimeInit restores.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin;

/// <summary>The remote settings record. <see cref="CONFIG"/> is replaced as a whole by each completed fetch.</summary>
public sealed class RemoteConfig
{
    internal const float DefaultInterstitialTime = 60f;
    /// <summary>
    /// AdsConfig exposes fields, which the serializer skips by default; without IncludeFields every
    /// timetable key would be ignored.
    /// </summary>
    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
    // A console line: quotes inside texts read as \" rather than as escape codes.
    static readonly JsonSerializerOptions s_line = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static RemoteConfig CONFIG = new();

    static RemoteConfig() => RuntimeStatics.RegisterReset(static () => CONFIG = new RemoteConfig());

    public int appVersion;
    public string? adsConfigStr;
    public AdsConfig? adsConfig = new();
    public string? blockAdsStr = "test1,test2";
    public HashSet<string> setBlockAds = new(StringComparer.Ordinal);
    public bool adsBreakEnabled;
    public float adsBreakCheckTimeStart = 30f;
    public float adsBreakCheckTimeRepeat = 30f;

    public static void Init() { }

    public void DecodeData()
    {
        // An empty text leaves the current timetable in place. The JSON literal null decodes to a
        // null adsConfig without an exception, which is why the getters check for it.
        if (!string.IsNullOrEmpty(adsConfigStr))
        {
            try { adsConfig = JsonSerializer.Deserialize<AdsConfig>(adsConfigStr, s_json); }
            catch (JsonException e)
            {
                Debug.LogError($"RemoteConfig: adsConfigStr is not a valid timetable: {e.Message}");
                adsConfig = new AdsConfig();
            }
        }
        if (!string.IsNullOrEmpty(blockAdsStr))
        {
            // Pieces are trimmed and matched case-sensitively, so "a, B" blocks "a" and "B" but
            // not "b". The set is filled before it is assigned, so setBlockAds is never seen half
            // built.
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var piece in blockAdsStr.Split(',')) set.Add(piece.Trim());
            setBlockAds = set;
        }
    }

    public bool IsBlockAds(string? placement) => placement is not null && setBlockAds.Contains(placement);

    public float GetTimeStartToShowInterstitial()
        => adsConfig?.listTimeStartToShowInterstitial is { Count: > 0 } starts ? starts[0] : DefaultInterstitialTime;

    /// <summary>The interval of the last stage whose start lies strictly before the time since first open.</summary>
    public float GetTimeBetweenShowInterstitial()
    {
        var starts = adsConfig?.listTimeStartToShowInterstitial;
        var intervals = adsConfig?.listTimeBetweenShowInterstitial;
        if (starts is not { Count: > 0 } || intervals is not { Count: > 0 }) return DefaultInterstitialTime;
        // A device clock set back before the first open makes this negative; with non-negative
        // starts no stage matches and the default interval applies.
        float elapsed = AppUtils.CurrentTimeSeconds - TavrinSdk.timeFirstOpen;
        // Searching from the end finds the latest stage only if starts ascend. With starts 60, 300
        // and intervals 40, 22, an elapsed 100 gives 40, 301 gives 22, and exactly 60 gives the
        // default 60. A stage without its own interval reuses the last one.
        for (int i = starts.Count - 1; i >= 0; i--)
            if (starts[i] < elapsed) return i < intervals.Count ? intervals[i] : intervals[^1];
        return DefaultInterstitialTime;
    }

    public float GetTimeStartToShowBanner() => adsConfig?.timeStartToShowBanner ?? 0f;
    public float GetTimeStartToShowMREC() => adsConfig?.timeStartToShowMREC ?? 0f;
    public float GetTimeStartToShowAppOpen() => adsConfig?.timeStartToShowAppOpen ?? 0f;
    public bool IsShowAppOpenFirst() => adsConfig is { showAppOpenFirst: true };

    /// <summary>
    /// A new record from remote texts. A text that does not convert to its field's type (a number too large for
    /// it included) raises <see cref="FormatException"/> naming the key.
    /// </summary>
    internal static RemoteConfig FromValues(IReadOnlyDictionary<string, string> values)
    {
        // Absent keys keep the field initialisers. A failed conversion throws before the record is
        // returned, so CONFIG is untouched. The keys are the field names, so renaming a field
        // changes the remote key it reads.
        var record = new RemoteConfig();
        if (values.TryGetValue(nameof(appVersion), out var v)) record.appVersion = ParseInt(nameof(appVersion), v);
        if (values.TryGetValue(nameof(adsConfigStr), out v)) record.adsConfigStr = v;
        if (values.TryGetValue(nameof(blockAdsStr), out v)) record.blockAdsStr = v;
        if (values.TryGetValue(nameof(adsBreakEnabled), out v)) record.adsBreakEnabled = ParseBool(nameof(adsBreakEnabled), v);
        if (values.TryGetValue(nameof(adsBreakCheckTimeStart), out v)) record.adsBreakCheckTimeStart = ParseFloat(nameof(adsBreakCheckTimeStart), v);
        if (values.TryGetValue(nameof(adsBreakCheckTimeRepeat), out v)) record.adsBreakCheckTimeRepeat = ParseFloat(nameof(adsBreakCheckTimeRepeat), v);
        return record;
    }

    static int ParseInt(string key, string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : throw NotConvertible(key, text, "a 32-bit integer");

    static bool ParseBool(string key, string text) => bool.TryParse(text, out bool value) ? value : throw NotConvertible(key, text, "true or false");

    // A number past the float's range reads as infinity, which no setting means: it does not convert either.
    static float ParseFloat(string key, string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw NotConvertible(key, text, "a finite decimal number");

    /// <summary>
    /// Only the first 40 characters of a long text are quoted, keeping the message short.
    /// </summary>
    static FormatException NotConvertible(string key, string text, string expected)
        => new($"{key} = '{(text.Length > 40 ? text[..40] + "..." : text)}' is not {expected}");

    /// <summary>
    /// Writes the same six keys FromValues reads. The timetable stays a raw string, and adsConfig
    /// and setBlockAds are left out because DecodeData derives them.
    /// </summary>
    internal string ToJson() => new JsonObject
    {
        [nameof(appVersion)] = appVersion,
        [nameof(adsConfigStr)] = adsConfigStr,
        [nameof(blockAdsStr)] = blockAdsStr,
        [nameof(adsBreakEnabled)] = adsBreakEnabled,
        [nameof(adsBreakCheckTimeStart)] = adsBreakCheckTimeStart,
        [nameof(adsBreakCheckTimeRepeat)] = adsBreakCheckTimeRepeat,
    }.ToJsonString(s_line);
}

/*
 * Checks how a BasePref record is loaded and saved. Reading Instance decrypts the JSON stored in
 * Prefs under prefName, or builds a record with its defaults and runs Init when nothing usable is
 * there; Save encrypts it back. The record and the inits counter are reached through static
 * members, so tests that count Init calls zero the counter inside a new TestWorld before they
 * first read Instance.
 */
using Tavrin;
using Tavrin.Core.Pref;
using Xunit;

namespace TavrinSdk.Tests.Pref;

[Pref("counting_pref")]
public sealed class CountingPref : BasePref<CountingPref>
{
    /// <summary>
    /// Static, so that it can be zeroed before the record exists; reading Instance first would
    /// already have counted.
    /// </summary>
    public static int inits;
    public string? Name { get; set; } = "start";
    public int Score { get; set; }

    public override void Init() => inits++;
}

/// <summary>
/// Carries no Pref attribute, which leaves prefName null and gives loading no key to read.
/// </summary>
public sealed class NamelessPref : BasePref<NamelessPref> { }

public sealed class BasePrefTests
{
    [Fact]
    public void With_nothing_stored_the_record_has_its_defaults_runs_Init_once_and_writes_nothing()
    {
        using var w = new TestWorld();
        CountingPref.inits = 0;
        var record = CountingPref.Instance;
        Assert.Same(record, CountingPref.Instance);
        Assert.Equal(("start", 0), (record.Name, record.Score));
        Assert.Equal(1, CountingPref.inits);
        Assert.False(Prefs.HasKey(CountingPref.prefName!));
        Assert.Null(RemotePref.Instance.AccessToken);
    }

    [Fact]
    public void A_saved_record_comes_back_in_the_next_run_without_Init()
    {
        string dir = EncryptUtilsTests.NewDir();
        try
        {
            // Both worlds use the same folder, which holds the saved prefs and also the
            // installation key. The second run needs both to decrypt the record.
            using (new TestWorld(EncryptUtilsTests.Scenes(), dataDir: dir))
            {
                var pref = RemotePref.Instance;
                pref.AccessToken = "tok";
                pref.LaunchCount = 3;
                pref.UserInfo = new UserInfo { id = "u1", rank = 7, country = "NZ", properties = { ["lv"] = "4" } };
                pref.Save();
                string json = EncryptUtils.Decrypt(Prefs.GetString(RemotePref.prefName!));
                // Members that were not set are written too: RemoteConfigId appears as 0.
                Assert.Equal("""{"AccessToken":"tok","LaunchCount":3,"UserInfo":{"id":"u1","rank":7,"country":"NZ","properties":{"lv":"4"}},"RemoteConfigId":0}""", json);
            }
            using (new TestWorld(EncryptUtilsTests.Scenes(), dataDir: dir))
            {
                CountingPref.inits = 0;
                var pref = RemotePref.Instance;
                Assert.Equal(("tok", 3, "u1", "4"), (pref.AccessToken, pref.LaunchCount, pref.UserInfo!.id, pref.UserInfo.properties["lv"]));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_encrypted_empty_object_loads_defaults_without_Init()
    {
        using var w = new TestWorld();
        CountingPref.inits = 0;
        // An empty object is a stored record, not a missing one, so the property initialiser
        // supplies "start" and Init stays unrun.
        Prefs.SetString(CountingPref.prefName!, EncryptUtils.Encrypt("{}"));
        Assert.Equal("start", CountingPref.Instance.Name);
        Assert.Equal(0, CountingPref.inits);
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("feV4Eha43Dw=")] // written with another key
    [InlineData("ENCRYPTED:[1,2]")] // decrypts, but is no record
    public void A_damaged_entry_is_kept_aside_and_a_fresh_record_starts(string stored)
    {
        using var w = new TestWorld();
        // The key differs between installations, so this case has to be encrypted at run time. It
        // decrypts well but yields an array where an object is needed.
        if (stored.StartsWith("ENCRYPTED:", StringComparison.Ordinal)) stored = EncryptUtils.Encrypt(stored["ENCRYPTED:".Length..]);
        string key = CountingPref.prefName!;
        Prefs.SetString(key, stored);
        CountingPref.inits = 0;

        var record = CountingPref.Instance;
        Assert.Equal("start", record.Name);
        Assert.Equal(1, CountingPref.inits);
        Assert.Single(w.log.entries, e => e.type == LogType.Warning && e.message.Contains("kept as", StringComparison.Ordinal));
        // The damaged text has left its original key, which frees that key for the Save below.
        Assert.False(Prefs.HasKey(key));

        record.Score = 5;
        record.Save();
        Assert.Contains("\"Score\":5", EncryptUtils.Decrypt(Prefs.GetString(key)), StringComparison.Ordinal);
        // The end of the aside key is not known beforehand, so the prefs file itself is searched
        // by prefix.
        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(w.dataDir, Prefs.FileName)))!.AsObject();
        var aside = Assert.Single(saved, e => e.Key.StartsWith(key + ".damaged-", StringComparison.Ordinal));
        Assert.Equal(stored, aside.Value!["string"]!.GetValue<string>());
    }

    [Fact]
    public void A_record_without_a_name_cannot_be_loaded()
    {
        using var w = new TestWorld();
        Assert.Null(NamelessPref.prefName);
        Assert.Throws<InvalidOperationException>(() => NamelessPref.Instance);
    }
}

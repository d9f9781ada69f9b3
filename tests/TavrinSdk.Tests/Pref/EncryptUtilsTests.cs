/*
 * Checks the text cipher in EncryptUtils and where its key comes from. The cipher tests set
 * EncryptUtils.Key themselves and compare texts both ways. The key tests leave it unset, or set
 * the configuration, and read Key inside a TestWorld on a chosen data folder, where a new world on
 * the same folder stands for another run of the game. Key is static and is looked up against the
 * current world's folder, so each test opens its world before touching it.
 */
using System.Security.Cryptography;
using Tavrin.Core.Pref;
using Xunit;

namespace TavrinSdk.Tests.Pref;

public sealed class EncryptUtilsTests
{
    /// <summary>
    /// The expected texts below were made with this key, so changing it means making them again.
    /// </summary>
    const string Key = "Qm7vTr2xKc9WbL4nZs8J";

    // Expected texts made by a separate implementation of two-key Triple-DES (ECB, PKCS #7) keyed by MD5(Key).
    [Theory]
    [InlineData("remote_pref", "7Zne+HMK1SyPLXxkKtgVRQ==")]
    [InlineData("", "feV4Eha43Dw=")]
    [InlineData("{}", "0ymv9zGNt8o=")]
    public void Known_texts_encrypt_to_the_reference_cipher_and_back(string plain, string cipher)
    {
        // Padding always adds at least one byte: the empty text fills one 8-byte block (12 base64
        // characters), and the 11 bytes of "remote_pref" fill two (24).
        using var w = new TestWorld();
        EncryptUtils.Key = Key;
        Assert.Equal(cipher, EncryptUtils.Encrypt(plain));
        // The second call must give the same text, so nothing random is mixed in and no state is
        // carried over from the first.
        Assert.Equal(cipher, EncryptUtils.Encrypt(plain));
        Assert.Equal(plain, EncryptUtils.Decrypt(cipher));
    }

    /// <summary>
    /// "abcdefgh" is 8 bytes, and its padding takes a whole further block: 16 bytes, 24 base64
    /// characters. "é and 日本" is 2 + 5 + 6 = 13 bytes in UTF-8, also 16 when padded. As UTF-16 both
    /// would need 24 bytes, 32 characters.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", 24)]
    [InlineData("é and 日本", 24)]
    public void Block_count_follows_the_utf8_length(string plain, int base64Length)
    {
        using var w = new TestWorld();
        EncryptUtils.Key = Key;
        string cipher = EncryptUtils.Encrypt(plain);
        Assert.Equal(base64Length, cipher.Length);
        Assert.Equal(plain, EncryptUtils.Decrypt(cipher));
    }

    [Fact]
    public void Bad_input_raises_to_the_caller()
    {
        using var w = new TestWorld();
        EncryptUtils.Key = Key;
        string other = EncryptUtils.Encrypt("written with another key");
        EncryptUtils.Key = "AnotherKey0123456789";
        Assert.Throws<FormatException>(() => EncryptUtils.Decrypt("not base64!"));
        Assert.ThrowsAny<CryptographicException>(() => EncryptUtils.Decrypt("AAECAwQ=")); // 5 bytes: no whole block
        // The wrong key nearly always ends in a padding error, but the last bytes can by chance
        // look like valid padding. Both outcomes pass, as long as the plain text does not come
        // back.
        Assert.NotEqual("written with another key", Record.Exception(() => EncryptUtils.Decrypt(other)) is null ? EncryptUtils.Decrypt(other) : null);
        Assert.Throws<ArgumentNullException>(() => EncryptUtils.Encrypt(null!));
    }

    [Fact]
    public void Without_a_configured_key_each_installation_makes_its_own_and_keeps_it_private()
    {
        string dirA = NewDir(), dirB = NewDir();
        try
        {
            string keyA;
            // Each world is closed at the end of its line, so the next one has to get the key from
            // its folder and not from the run before.
            using (new TestWorld(Scenes(), dataDir: dirA)) keyA = EncryptUtils.Key;
            using (new TestWorld(Scenes(), dataDir: dirA)) Assert.Equal(keyA, EncryptUtils.Key);
            using (new TestWorld(Scenes(), dataDir: dirB)) Assert.NotEqual(keyA, EncryptUtils.Key);

            Assert.Matches("^[A-Za-z0-9]{20}$", keyA);
            string file = Path.Combine(dirA, InstallationKey.FileName);
            // File.GetUnixFileMode is not supported on Windows, so the check for owner-only access
            // runs elsewhere.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        finally
        {
            Directory.Delete(dirA, true);
            Directory.Delete(dirB, true);
        }
    }

    [Fact]
    public void A_configured_key_wins_over_the_installation_key()
    {
        using var w = new TestWorld();
        Tavrin.TavrinConfig.CONFIG.cipherKey = Key;
        Assert.Equal(Key, EncryptUtils.Key);
        // Key has been read by now, so the missing file shows that an installation key is not even
        // made when one is configured.
        Assert.False(File.Exists(Path.Combine(w.dataDir, InstallationKey.FileName)));
    }

    [Fact]
    public void A_damaged_key_file_is_kept_aside_and_replaced()
    {
        using var w = new TestWorld();
        // File.WriteAllText does not create missing folders.
        Directory.CreateDirectory(w.dataDir);
        File.WriteAllText(Path.Combine(w.dataDir, InstallationKey.FileName), "short");
        // Reading Key is what finds the damage: five characters do not fit the form of 20 letters
        // and digits. The search for the copy kept aside must therefore come after it.
        Assert.Matches("^[A-Za-z0-9]{20}$", EncryptUtils.Key);
        Assert.Single(Directory.GetFiles(w.dataDir, InstallationKey.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_gives_a_key_for_the_run()
    {
        string parent = NewDir();
        Directory.CreateDirectory(parent);
        // An ordinary file in the middle of the path stops the data folder from being created on
        // any system and for any user, which access rights would not.
        File.WriteAllText(Path.Combine(parent, "file"), "");
        using var w = new TestWorld(Scenes(), dataDir: Path.Combine(parent, "file", "saves"));
        Assert.Matches("^[A-Za-z0-9]{20}$", EncryptUtils.Key);
        Directory.Delete(parent, true);
    }

    [Fact]
    public void A_folder_at_the_key_file_is_said_each_run_and_the_record_and_its_launch_count_carry_on_under_one_name()
    {
        string dir = NewDir();
        // A folder with the key file's name means the key can be neither read from nor written to
        // that path.
        Directory.CreateDirectory(Path.Combine(dir, InstallationKey.FileName));
        try
        {
            for (int run = 1; run <= 3; run++)
            {
                using var w = new TestWorld(Scenes(), dataDir: dir);
                Assert.Matches("^[A-Za-z0-9]{20}$", EncryptUtils.Key);
                // Exactly one warning per run, although the key is needed again for the record.
                Assert.Single(w.log.entries, e => e.type == LogType.Warning && e.message.Contains(Path.Combine(dir, InstallationKey.FileName) + " is a folder", StringComparison.Ordinal));
                // Runs 1, 2 and 3 must find 0, 1 and 2. A key that changed from run to run would
                // lose the record, and the count would start from 0 again.
                Assert.Equal(run - 1, RemotePref.Instance.LaunchCount);
                RemotePref.Instance.LaunchCount++;
                RemotePref.Instance.Save();
            }
            // One record in the preferences, not one left behind per run.
            var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir, Prefs.FileName)))!.AsObject();
            Assert.Single(prefs);
            // The folder in the way is left in place, not replaced by a key file.
            Assert.True(Directory.Exists(Path.Combine(dir, InstallationKey.FileName)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Gives only a fresh path; a test that needs the folder to exist beforehand creates it itself.
    /// </summary>
    internal static string NewDir() => Path.Combine(Path.GetTempPath(), "tavrin-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// One scene that does nothing, for the TestWorld constructor that also takes a data folder.
    /// </summary>
    internal static Engine.SceneManagement.SceneList Scenes() => new Engine.SceneManagement.SceneList().Add("Test", _ => { });
}

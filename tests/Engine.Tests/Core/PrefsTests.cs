/*
 * Exercises Prefs from its set and get calls down to the saved file, including failed writes and
 * damaged content. Tests that look at one run use TestWorld, whose data folder goes when the world
 * is disposed. Tests whose values must outlive a world call RunWorld several times on a folder of
 * their own and delete it in a finally block. AtomicFile.s_beforeRename is static, so a test that
 * makes it throw has to set it back to null, or later saves would fail too.
 */
using Xunit;

namespace Engine.Tests.Core;

public class PrefsTests
{
    static string PrefsFile(TestWorld w) => Path.Combine(w.dataDir, Prefs.FileName);

    [Fact]
    public void ValuesKeepTheirTypeAndReachTheFileOnSavePauseAndQuit()
    {
        using (var world = new TestWorld(_ => { }))
        {
            Prefs.SetInt("count", 3);
            Prefs.SetFloat("volume", 0.25f);
            Prefs.SetString("name", "é-ü");
            Assert.Equal(0, Prefs.GetInt("volume")); // a float key is not an int
            // Setting a value changes memory only; the file first appears when the pause below
            // saves it.
            Assert.False(File.Exists(PrefsFile(world)));
            world.host.Pause(true);
            Assert.True(File.Exists(PrefsFile(world)));
            Prefs.DeleteKey("count");
            world.host.Quit();
        }
        // The data folder was removed with the world above, so check a second world on a kept folder.
        string dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        try
        {
            RunWorld(dir, () => { Prefs.SetInt("count", 7); Prefs.SetString("s", "x"); Application.Quit(); });
            // The second run proves that quitting saved the values, then deletes them and saves;
            // the third proves that the deletion reached the disk.
            RunWorld(dir, () =>
            {
                Assert.Equal(7, Prefs.GetInt("count"));
                Assert.True(Prefs.HasKey("s"));
                Prefs.DeleteAll();
                Prefs.Save();
            });
            RunWorld(dir, () => Assert.False(Prefs.HasKey("count")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Starts a host on the given folder, runs the body, steps one frame and disposes the host, so
    /// successive calls act like separate launches that share saved data.
    /// </summary>
    static void RunWorld(string dir, Action body)
    {
        using var host = new Engine.Hosting.HeadlessHost(new Engine.SceneManagement.SceneList().Add("T", _ => { }),
            new WorldOptions { seed = 1, settings = new AppSettings { dataPath = dir } });
        host.Start();
        body();
        host.Step(0.02f);
    }

    [Fact]
    public void AWriteThatFailsBeforeTheRenameLeavesThePreviousFileIntact()
    {
        using var world = new TestWorld(_ => { });
        Prefs.SetInt("level", 1);
        Prefs.Save();
        string before = File.ReadAllText(PrefsFile(world));

        Prefs.SetInt("level", 2);
        AtomicFile.s_beforeRename = _ => throw new IOException("disk pulled");
        // There is no catch, so Save itself has to absorb the IOException and log it; if it
        // escaped, the test would fail here.
        try { Prefs.Save(); }
        finally { AtomicFile.s_beforeRename = null; }

        Assert.Equal(before, File.ReadAllText(PrefsFile(world)));
        Assert.False(File.Exists(PrefsFile(world) + ".tmp"));
        Assert.True(world.log.Contains("could not be saved"));
        Prefs.Save(); // still dirty, so the next save writes it
        Assert.Contains("2", File.ReadAllText(PrefsFile(world)));
    }

    /// <summary>
    /// Each row breaks a different rule: text that is not JSON, a root that is not an object, an
    /// entry that is not an object, an unknown type name, a null value, and a key given twice.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"colour\": 5}}")]
    [InlineData("{\"k\": {\"int\": null}}")]
    [InlineData("{\"k\": {\"int\": 1}, \"k\": {\"int\": 2}}")]
    public void ADamagedFileIsSetAsideLoggedAndReplacedByDefaults(string content)
    {
        using var world = new TestWorld(_ => { }, seed: 1);
        Directory.CreateDirectory(world.dataDir);
        // The content must be in place before the first Prefs call, because the GetInt below is
        // what has to meet the damage and fall back to 9.
        File.WriteAllText(PrefsFile(world), content);

        Assert.Equal(9, Prefs.GetInt("k", 9));
        var aside = Directory.GetFiles(world.dataDir, Prefs.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(world.log.Contains("damaged"));
    }

    [Fact]
    public void EveryFloatIsWrittenAndReadBackAndNeverStopsASaveOrTheQuit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        // NaN and the infinities have no JSON number form, the next two sit at the edges of the
        // float range, and 0.1 has no exact binary value.
        float[] floats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.Epsilon, 0.1f };
        try
        {
            Directory.CreateDirectory(dir);
            // Too large for a float: it reads as the infinity it rounds to, and saves as one.
            File.WriteAllText(Path.Combine(dir, Prefs.FileName), "{\"big\": {\"float\": 1e39}}");
            RunWorld(dir, () =>
            {
                Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("big"));
                for (int i = 0; i < floats.Length; i++) Prefs.SetFloat($"f{i}", floats[i]);
                Application.Quit();
            });
            RunWorld(dir, () =>
            {
                // Assert.Equal counts NaN as equal to NaN, which the == operator would not, so the
                // first entry can be compared like the others.
                for (int i = 0; i < floats.Length; i++) Assert.Equal(floats[i], Prefs.GetFloat($"f{i}"));
                Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("big"));
            });
            // A file set aside as damaged would show up here, so neither the oversized number nor
            // the special values may be treated as damage.
            Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AFailedSaveAtQuitIsLoggedAndTheQuitStillTearsTheScenesDown()
    {
        var destroyed = false;
        using var world = new TestWorld(_ => new GameObject("probe").AddComponent<OnDestroyProbe>().onDestroy = () => destroyed = true);
        Prefs.SetInt("level", 3);
        // This is not an IOException, so the quit has to survive failures of other kinds than disk
        // errors.
        AtomicFile.s_beforeRename = _ => throw new InvalidOperationException("the writer broke");
        try { world.host.Quit(); }
        finally { AtomicFile.s_beforeRename = null; }

        Assert.True(destroyed);
        Assert.True(world.log.Contains("could not be saved"));
        // The failed save loses nothing in memory: the value can still be read after the quit.
        Assert.Equal(3, Prefs.GetInt("level"));
    }

    sealed class OnDestroyProbe : Behaviour
    {
        /// <summary>
        /// Assigned only after AddComponent returns, so it may be null and is invoked with a null
        /// check.
        /// </summary>
        public Action? onDestroy;
        protected override void OnDestroy() => onDestroy?.Invoke();
    }
}

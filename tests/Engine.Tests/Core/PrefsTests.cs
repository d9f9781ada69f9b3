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
        try { Prefs.Save(); }
        finally { AtomicFile.s_beforeRename = null; }

        Assert.Equal(before, File.ReadAllText(PrefsFile(world)));
        Assert.False(File.Exists(PrefsFile(world) + ".tmp"));
        Assert.True(world.log.Contains("could not be saved"));
        Prefs.Save(); // still dirty, so the next save writes it
        Assert.Contains("2", File.ReadAllText(PrefsFile(world)));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"colour\": 5}}")]
    public void ADamagedFileIsSetAsideLoggedAndReplacedByDefaults(string content)
    {
        using var world = new TestWorld(_ => { }, seed: 1);
        Directory.CreateDirectory(world.dataDir);
        File.WriteAllText(PrefsFile(world), content);

        Assert.Equal(9, Prefs.GetInt("k", 9));
        var aside = Directory.GetFiles(world.dataDir, Prefs.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(world.log.Contains("damaged"));
    }
}

using Engine.SceneManagement;
using Xunit;

namespace Engine.Tests.Assets;

public class DataSceneTests
{
    public DataSceneTests() => Trace.Clear();

    [Fact]
    public void ADataSceneBuildsItsObjectsWiresThemAndWakesThemLikeAnyScene()
    {
        using var world = new TestWorld(new SceneList()
            .Add("Sample", new DataSceneSource("Scenes/Sample"))
            .Add("Other", _ => { }));
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(new[] { "Spawner", "Target" }, scene.GetRootGameObjects().Select(r => r.name));

        var spawner = GameObject.Find("Spawner")!.GetComponent<Spawner>()!;
        var target = GameObject.Find("Target")!;
        Assert.Same(target.transform, spawner.target);
        Assert.Equal(1, target.GetComponent<Gun>()!.shots); // the designer-bound entry ran in Awake

        // The spawner copied the template under the target during the scene's wake-up; the copy woke at once,
        // before the target's own turn came.
        Assert.Same(target.transform, spawner.spawned!.transform.parent);
        Assert.Same(scene, spawner.spawned.scene);
        Assert.Equal("turret.Awake turret.OnEnable barrel.Awake barrel.OnEnable target.Awake target.OnEnable",
            string.Join(" ", Trace.lines.Where(l => !l.EndsWith("Start", StringComparison.Ordinal))));

        // Loading it again builds fresh objects from the same data.
        spawner.target!.GetComponent<Gun>()!.shots = 50;
        SceneManager.LoadScene("Sample");
        world.Step();
        Assert.Equal(1, GameObject.Find("Target")!.GetComponent<Gun>()!.shots);
    }

    [Fact]
    public void AMissingSceneFileIsAnError()
    {
        using var world = new TestWorld(new SceneList().Add("Empty", _ => { }).Add("Nope", new DataSceneSource("Scenes/Nope")), start: true);
        SceneManager.LoadScene("Nope");
        Assert.Throws<FileNotFoundException>(() => world.Step());
    }
}

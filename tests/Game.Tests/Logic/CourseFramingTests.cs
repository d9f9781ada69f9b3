using Engine.Physics;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;
using Nuvaro;
using Services.Ads;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The shipped game scene at each trap-count level: the camera frames the whole active course (portal, traps,
/// enemies, kill labels, finish line) inside the band the interface leaves free, between the bottom of the top bar
/// and the top of the bottom controls and the banner's strip, on a portrait window and on a taller phone whose
/// safe area moves the bars.
/// </summary>
public class CourseFramingTests
{
    const float Frame = 1f / 30f;
    const int TopLevel = 7;

    public static TheoryData<int, int, int, int> Shapes => new()
    {
        { 540, 960, 0, 0 },    // the portrait window
        { 540, 1200, 40, 80 }, // a taller phone: a home bar of 40 pixels below, a notch of 80 above
    };

    static TestWorld Game(int width, int height, int bottomInset, int topInset)
    {
        var world = new TestWorld(new SceneList().Add("Game", new DataSceneSource("Scenes/Game")), isDebugBuild: false);
        Screen.SetResolution(width, height);
        if (bottomInset + topInset > 0) Screen.SetSafeAreaOverride(new Rect(0, bottomInset, width, height - bottomInset - topInset));
        return world;
    }

    /// <summary>Loads the game scene with <paramref name="level"/> extensions bought and runs its first frame.</summary>
    static void LoadAt(TestWorld world, int level)
    {
        DataUpgrade.trapCount.value = level;
        SceneManager.LoadScene("Game");
        world.Step(1, Frame);
    }

    /// <summary>
    /// The free band in screen pixels (y up): the widgets of the interface's panels sorted by the half of the screen
    /// they sit in, each as the union of its drawn graphics; the bottom bound also clears the banner's strip.
    /// </summary>
    static (float bottom, float top) FreeBand()
    {
        float top = Screen.height, bottom = AdSize.AnchoredAdaptive(Screen.width).height;
        int above = 0, below = 0;
        var canvas = GameObject.Find("Canvas")!.transform;
        foreach (var panel in new[] { "SafeArea", "Counters" })
        {
            var p = canvas.Find(panel)!;
            for (int i = 0; i < p.childCount; i++)
            {
                var widget = p.GetChild(i);
                if (!widget.gameObject.activeInHierarchy || Drawn(widget) is not { } r) continue;
                if (r.center.Y > Screen.height / 2f) { top = MathF.Min(top, r.yMin); above++; }
                else { bottom = MathF.Max(bottom, r.yMax); below++; }
            }
        }
        // Coins, gems, settings, the gem button and the stage header above; shop, booster and three upgrades below.
        Assert.True(above >= 5 && below >= 5, $"found {above} widgets above and {below} below");
        return (bottom, top);
    }

    static Rect? Drawn(Transform t)
    {
        Rect? all = null;
        var corners = new Vector3[4];
        foreach (var g in t.GetComponentsInChildren<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.color.a <= 0f) continue;
            ((RectTransform)g.transform).GetWorldCorners(corners);
            var r = Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
            all = all is { } a ? Rect.MinMaxRect(MathF.Min(a.xMin, r.xMin), MathF.Min(a.yMin, r.yMin), MathF.Max(a.xMax, r.xMax), MathF.Max(a.yMax, r.yMax)) : r;
        }
        return all;
    }

    /// <summary>What the player must see of the course now: world boxes by what they belong to.</summary>
    static IEnumerable<(string what, Bounds box)> Course()
    {
        foreach (var part in new[] { "Course/Portal", "Course/Finish", "Traps" })
            foreach (var r in GameObject.Find(part)!.GetComponentsInChildren<Renderer>())
                if (r.enabled && r.gameObject.activeInHierarchy) yield return (part + "/" + r.name, r.bounds);
        foreach (var enemy in EngineObject.FindObjectsByType<Enemy>())
            if (enemy.GetComponentInChildren<Collider>() is { } c) yield return ("an enemy", c.bounds);
        foreach (var label in EngineObject.FindObjectsByType<EnemyScore>())
            if (label.txtValue is { } text && text.gameObject.activeInHierarchy && text.transform.lossyScale.Y > 0.01f) yield return ($"the label '{text.text}'", text.bounds);
    }

    static void AssertInBand(string at, (float bottom, float top) band)
    {
        var camera = Camera.main!;
        foreach (var (what, box) in Course())
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z);
                var s = camera.WorldToScreenPoint(corner);
                Assert.True(s.Z > 0f && s.Y >= band.bottom && s.Y <= band.top && s.X >= 0f && s.X <= Screen.width,
                    $"{at}: {what} reaches ({s.X:0}, {s.Y:0}), outside the band {band.bottom:0}..{band.top:0} of {Screen.width} x {Screen.height}");
            }
    }

    [Theory, MemberData(nameof(Shapes))]
    public void At_every_trap_level_the_whole_course_lies_between_the_top_bar_and_the_bottom_controls(int width, int height, int bottomInset, int topInset)
    {
        using var world = Game(width, height, bottomInset, topInset);
        float portal = 0f, finish = 0f;
        for (int level = 0; level <= TopLevel; level++)
        {
            LoadAt(world, level);
            var band = FreeBand();
            // Framed from the first frame of the load on.
            AssertInBand($"level {level}, first frame", band);
            var spawn = GameObject.Find("SpawnPoint")!.transform.position;
            for (int f = 1; f <= 90; f++)
            {
                // The largest reward label where a kill stands highest on the screen: at the spawn point.
                if (f % 30 == 1) PoolPrefabGlobal.Get(FactoryPrefab.enemyScore!).transform.position = spawn;
                if (f % 30 == 1) EngineObject.FindObjectsByType<EnemyScore>().First(l => l.transform.position == spawn).Construct(1000f);
                world.Step(1, Frame);
                AssertInBand($"level {level}, frame {f}", band);
            }
            Assert.Empty(world.exceptions);
            if (level == 0) portal = GameObject.Find("Course/Portal")!.transform.position.Z;
            finish = GameObject.Find("Course/Finish")!.transform.position.Z;
        }
        // The course really grew under the same camera checks: the finish line went far down it.
        Assert.True(portal - finish > 24f, $"the course at the top level runs only from {portal} to {finish}");
    }

    [Fact]
    public void A_bought_trap_level_moves_the_camera_there_smoothly_to_where_a_load_at_that_level_starts()
    {
        using var world = Game(540, 960, 0, 0);
        LoadAt(world, 3);
        var loaded = Camera.main!.transform;
        (Vector3 position, Vector3 forward) at3 = (loaded.position, loaded.forward);
        LoadAt(world, 2);
        var camera = Camera.main!.transform;
        var finish = GameObject.Find("Course/Finish")!.transform;
        var (start, finishAt) = (camera.position, finish.position);
        world.Step(60, Frame);
        // A load starts framed, the finish line in place: nothing moves afterwards.
        Assert.Equal((start, finishAt), (camera.position, finish.position));
        Assert.True(finishAt.Z < -14f, $"the finish line stands at {finishAt.Z} with two extensions bought");

        DataUpgrade.trapCount.value = 3;
        float total = Vector3.Distance(start, at3.position), longest = 0f;
        var last = camera.position;
        for (int f = 0; f < 45; f++)
        {
            world.Step(1, Frame);
            longest = MathF.Max(longest, Vector3.Distance(last, camera.position));
            last = camera.position;
        }
        Assert.True(total > 3f, $"levels 2 and 3 frame the course from nearly the same place ({total:0.00} apart)");
        Assert.True(longest < total / 8f, $"the camera jumped {longest:0.00} of {total:0.00} in one frame");
        Assert.True(Vector3.Distance(at3.position, camera.position) < 1e-3f, $"the camera stopped at {camera.position}, a load at level 3 starts at {at3.position}");
        Assert.True(Vector3.Distance(at3.forward, camera.forward) < 1e-4f, $"the camera looks along {camera.forward}, a load at level 3 along {at3.forward}");
    }

    [Theory, MemberData(nameof(Shapes))]
    public void The_version_text_stands_on_the_screen_clear_of_every_other_widget(int width, int height, int bottomInset, int topInset)
    {
        using var world = Game(width, height, bottomInset, topInset);
        LoadAt(world, 0);
        var canvas = GameObject.Find("Canvas")!.transform;
        var version = Drawn(canvas.Find("SafeArea/VersionText")!)!.Value;
        Assert.StartsWith("Version ", canvas.Find("SafeArea/VersionText")!.GetComponent<Text>()!.text);
        Assert.True(version.xMin >= 0f && version.xMax <= width && version.yMin >= 0f && version.yMax <= height, $"the version text at {version} is off the screen");
        int others = 0;
        foreach (var panel in new[] { "SafeArea", "Counters" })
            foreach (Transform widget in canvas.Find(panel)!)
            {
                if (widget.name == "VersionText" || !widget.gameObject.activeInHierarchy || Drawn(widget) is not { } r) continue;
                others++;
                Assert.False(r.Overlaps(version), $"the version text at {version} overlaps {widget.name} at {r}");
            }
        Assert.True(others >= 10, $"only {others} other widgets");
    }
}

/*
 * Checks the helper methods on engine types against worked numbers. The first class needs a live
 * TestWorld, because its objects, components and bodies exist in one, and it steps that world
 * where a result shows only at the end of a frame or after physics has run. The second class works
 * on sprites, vectors, colours and ranges alone. Results that pass through rotations, bounds or
 * physics are compared within a tolerance, the plainer arithmetic mostly by equality.
 */
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Xunit;

namespace Nuvaro.Tests;

/// <summary>Helpers on transforms, objects and renderers, which need a world to live in.</summary>
public class TransformAndObjectExtensionsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// each case gets its own world and objects do not carry over.
    /// </summary>
    readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance, because angles turned into quaternions and back pick up rounding
    /// errors that exact equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Most starting scales differ between axes, so a change to the wrong one shows. ScaleByXZ(2,
    /// 3) on (1, 3, 5) gives 1 * 2, an untouched 3 and 5 * 3, which is (2, 3, 15).
    /// </summary>
    public static TheoryData<string, Vector3, Action<Transform>, Vector3> ScaleCases => new()
    {
        { "SetScale uniform", Vector3.One, t => t.SetScale(2f), new Vector3(2, 2, 2) },
        { "SetScaleXY uniform keeps z", new Vector3(1, 1, 5), t => t.SetScaleXY(3f), new Vector3(3, 3, 5) },
        { "SetScaleXY per axis", new Vector3(1, 1, 5), t => t.SetScaleXY(3f, 4f), new Vector3(3, 4, 5) },
        { "SetScaleYZ", new Vector3(1, 1, 5), t => t.SetScaleYZ(3f, 4f), new Vector3(1, 3, 4) },
        { "ScaleByXY uniform", new Vector3(1, 3, 5), t => t.ScaleByXY(2f), new Vector3(2, 6, 5) },
        { "ScaleByXYZ uniform", new Vector3(1, 3, 5), t => t.ScaleByXYZ(2f), new Vector3(2, 6, 10) },
        { "ScaleByXZ per axis", new Vector3(1, 3, 5), t => t.ScaleByXZ(2f, 3f), new Vector3(2, 3, 15) },
        { "ScaleByY", new Vector3(1, 3, 5), t => t.ScaleByY(-1f), new Vector3(1, -3, 5) },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void ScaleSettersAndMultipliersChangeOnlyTheNamedComponents(string name, Vector3 start, Action<Transform> edit, Vector3 expected)
    {
        var t = new GameObject(name).transform;
        t.localScale = start;
        edit(t);
        Assert.Equal(expected, t.localScale);
    }

    [Fact]
    public void WorldTranslatorsMoveAlongTheWorldAxesAndLocalOnesInTheParentsSpace()
    {
        var parent = new GameObject("parent").transform;
        parent.localRotation = Quaternion.Euler(0f, 90f, 0f);
        var t = new GameObject("child").transform;
        t.SetParent(parent, false);
        t.localRotation = Quaternion.Euler(0f, 0f, 45f);

        // The parent is yawed by 90 degrees and the child rolled by 45, so a move along either
        // one's own x would miss (1, 0, 0).
        t.TranslateX(1f);
        Near(new Vector3(1, 0, 0), t.position);

        // Back to the origin, where world and local position agree because the parent sits there
        // too.
        t.SetXYZ(0f, 0f, 0f);
        t.TranslateLocalX(1f);
        Near(new Vector3(1, 0, 0), t.localPosition);
        Near(new Vector3(0, 0, -1), t.position); // the parent's x points along world -z

        // The parent's yaw leaves y common to both spaces, so world y = 3 is also local y = 3, and
        // local x keeps its 1. SetLocalZ then replaces local z alone.
        t.SetY(3f);
        t.SetLocalZ(2f);
        Near(new Vector3(1, 3, 2), t.localPosition);
    }

    [Fact]
    public void EulerSettersKeepTheOtherTwoAnglesAndTheAxisTurnsUseTheObjectsOwnAxes()
    {
        var t = new GameObject("a").transform;
        t.localEulerAngles = new Vector3(10f, 0f, 20f);
        t.SetLocalRotationY(90f);
        // With x at 10, well inside the range of -90 to 90, the rotation breaks back into the same
        // three angles, so all of them can be checked.
        Near(new Vector3(10, 90, 20), t.localEulerAngles);

        t.localRotation = Quaternion.Euler(0f, 90f, 0f);
        t.RotateAroundX(90f); // own x is world -z after the yaw, so forward turns to world down
        Near(new Vector3(0, -1, 0), t.forward);

        t.localRotation = Quaternion.Identity;
        t.SetRotationZ(30f);
        Near(new Vector3(0, 0, 30), t.eulerAngles);
    }

    /// <summary>
    /// Adds the children in the order given. Names reads them back in sibling order, so a test can
    /// compare the whole order as one string.
    /// </summary>
    static Transform WithChildren(params string[] names)
    {
        var root = new GameObject("root").transform;
        foreach (var name in names) new GameObject(name).transform.SetParent(root, false);
        return root;
    }

    static string Names(Transform t) => string.Join(",", t.GetChildren().Select(c => c.name));

    [Fact]
    public void SortIsStableAndSortAlphabeticallyOrdersByName()
    {
        var root = WithChildren("b2", "a", "c", "b1");
        root.Sort(c => c.name[0]); // b2 and b1 tie on 'b' and keep their order
        Assert.Equal("a,b2,b1,c", Names(root));
        root.SortAlphabetically();
        Assert.Equal("a,b1,b2,c", Names(root));
    }

    [Theory]
    [InlineData("charlie,Beta,alpha", "alpha,Beta,charlie")]  // letters first, case second
    [InlineData("B,b,a,A", "a,A,b,B")]                        // names equal but for case: lower case first
    [InlineData("item10,Item2,item1", "item1,item10,Item2")]
    public void NamesSortInTextOrderNotByCharacterCode(string children, string sorted)
    {
        var root = WithChildren(children.Split(','));
        root.SortAlphabetically();
        Assert.Equal(sorted, Names(root));

        var byKey = WithChildren(children.Split(','));
        byKey.Sort(c => c.name); // any text key compares the same way
        Assert.Equal(sorted, Names(byKey));
    }

    [Fact]
    public void RecursiveActionWalksParentsBeforeChildrenAndPassesNullForAMissingComponent()
    {
        var root = WithChildren("a", "b");
        // The grandchild under the first child tells the two walks apart: depth first gives a, a1,
        // b, while level by level would give a, b, a1.
        new GameObject("a1").transform.SetParent(root.GetChild(0), false);
        root.GetChild(1).gameObject.AddComponent<Marker>();

        var order = new List<string>();
        root.RecursiveAction(t => order.Add(t.name));
        Assert.Equal(new[] { "root", "a", "a1", "b" }, order);

        var found = new List<string>();
        // The typed form calls back for all four objects, with null where there is no Marker, so a
        // callback has to check its argument before using it.
        root.RecursiveAction<Marker>(m => found.Add(m?.name ?? "-"));
        Assert.Equal(new[] { "-", "-", "-", "b" }, found);
    }

    [Fact]
    public void ChildDestructionIsDeferredOrImmediateAndActivationReachesEveryChild()
    {
        var root = WithChildren("a", "b", "c");
        root.gameObject.SetActiveChildren(false);
        Assert.All(root.GetChildren(), c => Assert.False(c.gameObject.activeSelf));

        // The children are inactive by now, which does not spare them from being destroyed.
        root.gameObject.DestroyChildren();
        Assert.Equal(3, root.childCount); // gone at the end of the frame
        _world.Step();
        Assert.Equal(0, root.childCount);

        var other = WithChildren("a", "b", "c");
        // Immediate destruction shrinks the child list during the call. Three children would
        // expose a loop counting upward over the live list: it would remove a, then c, and leave b
        // behind. No step follows, so the count must be 0 at once.
        other.gameObject.DestroyChildrenImmediate();
        Assert.Equal(0, other.childCount);
    }

    [Fact]
    public void RemoveComponentDestroysTheFirstOfItsKindAtTheEndOfTheFrame()
    {
        var go = new GameObject("a");
        // Two components of the same type, so the test can tell removing the first from removing
        // both.
        var first = go.AddComponent<Marker>();
        var second = go.AddComponent<Marker>();
        go.RemoveComponent<Marker>();
        go.RemoveComponent<SpriteRenderer>(); // none: nothing happens
        _world.Step();
        Assert.False(first.isAlive);
        Assert.True(second.isAlive);
    }

    [Fact]
    public void SetLayerRecursivelySkipsInactiveBranches()
    {
        var root = WithChildren("on", "off");
        var grandchild = new GameObject("below-off").transform;
        grandchild.SetParent(root.GetChild(1), false);
        root.GetChild(1).gameObject.SetActive(false);

        // The grandchild's own active flag is still on, yet it keeps layer 0: the walk stops at
        // the inactive object above it and does not look further down that branch.
        root.gameObject.SetLayerRecursively(5);
        Assert.Equal(5, root.gameObject.layer);
        Assert.Equal(5, root.GetChild(0).gameObject.layer);
        Assert.Equal(0, root.GetChild(1).gameObject.layer);
        Assert.Equal(0, grandchild.gameObject.layer);
    }

    static SpriteRenderer Square(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting and as a world position, so the parent's placement does not shift
        // the square. With the pivot in the middle, its bounds reach 0.5 to each side of this
        // point.
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(null, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f)); // 1 x 1 world units
        return r;
    }

    [Fact]
    public void RendererBoundsHoldEveryActiveRendererAndAreEmptyWithoutOne()
    {
        var empty = new GameObject("empty");
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), empty.GetRendererBounds());

        var hidden = new GameObject("hidden");
        // An inactive renderer counts as none, so the result is the same zero box as for an object
        // without renderers.
        Square("inactive", new Vector3(5, 5, 0), hidden.transform).gameObject.SetActive(false);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), hidden.GetRendererBounds());

        // No renderer on the root itself: the box is the children's, not stretched to the origin.
        var group = new GameObject("group");
        Square("left", new Vector3(2, 0, 0), group.transform);
        Square("right", new Vector3(6, 2, 0), group.transform);
        // The left square covers x 1.5 to 2.5 and y -0.5 to 0.5, the right one x 5.5 to 6.5 and y
        // 1.5 to 2.5. The box around both therefore runs from (1.5, -0.5) to (6.5, 2.5).
        var b = group.GetRendererBounds();
        Near(new Vector3(1.5f, -0.5f, 0), b.min);
        Near(new Vector3(6.5f, 2.5f, 0), b.max);

        // Here the root has a renderer too, and it must be joined with the child's: x -3.5 to -2.5
        // together with 2.5 to 3.5.
        var own = Square("own", new Vector3(-3, 0, 0));
        Square("child", new Vector3(3, 0, 0), own.transform);
        Near(new Vector3(-3.5f, -0.5f, 0), own.gameObject.GetRendererBounds().min);
        Near(new Vector3(3.5f, 0.5f, 0), own.gameObject.GetRendererBounds().max);
    }

    [Fact]
    public void CreateCopiesUnderAParentAtLocalOrWorldPlacement()
    {
        var template = new GameObject("t");
        template.transform.position = new Vector3(1, 2, 3);
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);

        // With false the template's (1, 2, 3) is taken as an offset from the parent, so x becomes
        // 10 + 1 = 11. With true the world position is kept. Leaving the flag out behaves like
        // false.
        Near(new Vector3(11, 2, 3), template.Create(parent, false).transform.position);
        Near(new Vector3(1, 2, 3), template.Create(parent, true).transform.position);
        Near(new Vector3(11, 2, 3), template.Create(parent).transform.position);

        var placed = template.Create(new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Null(placed.transform.parent);
        Near(new Vector3(0, 5, 0), placed.transform.position);

        var marker = template.AddComponent<Marker>();
        // Creating from a component returns the matching component on a new object. The position
        // is a world position: the parent's x of 10 is not added to it.
        var copy = marker.Create(new Vector3(0, 1, 0), Quaternion.Identity, parent);
        Assert.NotSame(marker, copy);
        Assert.Same(parent, copy.transform.parent);
        Near(new Vector3(0, 1, 0), copy.transform.position);
    }

    [Fact]
    public void OrthographicCameraSizesAndEdges()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.orthographic = true;
        camera.aspect = 2f;
        camera.orthographicSize = 5f;
        camera.transform.position = new Vector3(1, 2, -10);

        // The orthographic size is half the height, so 5 gives a height of 10 and, at aspect 2, a
        // width of 20. The edges lie around the camera's (1, 2): top 2 + 5 = 7, right 1 + 10 = 11.
        Assert.Equal(10f, camera.GetHeight());
        Assert.Equal(20f, camera.GetWidth());
        Assert.Equal((7f, -3f, 11f, -9f), (camera.Top(), camera.Bottom(), camera.Right(), camera.Left()));

        // A width of 8 at aspect 2 means a height of 4, so the size is 2. Setting the height to 8
        // gives 4 without the aspect playing a part.
        camera.SetWidth(8f);
        Assert.Equal(2f, camera.orthographicSize);
        camera.SetHeight(8f);
        Assert.Equal(4f, camera.orthographicSize);
        Assert.Equal(3f, camera.GetOrthoSizeFromHeight(6f));
        Assert.Equal(1.5f, camera.GetOrthoSizeFromWidth(6f));
    }

    [Fact]
    public void ClipLengthMatchesTheNameExactlyAndNeedsAController()
    {
        var animator = new GameObject("a").AddComponent<Animator>();
        // Without a controller the lookup throws; the result 0 is kept for a controller that has
        // no clip of that name.
        Assert.Throws<ArgumentNullException>(() => animator.GetLength("Run"));

        var controller = new AnimatorController("c");
        var layer = controller.AddLayer();
        // Each clip holds a single event, whose time sets the clip's length. State and clip names
        // differ in case on purpose: asking for "run" gives 0 below, so clip names are matched,
        // not state names.
        layer.AddState("idle", new AnimationClip("Idle").AddEvent(new AnimationEvent(0.5f, "Tick")));
        layer.AddState("run", new AnimationClip("Run").AddEvent(new AnimationEvent(1.25f, "Tick")));
        animator.runtimeAnimatorController = controller;

        Assert.Equal(1.25f, animator.GetLength("Run"));
        Assert.Equal(0f, animator.GetLength("run"));
        Assert.Equal(0f, animator.GetLength("Jump"));
    }

    /// <summary>
    /// The body rests at the origin and the explosion is at (3, 4), a distance of 5. Strength is
    /// force * (1 - distance / radius), so 10 * (1 - 5 / 10) = 5 along (0.6, 0.8) gives (3, 4). At
    /// radius 4 the same formula would give -2.5 and push the body away, so it has to stop at zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0f, 3f, 4f)]      // half strength, toward the point
    [InlineData(10f, 5f, 0f, 0f, 0f)]       // at the radius: none
    [InlineData(10f, 4f, 0f, 0f, 0f)]       // beyond it: none
    [InlineData(-10f, 10f, 0f, -3f, -4f)]   // a negative force pushes away
    [InlineData(10f, 10f, 4f, 1.75562f, 4.68165f)] // the modifier turns the direction to (3, 8) / |(3, 8)|; strength stays 5
    public void ExplosionForceFallsOffWithDistanceAndPointsTowardTheExplosion(float force, float radius, float upwards, float vx, float vy)
    {
        // Any gravity would add to the velocity during the step and spoil the comparison.
        Physics2D.gravity = Vector2.Zero;
        var body = new GameObject("b").AddComponent<Rigidbody2D>();
        body.AddExplosionForce(force, new Vector2(3, 4), radius, upwards, ForceMode2D.Impulse);
        // The impulse shows in the velocity once physics has stepped. It acts once and is not
        // scaled by time, so the 0.02 does not enter the expected numbers.
        _world.Step(1, 0.02f);
        var expected = new Vector2(vx, vy);
        Assert.True(Vector2.Distance(expected, body.velocity) < 1e-4f, $"expected {expected}, got {body.velocity}");
    }

    [Fact]
    public void ABodyAtTheExplosionPointGetsNoForce()
    {
        Physics2D.gravity = Vector2.Zero;
        var body = new GameObject("b").AddComponent<Rigidbody2D>();
        // At distance 0 there is no direction to normalize, and dividing by the length would give
        // NaN. The expected result is no push at all, although the falloff alone would give full
        // strength.
        body.AddExplosionForce(10f, Vector2.Zero, 10f, 0f, ForceMode2D.Impulse);
        _world.Step(1, 0.02f);
        Assert.Equal(Vector2.Zero, body.velocity);
    }

    [Fact]
    public void MissingOrDestroyedEngineValuesFail()
    {
        // Assert.Throws accepts the exact exception type only, so these lines keep two cases
        // apart: a destroyed object gives ArgumentException and a null reference gives
        // ArgumentNullException.
        var dead = new GameObject("dead");
        EngineObject.DestroyImmediate(dead);
        Assert.Throws<ArgumentException>(() => dead.transform.SetX(1f));
        Assert.Throws<ArgumentException>(() => dead.GetRendererBounds());
        Assert.Throws<ArgumentException>(() => dead.Create());
        Assert.Throws<ArgumentNullException>(() => ((Transform)null!).SetScale(1f));
        Assert.Throws<ArgumentNullException>(() => ((Camera)null!).Top());
        Assert.Throws<ArgumentNullException>(() => ((SpriteRenderer)null!).SetAlpha(0f));
        Assert.Throws<ArgumentNullException>(() => ((Rigidbody2D)null!).AddExplosionForce(1f, Vector2.Zero, 1f));
    }

    sealed class Marker : Behaviour { }
}

/// <summary>Sprite arithmetic and plain values: no world needed.</summary>
public class ValueExtensionsTests
{
    // A 256 x 128 texture with the sprite on pixels x 64 to 128, y 0 to 32.
    static Sprite Strip(Vector2 pivot) => Sprite.Create(new Texture2D(256, 128), new Rect(64, 0, 64, 32), pivot, 32f);

    [Fact]
    public void UVsOfTheSpritesEdgesWithFlips()
    {
        var sprite = Strip(new Vector2(0.5f, 0.5f));
        // On the 256 x 128 texture the sprite's u runs from 64 / 256 = 0.25 to 128 / 256 = 0.5,
        // and its v from 0 to 32 / 128 = 0.25, with the top edge at the larger v.
        sprite.GetUVs(out float left, out float top, out float right, out float bottom);
        Assert.Equal((0.25f, 0.25f, 0.5f, 0f), (left, top, right, bottom));

        // A flip swaps the values of the two opposite edges, so the same part of the texture is
        // drawn mirrored.
        sprite.GetUVs(out left, out top, out right, out bottom, flipX: true, flipY: true);
        Assert.Equal((0.5f, 0f, 0.25f, 0.25f), (left, top, right, bottom));

        // The corners come in the order lower left, upper left, lower right, upper right; a mesh
        // built from them has to list its vertices the same way.
        sprite.GetUVs(out Vector2 uv0, out Vector2 uv1, out Vector2 uv2, out Vector2 uv3);
        Assert.Equal(new[] { new Vector2(0.25f, 0f), new Vector2(0.25f, 0.25f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.25f) },
            new[] { uv0, uv1, uv2, uv3 });

        // The nines must be overwritten. Size is the extent, 0.5 - 0.25 by 0.25 - 0, and not the
        // far corner.
        Vector2 origin = new(9, 9), size = new(9, 9);
        sprite.GetUVs(ref origin, ref size);
        Assert.Equal((new Vector2(0.25f, 0f), new Vector2(0.25f, 0.25f)), (origin, size));
    }

    [Fact]
    public void UVsOfASpriteWithoutTextureAreZeroAndAMissingSpriteLeavesTheCallersValues()
    {
        var bare = Sprite.Create(null, new Rect(0, 0, 10, 10), Vector2.Zero);
        bare.GetUVs(out float left, out float top, out float right, out float bottom);
        Assert.Equal((0f, 0f, 0f, 0f), (left, top, right, bottom));

        // A ref argument already holds a value, so a null sprite can leave it alone. The out form
        // must assign its results and throws instead.
        Vector2 origin = new(9, 9), size = new(8, 8);
        ((Sprite?)null).GetUVs(ref origin, ref size);
        Assert.Equal((new Vector2(9, 9), new Vector2(8, 8)), (origin, size));
        Assert.Throws<ArgumentNullException>(() => ((Sprite)null!).GetUVs(out float _, out _, out _, out _));
    }

    /// <summary>
    /// The box starts as x 0 to 10 and y 0 to 4 and moves by (0.5 - pivot) times its size: pivot 0
    /// shifts it by +5 and +2, pivot 1 by -5 and -2, and the middle not at all. flipX reverses the
    /// horizontal shift only.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 5f, 15f, 2f, 6f)]
    [InlineData(0f, 0f, true, -5f, 5f, 2f, 6f)]
    [InlineData(0.5f, 0.5f, false, 0f, 10f, 0f, 4f)]
    [InlineData(1f, 1f, false, -5f, 5f, -2f, 2f)]
    public void FixPosByPivotPutsThePointOnThePivot(float px, float py, bool flipX, float left, float right, float bottom, float top)
    {
        var sprite = Strip(new Vector2(px, py));
        Assert.Equal(new Vector2(px, py), sprite.NormalizedPivot());
        float l = 0f, r = 10f, b = 0f, t = 4f;
        // The edges are passed as left, top, right, bottom, while the rows and the tuple below use
        // left, right, bottom, top.
        sprite.FixPosByPivot(ref l, ref t, ref r, ref b, flipX);
        Assert.Equal((left, right, bottom, top), (l, r, b, t));
    }

    [Fact]
    public void SpriteSizeAndScaleToAWantedSize()
    {
        var unit = Sprite.Create(null, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        // The 1 x 1 sprite makes the scale equal to the wanted size. Preserving the aspect here
        // applies the larger factor, 2, to both x and y, and z stays 1.
        Assert.Equal(new Vector3(2, 1, 1), unit.GetScale(new Vector2(2, 1)));
        Assert.Equal(new Vector3(2, 2, 1), unit.GetScale(2f, 1f, preserveAspect: true));

        var strip = Strip(Vector2.Zero); // 2 x 1 world units
        Assert.Equal((2f, 1f), (strip.GetWidth(), strip.GetHeight()));
        // The other side follows from the 2 to 1 shape: width 6 needs height 3, and height 3 needs
        // width 6.
        Assert.Equal(3f, strip.GetFixedHeight(6f));
        Assert.Equal(6f, strip.GetFixedWidth(3f));
    }

    /// <summary>
    /// Bearings are not negative: left is 270 rather than -90, and (-1, 1) is 360 - 45 = 315. The
    /// zero vector has no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 1f, 315f)]
    public void ToAngleIsTheClockwiseBearingFromUp(float x, float y, float degrees)
        => Assert.Equal(degrees, new Vector2(x, y).ToAngle(), 3);

    [Fact]
    public void RotateTurnsCounterClockwise()
    {
        // The cosine of 90 degrees does not come out as exactly 0 in floating point, hence the
        // small tolerance.
        var turned = new Vector2(1, 0).Rotate(90f);
        Assert.True(Vector2.Distance(new Vector2(0, 1), turned) < 1e-6f, turned.ToString());
        Assert.True(Vector2.Distance(new Vector2(-1, 0), new Vector2(1, 0).RotateRadians(MathF.PI)) < 1e-6f);
    }

    [Fact]
    public void ComponentProductsRoundingAndColourMagnitude()
    {
        var a = new Vector2(2, 3);
        Assert.Equal(new Vector2(8, -3), a.MultipliedBy(new Vector2(4, -1)));
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(2, 0, -3), v.MultipliedBy(new Vector3(2, 0, -1)));

        // Halves round to the even neighbour: 2.5 to 2, 3.5 to 4 and -2.5 to -2. Floor takes -2.5
        // down to -3, and ceiling takes it up to -2.
        Assert.Equal(new Vector3Int(2, 4, -2), new Vector3(2.5f, 3.5f, -2.5f).RoundToInt());
        Assert.Equal(new Vector3Int(2, 3, -3), new Vector3(2.5f, 3.5f, -2.5f).FloorToInt());
        Assert.Equal(new Vector3Int(3, 4, -2), new Vector3(2.5f, 3.5f, -2.5f).CeilToInt());

        // The magnitude is the sum of the four channels, alpha included: 3 * 0.5 + 1 = 2.5. A
        // vector length would be about 1.32.
        Assert.Equal(2.5f, new Color(0.5f, 0.5f, 0.5f, 1f).Magnitude());
    }

    [Fact]
    public void RandomWithinExcludesTheIntegerTopAndStaysInsideTheFloatRange()
    {
        // The fixed seed makes the draws repeatable, and 300 of them are plenty for 2, 3 and 4 to
        // turn up. The vector's x is the lower bound and its y the upper one.
        Random.InitState(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 300; i++) ints.Add(new Vector2Int(2, 5).RandomWithin());
        Assert.Equal(new[] { 2, 3, 4 }, ints.OrderBy(x => x));
        // InRange accepts both ends, so a float draw of exactly 5 would pass, unlike the integer
        // case above.
        for (int i = 0; i < 300; i++) Assert.InRange(new Vector2(2, 5).RandomWithin(), 2f, 5f);
    }
}

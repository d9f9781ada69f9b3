/*
 * Checks the shortcut methods that tween a component's own properties: position, scale, rotation,
 * colour, alpha and anchored position. Each test opens a TweenWorld, creates a target, starts a
 * shortcut with linear ease, and then runs frames or seeks, so that expected values follow from
 * plain interpolation. Small fake components declare the tween target interfaces, which shows that
 * those shortcuts depend on the interface and not on a concrete type.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class ShortcutTests
{
    static float AngleBetween(Quaternion a, Quaternion b) => Quaternion.Angle(a, b);

    /// <summary>
    /// The child keeps its local position of zero when attached, so it starts exactly where its
    /// parent stands.
    /// </summary>
    static Transform Child(Vector3 parentPosition)
    {
        var parent = new GameObject("parent").transform;
        parent.position = parentPosition;
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        return child;
    }

    // Half way through a 1 s linear tween of a child whose parent stands at (10, 0, 0).
    public static TheoryData<string, Vector3, Vector3> Moves => new()
    {
        { "world", new Vector3(12f, 2f, 2f), new Vector3(2f, 2f, 2f) },
        { "local", new Vector3(11f, 1f, 1f), new Vector3(1f, 1f, 1f) },
        { "world x", new Vector3(12f, 0f, 0f), new Vector3(2f, 0f, 0f) },
        { "local y", new Vector3(10f, 1f, 0f), new Vector3(0f, 1f, 0f) },
        { "local z", new Vector3(10f, 0f, 1f), new Vector3(0f, 0f, 1f) },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Moves_tween_world_or_local_position_whole_or_per_axis(string kind, Vector3 world, Vector3 local)
    {
        using var host = new TweenWorld();
        var t = Child(new Vector3(10f, 0f, 0f));
        // The last arm takes any name not listed above it, here "local z". A new row in the table
        // needs its own arm, or it would silently run as that one.
        Tween tween = kind switch
        {
            "world" => t.TweenMove(new Vector3(14f, 4f, 4f), 1f),
            "local" => t.TweenLocalMove(new Vector3(2f, 2f, 2f), 1f),
            "world x" => t.TweenMoveX(14f, 1f),
            "local y" => t.TweenLocalMoveY(2f, 1f),
            _ => t.TweenLocalMoveZ(2f, 1f),
        };
        tween.SetEase(Ease.Linear);

        // For "world", half way from (10,0,0) to (14,4,4) is (12,2,2), and taking off the parent's
        // 10 on X gives the local (2,2,2).
        host.Run(0.5f);

        Assert.Equal(world, t.position);
        Assert.Equal(local, t.localPosition);
    }

    [Fact]
    public void Per_axis_moves_leave_the_other_axes_to_whoever_sets_them()
    {
        using var host = new TweenWorld();
        var t = new GameObject("mover").transform;
        t.TweenMoveX(4f, 1f).SetEase(Ease.Linear);
        // Both tweens run on one transform at once. If either wrote the whole vector, it would
        // overwrite the other's axis.
        t.TweenMoveY(-4f, 1f).SetEase(Ease.Linear);

        host.Run(0.5f);

        Assert.Equal(new Vector3(2f, -2f, 0f), t.position);
    }

    [Fact]
    public void Snapping_writes_whole_numbers()
    {
        using var host = new TweenWorld();
        var t = new GameObject("mover").transform;
        t.TweenLocalMove(new Vector3(10f, -10f, 0f), 1f, snapping: true).SetEase(Ease.Linear);

        // At 0.375 the plain values are 3.75 and -3.75. Rounding to the nearest gives 4 and -4,
        // where truncation would give 3 and -3.
        host.Run(0.375f);

        Assert.Equal(new Vector3(4f, -4f, 0f), t.localPosition);
    }

    [Fact]
    public void Scale_tweens_the_vector_or_every_axis_alike()
    {
        using var host = new TweenWorld();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.TweenScale(new Vector3(3f, 1f, 2f), 1f).SetEase(Ease.Linear);
        // From with a value writes that start at once, before a frame has run. Half way from 0.5
        // to 1 is then 0.75.
        b.TweenScale(1f, 1f).From(0.5f).SetEase(Ease.Linear);
        Assert.Equal(new Vector3(0.5f), b.localScale);

        host.Run(0.5f);

        Assert.Equal(new Vector3(2f, 1f, 1.5f), a.localScale);
        Assert.Equal(new Vector3(0.75f), b.localScale);
    }

    [Fact]
    public void From_runs_from_the_given_value_back_to_the_present_one()
    {
        using var host = new TweenWorld();
        var t = new GameObject("mover").transform;
        t.localPosition = new Vector3(5f, 0f, 0f);

        // From without a value swaps the ends: the target jumps to 1 now and travels back to the 5
        // it held, passing 3 half way.
        t.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(1f, t.localPosition.X);
        host.Run(0.5f);

        Assert.Equal(3f, t.localPosition.X);
    }

    [Fact]
    public void An_explicit_start_wins_over_whatever_the_property_holds_when_the_tween_starts()
    {
        using var host = new TweenWorld();
        var t = new GameObject("mover").transform;
        // With setImmediately off, the property keeps its own value until the tween starts. The
        // tween then runs from 2 to 10, so it reads 6 half way, and the 50 set below has no effect
        // on it.
        t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).From(2f, setImmediately: false);
        Assert.Equal(0f, t.localPosition.X);
        t.localPosition = new Vector3(50f, 0f, 0f);

        host.Run(0.5f);

        Assert.Equal(6f, t.localPosition.X);
    }

    // (mode, start Euler, end Euler, elapsed fraction of a 1 s tween, expected Euler)
    public static TheoryData<RotateMode, Vector3, Vector3, float, Vector3> Rotations => new()
    {
        // The shortest way from 0 to 270 about Y is back through 315.
        { RotateMode.Fast, Vector3.Zero, new Vector3(0f, 270f, 0f), 0.5f, new Vector3(0f, 315f, 0f) },
        { RotateMode.FastBeyond360, Vector3.Zero, new Vector3(0f, 360f, 0f), 0.5f, new Vector3(0f, 180f, 0f) },
        { RotateMode.FastBeyond360, Vector3.Zero, new Vector3(0f, -360f, 0f), 0.75f, new Vector3(0f, 90f, 0f) },
        // Adds a turn about the object's own Z axis, whatever rotation it starts from.
        { RotateMode.LocalAxisAdd, new Vector3(90f, 0f, 0f), new Vector3(0f, 0f, 360f), 0.25f, new Vector3(90f, 0f, 90f) },
    };

    [Theory, MemberData(nameof(Rotations))]
    public void Rotate_modes_turn_the_local_rotation_their_way(RotateMode mode, Vector3 start, Vector3 end, float fraction, Vector3 expected)
    {
        using var host = new TweenWorld();
        var t = new GameObject("spinner").transform;
        t.localEulerAngles = start;
        // The start rotation must be set first, as the tween turns from it. The third row, for
        // example, reaches -360 * 0.75 = -270, the same facing as 90; the last adds 360 * 0.25 =
        // 90 about the object's own Z.
        t.TweenLocalRotate(end, 1f, mode).SetEase(Ease.Linear).SetAutoKill(false).Goto(fraction);

        Assert.True(AngleBetween(Quaternion.Euler(expected), t.localRotation) < 0.01f, $"got {t.localEulerAngles}");
    }

    [Fact]
    public void A_full_turn_added_in_endless_restart_loops_spins_on_without_a_jump()
    {
        using var host = new TweenWorld();
        var blade = new GameObject("blade").transform;
        blade.localEulerAngles = new Vector3(0f, 30f, 0f);
        blade.TweenLocalRotate(new Vector3(0f, 0f, 360f), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1);

        // Two whole turns and a quarter: the full turns cancel out, so 90 degrees remain on top of
        // the start rotation.
        host.Run(2.25f);

        // The order of the product matters: the spin stands on the right, so it turns about the
        // blade's own axis after the 30 degree tilt about Y.
        var expected = Quaternion.Euler(0f, 30f, 0f) * Quaternion.Euler(0f, 0f, 90f);
        Assert.True(AngleBetween(expected, blade.localRotation) < 0.01f);
    }

    /// <summary>
    /// The least a component needs for the colour shortcuts: it starts opaque red, so changes to
    /// colour and to alpha can be told apart.
    /// </summary>
    sealed class FakeGraphic : Component, IColorTweenTarget
    {
        public Color color { get; set; } = new(1f, 0f, 0f, 1f);
    }

    sealed class FakeCanvasGroup : Component, IAlphaTweenTarget
    {
        public float alpha { get; set; } = 1f;
    }

    sealed class FakeRect : Component, IAnchoredPositionTweenTarget
    {
        /// <summary>
        /// A view onto the 3D position, which holds the one stored value. The setter passes the old
        /// Z through, so a 2D tween cannot flatten the depth.
        /// </summary>
        public Vector2 anchoredPosition
        {
            get => new(anchoredPosition3D.X, anchoredPosition3D.Y);
            set => anchoredPosition3D = new Vector3(value, anchoredPosition3D.Z);
        }

        public Vector3 anchoredPosition3D { get; set; }
    }

    [Fact]
    public void Colour_alpha_and_anchored_position_shortcuts_work_on_any_type_that_declares_them()
    {
        using var host = new TweenWorld();
        var go = new GameObject("ui");
        var graphic = go.AddComponent<FakeGraphic>();
        var faded = new GameObject("faded").AddComponent<FakeGraphic>();
        var group = go.AddComponent<FakeCanvasGroup>();
        var rect = go.AddComponent<FakeRect>();
        // The depth of 4 must survive the 2D tween below, which moves X and Y to 5 and 10.
        rect.anchoredPosition3D = new Vector3(0f, 0f, 4f);
        graphic.TweenColor(new Color(0f, 1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // A fade touches alpha alone: the red stays at 1 while alpha falls to 0.5.
        faded.TweenFade(0f, 1f).SetEase(Ease.Linear);
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        rect.TweenAnchorPos(new Vector2(10f, 20f), 1f).SetEase(Ease.Linear);
        var depth = new GameObject("depth").AddComponent<FakeRect>();
        // Half way the plain value is 1.5 on each axis, which snaps to 2.
        depth.TweenAnchorPos3D(new Vector3(3f, 3f, 3f), 1f, snapping: true).SetEase(Ease.Linear);

        host.Run(0.5f);

        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), graphic.color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), faded.color);
        Assert.Equal(0.5f, group.alpha);
        Assert.Equal(new Vector3(5f, 10f, 4f), rect.anchoredPosition3D);
        Assert.Equal(new Vector3(2f, 2f, 2f), depth.anchoredPosition3D);
    }

    [Fact]
    public void A_shortcut_on_a_destroyed_component_dies_with_it()
    {
        using var host = new TweenWorld();
        var group = new GameObject("group").AddComponent<FakeCanvasGroup>();
        var tween = group.TweenFade(0f, 1f);
        // One frame first, so the tween is already under way when its target goes.
        host.Step();

        EngineObject.DestroyImmediate(group.gameObject);
        // The tween is checked after a further frame, in which it finds its target destroyed and
        // ends.
        host.Step();

        Assert.False(tween.isActive);
    }
}

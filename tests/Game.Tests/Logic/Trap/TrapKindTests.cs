/*
 * Builds one trap of each kind in a TestWorld and compares its tween with the FactoryConfig
 * tables, mostly in frames of 0.02 s. The helpers create a trap through TrapFixture and give it
 * the children and private fields it needs. A test then steps at least one frame before reading
 * the tween, because a trap builds its cycle in its first frame. Raises are written to
 * DataUpgrade.trapSpeed and boosts to ClickPower.speedBoostMultiple, both reached statically, and
 * a running tween must react inside that assignment, before another frame is stepped.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.Splines;
using Engine.Tweening;
using Nuvaro;
using Xunit;

namespace Game.Tests;

/// <summary>Each kind's cycle: its timing from the tables, and its phase after a trap speed raise or a boost.</summary>
public class TrapKindTests : IDisposable
{
    const float Frame = 0.02f;
    readonly TestWorld _world = new();

    public TrapKindTests() => _world.Step();

    public void Dispose() => _world.Dispose();

    static TrapAnimator Stroke(bool hammer) => hammer
        ? TrapFixture.Trap<TrapHammer>("Hammer", Vector3.Zero, Animated("Animations/Traps/Hammer", "Arm"))
        : TrapFixture.Trap<TrapSpikeGate>("Gate", Vector3.Zero, Animated("Animations/Traps/SpikeGate", "Spikes"));

    /// <summary>
    /// Returns the setup callback instead of running it: TrapFixture.Trap passes in the trap and
    /// its object, and only the object is used here.
    /// </summary>
    static Action<TrapAnimator, GameObject> Animated(string controller, string part) => (_, go) =>
    {
        TrapFixture.Child(go, part);
        go.AddComponent<Animator>().runtimeAnimatorController = Resources.Load<AnimatorController>(controller);
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStrokeCycleIsTheTableStrokeThenTheRestAndASpeedRaiseKeepsTheFractionOfTheCycle(bool hammer)
    {
        var trap = Stroke(hammer);
        var animator = trap.GetComponent<Animator>()!;
        // The tables are indexed by the trapSpeed value: entry 0 applies before a raise, entry 1
        // once the value is 1.
        float stroke = (hammer ? FactoryConfig.trapHammerInterval : FactoryConfig.trapSpikeGateInverval)[0];
        _world.Step(); // its first frame builds the cycle, which moves from the next frame
        // The tween covers the stroke plus a fixed rest of 0.3 s that no table entry changes.
        Assert.Equal(stroke + 0.3f, trap.tween.Duration(false), 4);

        _world.Step(30); // 0.6 s into the stroke
        float elapsed = trap.tween.Elapsed(false);
        Assert.Equal(0.6f, elapsed, 3);
        // The animator's time is the fraction of the stroke alone, without the rest, so it reaches
        // 1 before the tween's cycle ends.
        Assert.Equal(0.6f / stroke, animator.GetFloat(GameAnimatorHash.time), 3);

        DataUpgrade.trapSpeed.value = 1;
        float faster = (hammer ? FactoryConfig.trapHammerInterval : FactoryConfig.trapSpikeGateInverval)[1];
        Assert.Equal(faster + 0.3f, trap.tween.Duration(false), 4);
        // What a raise keeps is the fraction of the whole cycle, rest included, so the elapsed
        // seconds change with the duration.
        Assert.Equal(elapsed / (stroke + 0.3f), trap.tween.Elapsed(false) / trap.tween.Duration(false), 4);
        // No frame is stepped after the raise, so the pose must have been refreshed by the raise
        // itself.
        Assert.Equal(trap.tween.Elapsed(false) / faster, animator.GetFloat(GameAnimatorHash.time), 3);

        // Aims at the middle of the 0.3 s rest. Rounding to whole frames misses by at most 0.01 s,
        // well inside the 0.15 s on either side.
        _world.Step((int)MathF.Round((faster + 0.15f - trap.tween.Elapsed(false)) / Frame)); // in the rest: the last pose holds
        Assert.Equal(1f, animator.GetFloat(GameAnimatorHash.time));
    }

    [Fact]
    public void TheBoostScalesOnlyTheTrapsOwnCyclesAndATrapBegunDuringABoostRunsAtOneUntilTheNextChange()
    {
        var hammer = Stroke(true);
        _world.Step();
        ClickPower.speedBoostMultiple.value = 2f;
        Assert.Equal(2f, hammer.tween.timeScale);
        Assert.Equal(1f, Time.timeScale);

        // This trap begins while the boost is already 2. It takes up changes of the boost, not its
        // present value, so it runs at 1 until the value becomes 3.
        var late = Stroke(false);
        _world.Step();
        Assert.Equal(1f, late.tween.timeScale);
        ClickPower.speedBoostMultiple.value = 3f;
        Assert.Equal(3f, late.tween.timeScale);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The rail is 4 units long and centred on the trap, so the middle of a pass is local X 0. The
    /// offset is a fraction of a whole back-and-forth, and a null partner leaves the saw with its
    /// own offset only.
    /// </summary>
    TrapSaw Saw(string name, float offset, TrapSaw? sync = null) => TrapFixture.Trap<TrapSaw>(name, Vector3.Zero, (saw, go) =>
    {
        var root = TrapFixture.Child(go, "Collider");
        Fixture.Set(saw, "_rootCollider", root);
        Fixture.Set(saw, "_rootModel", TrapFixture.Child(root.gameObject, "Blade"));
        Fixture.Set(saw, "_moveRange", 4f);
        Fixture.Set(saw, "_moveOffset", offset);
        Fixture.Set(saw, "_sawSync", sync);
    });

    [Fact]
    public void ASawStartsAtItsOffsetOrItsPartnersFractionPlusItAndAFasterSawKeepsItsFraction()
    {
        var lead = Saw("Lead", 0.25f);
        _world.Step(); // one-way 4 / 2 = 2 s: the offset of a quarter is 1 s in, the middle of the rail
        Assert.Equal(1f, lead.tweenMove.Elapsed(), 3);
        Assert.Equal(0f, lead.transform.Find("Collider")!.localPosition.X, 3);

        var follower = Saw("Follower", 0.75f, lead); // the partner is at a quarter: 1.0 wraps into the next back-and-forth
        _world.Step();
        // Elapsed() counts finished loops too, so a start at fraction 1.0 reads as 4 s and not as
        // 0.
        Assert.Equal((0.25f + 0.75f) * 4f, follower.tweenMove.Elapsed(), 3);

        _world.Step(40);
        // The modulo drops finished back-and-forths. The lead began at 1 s and has moved for 41
        // frames, or 0.82 s, so the fraction is 1.82 / 4 = 0.455.
        float fraction = lead.tweenMove.Elapsed() % 4f / 4f;
        DataUpgrade.trapSpeed.value = 2;
        float oneWay = 4f / FactoryConfig.trapSawSpeed[2];
        // Duration(false) is one leg of the rail, while the kept fraction is measured over both
        // legs, hence the 2 * oneWay below.
        Assert.Equal(oneWay, lead.tweenMove.Duration(false), 4);
        Assert.Equal(fraction, lead.tweenMove.Elapsed() / (2f * oneWay), 4);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void ARotatingSpikeTurnsAtTheTableSpeedFromZeroAndKeepsItsFractionOnARaise(bool clockwise, float sign)
    {
        var spike = TrapFixture.Trap<TrapSpikeRotate>("Spike", Vector3.Zero, (s, go) =>
        {
            var root = TrapFixture.Child(go, "Root");
            root.localEulerAngles = new Vector3(0, 45, 0); // overwritten by the zero start
            Fixture.Set(s, "_root", root);
            Fixture.Set(s, "_rotateClockwise", clockwise);
        });
        // The first of the 51 frames builds the tween and the other 50 turn the spike for 1 s.
        _world.Step(51); // one turn is 360 / 90 = 4 s; 1 s in
        var root = spike.transform.Find("Root")!;
        Assert.Equal(4f, spike.tween.Duration(false), 4);
        // Repeat brings both angles into 0 to 360, so a counter-clockwise -90 and a reported 270
        // compare as equal.
        Assert.Equal(Mathf.Repeat(sign * 90f, 360f), Mathf.Repeat(root.localEulerAngles.Y, 360f), 0);

        float fraction = spike.tween.Elapsed(false) / 4f;
        DataUpgrade.trapSpeed.value = 3;
        Assert.Equal(fraction, spike.tween.Elapsed(false) / spike.tween.Duration(false), 4);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void ALaserRestartsAtItsSplinesStartOnEveryRaiseAndThenRunsForward(LoopType loop)
    {
        var laser = TrapFixture.Trap<TrapLaser>("Laser", Vector3.Zero, (l, go) =>
        {
            var spline = go.AddComponent<SplineContainer>();
            spline.spline = new Spline(SplineType.CatmullRom, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
            Fixture.Set(l, "_spline", spline);
            Fixture.Set(l, "_laserTransform", TrapFixture.Child(go, "Beam"));
            Fixture.Set(l, "_cycleEase", Ease.Linear);
            Fixture.Set(l, "_cycleLoopType", loop);
        });
        var beam = laser.transform.Find("Beam")!;
        // One frame builds the tween and 150 frames of 0.02 s make 3 s; at 2 units a second the
        // beam stands at 6 of 10.
        _world.Step(1 + 150); // a pass of 10 / 2 = 5 s; 3 s in
        Assert.Equal(5f, laser.tween.Duration(false), 4);
        Assert.Equal(6f, beam.position.Z, 2);

        DataUpgrade.trapSpeed.value = 1;
        // Elapsed() includes finished loops, so zero means the whole tween began again, not just
        // the present pass.
        Assert.Equal(0f, laser.tween.Elapsed());
        _world.Step();
        // A single 0.02 s frame moves the beam less than 0.1 at any speed below 5 a second; a beam
        // running back from the far end would be near 10.
        Assert.True(beam.position.Z is > 0f and < 0.1f, $"the beam runs forward from the start, at {beam.position.Z}");
    }

    /// <summary>
    /// The burn is set to 1 s, so a cycle is 1 s plus the table's pause.
    /// </summary>
    TrapFlamethrower Flame(string name, float offset = 0f) => TrapFixture.Trap<TrapFlamethrower>(name, Vector3.Zero, (f, go) =>
    {
        go.AddComponent<Engine.Physics.BoxCollider>().isTrigger = true;
        go.AddComponent<EnemyCollideListener>();
        var particles = TrapFixture.Child(go, "Fire").gameObject;
        particles.AddComponent<ParticleSystem>();
        particles.AddComponent<ParticleSystemRenderer>();
        Fixture.Set(f, "_activeDuration", 1f);
        Fixture.Set(f, "_activeOffset", offset);
    });

    /// <summary>
    /// The flag, the trigger collider and the particle emission have to switch together; a visible
    /// flame without its trigger, or the reverse, fails here.
    /// </summary>
    static void AssertFlame(TrapFlamethrower flame, bool burning)
    {
        Assert.Equal(burning, flame.isActive);
        Assert.Equal(burning, flame.GetComponent<Engine.Physics.BoxCollider>()!.enabled);
        Assert.Equal(burning, flame.GetComponentInChildren<ParticleSystem>()!.emission.enabled);
    }

    [Fact]
    public void AFlameBurnsWhileTheCycleValueIsAtMostItsActiveDurationAndItsPhaseComesFromTheGameClock()
    {
        _world.Step(37);
        var first = Flame("First");
        _world.Step(23);
        var second = Flame("Second");
        _world.Step();
        float total = 1f + FactoryConfig.trapFlamethrowerInverval[0];
        Assert.Equal(total, first.tween.Duration(false), 4);
        // Begun at different times, both sit where the clock puts them: in step.
        Assert.Equal(first.tween.Elapsed(false), second.tween.Elapsed(false), 3);
        Assert.Equal(Time.time % total, first.tween.Elapsed(false), 1);

        // Goto moves the tween without stepping a frame, and the flame's state must follow within
        // the call.
        first.tween.Goto(1f);
        AssertFlame(first, true); // inclusive
        first.tween.Goto(1.001f);
        AssertFlame(first, false);
        // Half a second past one full cycle wraps to 0.5 in the next, which is within the 1 s
        // burn.
        first.tween.Goto(total + 0.5f);
        AssertFlame(first, true);

        DataUpgrade.trapSpeed.value = 4; // rebuilt: the clock gives the phase, not the one it had
        float faster = 1f + FactoryConfig.trapFlamethrowerInverval[4];
        Assert.Equal(Time.time % faster, first.tween.Elapsed(false), 3);
        AssertFlame(first, first.tween.Elapsed(false) <= 1f);
    }

    [Fact]
    public void WithTheBoostAtTwoTheBurnAndThePauseLastHalfAsLong()
    {
        var flame = Flame("Flame");
        _world.Step();
        ClickPower.speedBoostMultiple.value = 2f;
        float pause = FactoryConfig.trapFlamethrowerInverval[0];
        // Wait for the flame to light, then time one burn and one pause.
        int guard = 0;
        while (flame.isActive && guard++ < 500) _world.Step();
        while (!flame.isActive && guard++ < 500) _world.Step();
        // The two waits let the burn in progress run out and the next one light, so counting
        // starts at the beginning of a burn. Their shared guard stops them after about 500 frames.
        int burn = 0, rest = 0;
        while (flame.isActive) { _world.Step(); burn++; }
        while (!flame.isActive) { _world.Step(); rest++; }
        // A burn of 1 s at double speed is 0.5 s, or 25 frames; rounding to one decimal absorbs a
        // frame of sampling error.
        Assert.Equal(0.5f, burn * Frame, 1);
        Assert.Equal(pause * 0.5f, rest * Frame, 1);
    }
}

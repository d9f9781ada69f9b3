/*
 * Pins down the timing of a particle system by stepping a headless render scene in fixed frames
 * and comparing particle counts, clocks and play states with values worked out by hand. Make
 * builds a system on an inactive object, lets the test change its settings and then activates it,
 * so play on awake starts from the finished settings. The render scene is created before any
 * system, because the scene's host does the stepping and the registry read by some tests is the
 * current render system. Expected counts follow from frames times frame length, rate, bursts and
 * lifetime.
 */
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Fifty frames make one second, so the default rate of 10 per second gives one particle every
    /// five frames.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>
    /// The setup runs after the defaults, so a test overrides only what it needs; with no setup the
    /// system emits 10 per second and each particle lives 10 s. The returned system is already
    /// active.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("Particles");
        // Switched off before the component is added: an active object could start playing with
        // settings the test has not written yet.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        go.AddComponent<ParticleSystemRenderer>();
        ps.startLifetime = 10f;
        ps.rateOverTime = 10f;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateAndFiresBurstsOncePerCycle()
    {
        using var scene = new RenderTestScene();
        var ps = Make(p =>
        {
            p.duration = 2f;
            p.bursts.Add(new ParticleSystem.Burst(0.5f, 30));
        });

        // One second gives 10 particles by rate, plus the burst of 30 at 0.5 s.
        scene.host.StepFrames(50, Frame);
        Assert.Equal(10 + 30, ps.particleCount);
        scene.host.StepFrames(50, Frame);
        Assert.Equal(20 + 30, ps.particleCount);
        // The next cycle starts at 2 s; its burst fires again at 2.5 s.
        scene.host.StepFrames(26, Frame);
        // 126 frames are 2.52 s: 25 particles by rate and two bursts of 30. The 10 s lifetime
        // means none has died yet.
        Assert.Equal(25 + 60, ps.particleCount);
    }

    [Fact]
    public void EmissionOffKeepsTheLiveParticlesUntilTheirLifetimeEnds()
    {
        using var scene = new RenderTestScene();
        var ps = Make(p => p.startLifetime = 1f);
        scene.host.StepFrames(25, Frame);
        int live = ps.particleCount;
        Assert.Equal(5, live);

        // The local is a view on the system, not a detached copy: switching it off here changes
        // what ps itself reports.
        var emission = ps.emission;
        emission.enabled = false;
        Assert.False(ps.isEmitting);
        // At 0.7 s even the oldest particle is younger than its 1 s lifetime, so the count must
        // hold.
        scene.host.StepFrames(10, Frame);
        Assert.Equal(live, ps.particleCount);
        // Now at 1.6 s, more than a lifetime after the last emission at about 0.5 s. The system
        // still counts as playing, because only its emission is off.
        scene.host.StepFrames(45, Frame);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);

        emission.enabled = true;
        // 0.2 s at 10 per second gives 2. The 55 frames spent switched off must not be caught up,
        // or about 11 more would appear.
        scene.host.StepFrames(10, Frame);
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void StopKeepsParticlesClearRemovesThemPlayResumes()
    {
        using var scene = new RenderTestScene();
        var ps = Make();
        scene.host.StepFrames(50, Frame);
        ps.Stop();
        scene.host.StepFrames(50, Frame);
        Assert.Equal(10, ps.particleCount);
        Assert.False(ps.isPlaying);
        // Stopped means neither playing nor holding live particles, so a system whose particles
        // are still fading out is in neither state.
        Assert.False(ps.isStopped);

        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        ps.Play();
        scene.host.StepFrames(50, Frame);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void ANonLoopingSystemStopsAtTheEndOfItsDuration()
    {
        using var scene = new RenderTestScene();
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.startLifetime = 0.5f;
        });
        // 1.02 s is one frame past the duration. Particles born in the last half second are still
        // alive, so playing has ended but the system is not yet stopped.
        scene.host.StepFrames(51, Frame);
        Assert.False(ps.isPlaying);
        Assert.True(ps.particleCount > 0);
        scene.host.StepFrames(30, Frame);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void ReactivationRestartsAPlayOnAwakeSystem()
    {
        using var scene = new RenderTestScene();
        // A burst at time zero fires in the first frame; the rate adds nothing there, since 0.02 s
        // is only a fifth of a particle.
        var ps = Make(p => p.bursts.Add(new ParticleSystem.Burst(0f, 20)));
        Step(scene, 1);
        Assert.Equal(20, ps.particleCount);

        ps.gameObject.SetActive(false);
        // An inactive system is not ticked, so its particles neither age nor vanish.
        scene.host.StepFrames(10, Frame);
        Assert.Equal(20, ps.particleCount);
        ps.gameObject.SetActive(true);
        Step(scene, 1);
        // 20 and not 40: the restart drops the old particles before the burst fires again, and the
        // clock starts over, reading one frame.
        Assert.Equal(20, ps.particleCount);
        Assert.Equal(Frame, ps.time, 5);
    }

    [Fact]
    public void AFinishedBurstReplaysWhenItsObjectGoesOffAndOnBetweenTwoFrames()
    {
        using var scene = new RenderTestScene();
        var ps = Make(p =>
        {
            // The cycle lasts five frames and each particle under three, so the system has
            // finished well before the eleventh frame.
            p.loop = false;
            p.duration = 0.1f;
            p.rateOverTime = 0f;
            p.startLifetime = 0.05f;
            p.bursts.Add(new ParticleSystem.Burst(0f, 10));
        });
        Step(scene, 1);
        Assert.Equal(10, ps.particleCount);
        Step(scene, 10);
        Assert.True(ps.isStopped);

        // Released to a pool and taken again within one frame.
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        // No frame ran while the object was off, so the restart has to come from the activation
        // itself and not from a tick that noticed the gap.
        Step(scene, 1);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    static void Step(RenderTestScene scene, int frames) => scene.host.StepFrames(frames, Frame);

    [Fact]
    public void MaxParticlesCapsTheCount()
    {
        using var scene = new RenderTestScene();
        var ps = Make(p =>
        {
            // The burst of 100 is cut to 25, and the default rate, due about one particle in these
            // five frames, cannot push past the cap either.
            p.maxParticles = 25;
            p.bursts.Add(new ParticleSystem.Burst(0f, 100));
        });
        scene.host.StepFrames(5, Frame);
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void GravityAndColourOverLifetimeShapeEachParticle()
    {
        using var scene = new RenderTestScene();
        var ps = Make(p =>
        {
            // With play on awake off, Emit(1) makes the only particle; zero speed and zero radius
            // leave gravity as the only thing that moves it.
            p.playOnAwake = false;
            p.startSpeed = 0f;
            p.shapeRadius = 0f;
            p.gravityModifier = 1f;
            p.startLifetime = 2f;
            p.startColor = new Color(1f, 0.5f, 0f, 1f);
            p.colorOverLifetimeEnabled = true;
            p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        });
        ps.Emit(1);
        scene.host.StepFrames(50, Frame);

        var particle = ps.particles[0];
        // After 1 s the speed is one second of gravity. The fall is about 4.9 units, but its exact
        // value depends on how steps are summed, so only a bound is checked.
        Assert.Equal(-9.81f, particle.velocity.Y, 3);
        Assert.True(particle.position.Y < -4.5f);
        // At half its life the over-lifetime colour multiplies the start colour: green stays 0.5 ×
        // 1 and alpha is 1 × 0.5. Blending from the start colour to the end colour would give
        // green 0.75 instead.
        var colour = ps.ColorOf(particle);
        Assert.Equal(0.5f, colour.g, 3);
        Assert.Equal(0.5f, colour.a, 3);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitter()
    {
        using var scene = new RenderTestScene();
        var local = Make(p => { p.playOnAwake = false; p.startSpeed = 0f; p.shapeRadius = 0f; });
        var world = Make(p => { p.playOnAwake = false; p.startSpeed = 0f; p.shapeRadius = 0f; p.simulationSpace = ParticleSystemSimulationSpace.World; });
        local.Emit(1);
        world.Emit(1);
        // Both emitters move after emitting and before the frame, so the renderer bounds show
        // whether a particle follows its transform or stays at the origin.
        local.transform.position = world.transform.position = new Vector3(5f, 0f, 0f);
        scene.host.Step(Frame);

        Assert.Equal(5f, local.GetComponent<ParticleSystemRenderer>()!.bounds.center.X, 4);
        Assert.Equal(0f, world.GetComponent<ParticleSystemRenderer>()!.bounds.center.X, 4);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.None)]
    public void AOneShotRunsItsStopActionOnceItsLastParticleHasDied(ParticleSystemStopAction action)
    {
        using var scene = new RenderTestScene();
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.rateOverTime = 0f;
            p.startLifetime = 1f;
            p.bursts.Add(new ParticleSystem.Burst(0f, 5));
            p.stopAction = action;
        });
        // Kept apart from the system, because the checks below still need the object after the
        // Destroy case has removed it.
        var go = ps.gameObject;

        // Stopped at 0.5 s, but the burst lives on until 1 s.
        scene.host.StepFrames(40, Frame);
        Assert.True(go.isAlive && go.activeSelf);
        // 1.1 s in all, past the last particle's death at 1 s, which is what triggers the action.
        scene.host.StepFrames(15, Frame);
        Assert.Equal(action != ParticleSystemStopAction.Destroy, go.isAlive);
        // Only a surviving object has a state worth reading: still active for None, switched off
        // for Disable.
        if (go.isAlive) Assert.Equal(action == ParticleSystemStopAction.None, go.activeSelf);
    }

    [Fact]
    public void OneShotsSwitchingThemselvesOffMidTickLeaveEveryOtherSystemTicking()
    {
        using var scene = new RenderTestScene();
        ParticleSystem OneShot() => Make(p =>
        {
            p.loop = false;
            p.duration = 0.1f;
            p.rateOverTime = 0f;
            p.startLifetime = 0.1f;
            p.bursts.Add(new ParticleSystem.Burst(0f, 1));
            p.stopAction = ParticleSystemStopAction.Disable;
        });
        // Listed after the one-shots that go off in the same tick, before and between them.
        var steady = new List<ParticleSystem> { Make() };
        var shots = new List<ParticleSystem>();
        for (int i = 0; i < 6; i++)
        {
            shots.Add(OneShot());
            // One steady system stands before the first one-shot and one after each, seven in all,
            // so every one-shot has steady neighbours on both sides.
            steady.Add(Make());
        }

        Step(scene, 10);
        Assert.All(shots, p => Assert.False(p.gameObject.activeSelf));
        Step(scene, 10);
        // Twenty frames of 0.02 s. A system skipped in the tick where a neighbour left the list
        // would lag behind by 0.02.
        Assert.All(steady, p => Assert.Equal(0.4f, p.time, 4));
        Assert.Equal(steady.Count, RenderSystem.current!.particleSystemCount);
    }

    [Fact]
    public void AStoppedSystemWithNoParticleLeftRestsUntilItPlaysOrEmitsAgain()
    {
        using var scene = new RenderTestScene();
        var registry = RenderSystem.current!;
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 0.1f;
            p.startLifetime = 0.2f;
            p.rateOverTime = 0f;
            p.bursts.Add(new ParticleSystem.Burst(0f, 3));
        });
        Step(scene, 20);
        Assert.True(ps.isStopped);
        // Still counted as listed while it rests.
        Assert.Equal(1, registry.particleSystemCount);

        // Playing again starts a new cycle: the burst fires, the clock runs, the particles age out.
        ps.Play();
        // The burst at time zero fires in this very frame, so a resting system has to be back
        // among the ticked ones before the next tick.
        Step(scene, 1);
        Assert.Equal((3, 0.02f), (ps.particleCount, ps.time));
        Step(scene, 20);
        Assert.True(ps.isStopped);

        // Particles emitted by hand while it rests age and die as on any ticked system.
        ps.Emit(2);
        // With a lifetime of 0.2 s the two particles are alive after 0.1 s and gone after 0.3 s.
        Step(scene, 5);
        Assert.Equal(2, ps.particleCount);
        Step(scene, 10);
        Assert.Equal(0, ps.particleCount);

        // Switched off and on while resting: play on awake starts it afresh, listed once.
        ps.gameObject.SetActive(false);
        // The count drops as soon as the object goes off, with no frame in between.
        Assert.Equal(0, registry.particleSystemCount);
        ps.gameObject.SetActive(true);
        Assert.Equal(1, registry.particleSystemCount);
        Step(scene, 1);
        Assert.Equal((3, 0.02f), (ps.particleCount, ps.time));
    }
}

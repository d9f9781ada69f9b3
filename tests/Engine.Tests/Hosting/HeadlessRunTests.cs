/*
 * Runs a headless host for a set number of frames and checks that the probe is updated that often,
 * hears one quit, and that the preferences are saved on the way out.
 */
using Engine.SceneManagement;
using Xunit;

namespace Engine.Tests.Hosting;

public class HeadlessRunTests
{
    sealed class QuitProbe : Behaviour
    {
        public int frames, quits;
        protected override void Update() => frames++;
        protected override void OnApplicationQuit() => quits++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the run starts it, with the quit signals already heard
    public void A_counted_run_steps_exactly_that_many_frames_then_quits_through_the_world(bool startedFirst)
    {
        // Filled in by the scene's loader, which in the second case runs only once Run starts the
        // world.
        QuitProbe probe = null!;
        using var w = new TestWorld(new SceneList().Add("Run", _ => probe = new GameObject("p").AddComponent<QuitProbe>()), start: startedFirst);
        Prefs.SetInt("k", 1);
        w.host.Run(frames: 7, deltaTime: 0.05f);
        Assert.True(w.world.hasQuit);
        Assert.Equal((7, 1), (probe.frames, probe.quits));
        // 7 frames of 0.05 s each.
        Assert.Equal(0.35, w.host.realtime, 6);
        Assert.True(File.Exists(Path.Combine(w.dataDir, Prefs.FileName)), "quit did not save the preferences");
    }
}

/*
 * Checks that taps are kept and logged only while the haptics switch is on, and that a new world
 * resets both the switch and the taps. The log sink is static, so the test puts the previous one
 * back even when an assertion fails.
 */
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests;

public class HapticsTests
{
    [Fact]
    public void Taps_are_recorded_and_logged_while_switched_on()
    {
        var sink = new MemoryLogSink();
        var previous = Debug.sink;
        Debug.sink = sink;
        try
        {
            using (var w = new PhysicsWorld())
            {
                Assert.True(Haptics.enabled);
                w.Steps(5);
                Haptics.LightImpact();
                Haptics.enabled = false;
                // Dropped because the switch is off, so the list below holds only one Medium.
                Haptics.MediumImpact();
                Haptics.enabled = true;
                Haptics.MediumImpact();
                Assert.Equal(new[] { HapticImpact.Light, HapticImpact.Medium }, Haptics.taps.Select(t => t.impact));
                // Five steps of 0.02 s ran before the first tap.
                Assert.Equal(0.1, Haptics.taps[0].time, 6);
                // On the engine log at debug level, which the console hides from a player.
                Assert.Contains(new MemoryLogSink.Entry(LogType.Debug, "Haptics: light impact", null), sink.entries);
                // Left off so that the next world has something to reset.
                Haptics.enabled = false;
            }
            using var next = new PhysicsWorld();
            Assert.True(Haptics.enabled); // each world starts with the switch on and no taps
            Assert.Empty(Haptics.taps);
        }
        finally
        {
            Debug.sink = previous;
        }
    }
}

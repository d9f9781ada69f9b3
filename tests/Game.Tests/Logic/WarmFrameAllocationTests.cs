using Bench.Shared;
using Engine.SceneManagement;
using Xunit;

namespace Game.Tests;

/// <summary>
/// A warm game frame allocates nothing: the shipped game scene with a crowd walking the course and a tap every
/// tenth of a second, played for a minute until its pools, contact tables and lists have reached their working
/// sizes, then 300 frames that must not allocate a byte on the main thread.
/// </summary>
public class WarmFrameAllocationTests
{
    const float Frame = 1f / 60f;
    const int Warmup = 3600, Measured = 300;

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void A_warm_frame_of_the_game_scene_allocates_nothing(int trapCount)
    {
        using var world = new TestWorld(new SceneList().Add("Game", new DataSceneSource("Scenes/Game")), isDebugBuild: false);
        world.Step(2, Frame);
        DataUpgrade.trapCount.value = trapCount;
        GameCrowd.Fill(1000);
        int frame = 0;
        void Step()
        {
            frame++;
            world.host.SetPointer(new Vector2(270f, 480f), frame % 6 < 3);
            world.host.Step(Frame);
        }
        for (int i = 0; i < Warmup; i++) Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(world.exceptions);
        Assert.True(EngineObject.FindObjectsByType<Enemy>().Length > 900, "the crowd keeps walking");
        Assert.Equal(0, allocated);
    }
}

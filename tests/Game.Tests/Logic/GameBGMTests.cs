/*
 * Checks that background music survives a scene load, that a different track replaces the held
 * one, and that the enemy layer mask matches its layer. GameBGM keeps the current player in asBGM,
 * so the tests compare that player and its audio source before and after each call to Play or
 * Stop.
 */
using Engine.SceneManagement;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class GameBGMTests : IDisposable
{
    readonly TestWorld _world = new();

    public GameBGMTests() => _world.Step();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheSameTrackAskedForAgainAfterASceneReloadKeepsPlayingWithoutARestart()
    {
        var music = Resources.Load<AudioConfig>("Audio/BgmMain")!;
        GameBGM.Play(music);
        var player = GameBGM.asBGM!;
        Assert.True(player.audioSource.loop);
        _world.Step(50);

        // About 1 s has played by now. A restart would put the time near 0 after the single step
        // that follows, so a time above 0.9 shows that the track ran on through the load.
        SceneManager.LoadScene("Test");
        _world.Step();
        GameBGM.Play(music);
        Assert.Same(player, GameBGM.asBGM);
        Assert.True(player.audioSource.isPlaying);
        Assert.True(player.audioSource.time > 0.9f, $"restarted at {player.audioSource.time}");
    }

    [Fact]
    public void AnotherTrackStopsTheHeldOneAndAConfigWithoutAClipHoldsNone()
    {
        GameBGM.Play(Resources.Load<AudioConfig>("Audio/BgmMain")!);
        var other = Resources.Load<AudioConfig>("Audio/CannonShot")!;
        GameBGM.Play(other);
        // The stopped player went back to the pool, so the new track may well come on the same one.
        var second = GameBGM.asBGM!;
        Assert.Same(other.clip, second.audioSource.clip);
        Assert.True(second.audioSource.isPlaying && second.audioSource.loop);

        // A config without a clip acts as a stop: the old player falls silent and none is held.
        GameBGM.Play(ScriptableObject.CreateInstance<AudioConfig>());
        Assert.Null(GameBGM.asBGM);
        Assert.False(second.audioSource.isPlaying);

        GameBGM.Play(Resources.Load<AudioConfig>("Audio/BgmMain")!);
        GameBGM.Stop();
        Assert.Null(GameBGM.asBGM);
    }

    /// <summary>
    /// Layer 3 as a mask is 1 &lt;&lt; 3 = 8.
    /// </summary>
    [Fact]
    public void TheEnemyLayerMaskSelectsLayerThreeOnly()
    {
        Assert.Equal(8, GameConstant.layerMaskEnemy.value);
        Assert.Equal(GameLayers.Enemy, 3);
    }
}

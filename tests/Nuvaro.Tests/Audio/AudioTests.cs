/*
 * Plays AudioConfig clips through AudioManager and checks the pooled AudioScript players that
 * carry them: loudness, source settings, and when a player is lent and returned. Play takes a
 * player from the pool; a one-shot goes back by itself after its clip's length of game time, a
 * loop only through Stop. An active game object marks a player as taken. The world's
 * SilentAudioDevice records what was played, and the tests step time to reach the moment a player
 * should return.
 */
using Engine.Audio;
using Engine.SceneManagement;
using Xunit;

namespace Nuvaro.Tests;

public class AudioTests : IDisposable
{
    const float Frame = 0.125f; // binary-exact, so frame sums hit clip lengths exactly
    readonly TestWorld _world = new(Scenes.Two());

    public void Dispose() => _world.Dispose();

    SilentAudioDevice device => (SilentAudioDevice)_world.world.audioDevice;

    void Run(float seconds) => _world.Step((int)MathF.Round(seconds / Frame), Frame);

    static AudioConfig Config(float seconds, AudioType type = AudioType.Sound, float volumeScale = 1f, bool is3D = false)
    {
        var config = ScriptableObject.CreateInstance<AudioConfig>();
        // At 1000 samples a second, seconds * 1000 samples give a clip of exactly the length asked
        // for, and the clip's name carries that length.
        config.Construct(AudioClip.Create($"clip{seconds}", (int)(seconds * 1000), 1, 1000));
        Set(config, "_type", type);
        Set(config, "_volumeScale", volumeScale);
        Set(config, "_is3D", is3D);
        Set(config, "_distance", new Vector2(2f, 20f));
        return config;
    }

    /// <summary>
    /// The fields are private and set by name; a name that no longer matches makes GetField return
    /// null and the call throw.
    /// </summary>
    static void Set(AudioConfig config, string field, object value)
        => typeof(AudioConfig).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(config, value);

    static (float volume, bool mute) Loudness(AudioScript player) => (player.audioSource.volume, player.audioSource.mute);

    static bool IsTaken(AudioScript player) => player.gameObject.activeSelf;

    [Fact]
    public void PlayersFollowTheMasterVolumeOfTheirKindAndMuteAtZeroOrBelow()
    {
        // Volume is the master of the kind times the config's scale: 0.8 * 0.5 = 0.4.
        AudioManager.volumeMusic.value = 0.8f;
        var music = AudioManager.Play(Config(5f, AudioType.Music, volumeScale: 0.5f), loop: true)!;
        var sound = AudioManager.Play(Config(5f), loop: true)!;
        Assert.Equal((0.4f, false), Loudness(music));
        _world.Step(1, Frame); // players follow changes from their first frame on

        AudioManager.volumeMusic.value = 0f;
        Assert.Equal((0f, true), Loudness(music));
        AudioManager.volumeMusic.value = 1f;
        Assert.Equal((0.5f, false), Loudness(music));
        AudioManager.volumeMusic.value = -1f;
        // A negative master is passed through unclamped, giving -1 * 0.5 = -0.5; silence comes
        // from the mute flag.
        Assert.Equal((-0.5f, true), Loudness(music));
        Assert.Equal((1f, false), Loudness(sound));

        // A sound-volume change refreshes music players too; their volume stays the music volume's.
        AudioManager.volumeSound.value = 0.25f;
        Assert.Equal((-0.5f, true), Loudness(music));
        Assert.Equal((0.25f, false), Loudness(sound));
    }

    [Fact]
    public void APlayerIsANamedObjectUnderTheManagerWithItsSourceSetFromTheConfig()
    {
        var player = AudioManager.Play(Config(1f, is3D: true), loop: true)!;
        Assert.Equal("Nuvaro.AudioScript", player.gameObject.name);
        var source = player.audioSource;
        Assert.Equal((true, 1f, 2f, 20f, true), (source.loop, source.spatialBlend, source.minDistance, source.maxDistance, source.isPlaying));

        _world.Step(1, Frame);
        Assert.Same(AudioManager.instance!.transform, player.transform.parent);
        Assert.Equal("clip1", Assert.Single(device.played).clipName);

        var flat = AudioManager.Play(Config(1f), loop: false)!;
        Assert.Equal((false, 0f), (flat.audioSource.loop, flat.audioSource.spatialBlend));
    }

    [Fact]
    public void AOneShotReturnsItsPlayerAfterTheClipsLengthOfGameTime()
    {
        var player = AudioManager.Play(Config(2f), loop: false)!;
        // 15 of the 16 frames the clip lasts; the player goes back on the last one.
        Run(2f - Frame);
        Assert.True(IsTaken(player));
        Run(Frame);
        Assert.False(IsTaken(player));
        // The player is kept in the pool for the next play, not destroyed.
        Assert.Equal(1, AudioManager.instance!.pool!.CountInactive);
    }

    [Fact]
    public void WhileGameTimeStandsStillTheSoundEndsButThePlayerStaysTaken()
    {
        var player = AudioManager.Play(Config(2f), loop: false)!;
        Time.timeScale = 0f;
        Run(3f);
        Assert.False(player.audioSource.isPlaying); // the source runs on real time
        Assert.True(IsTaken(player));
        Time.timeScale = 1f;
        // No game time passed during the stop, so the full 2 s were still to wait.
        Run(2f);
        Assert.False(IsTaken(player));
    }

    [Fact]
    public void AConfigWithoutAClipPlaysNothingAndTakesNoPlayer()
    {
        var silent = ScriptableObject.CreateInstance<AudioConfig>();
        Assert.Null(AudioManager.Play(silent, loop: false));
        Assert.Empty(device.played);
        // The missing clip is noticed before the pool is asked, so not even an idle player has
        // been made.
        Assert.Equal(0, AudioManager.instance!.pool!.CountAll);
    }

    [Fact]
    public void TwoOneShotsTakeTwoPlayersAndTheOneReturnedLastIsLentFirst()
    {
        var first = AudioManager.Play(Config(1f), loop: false)!;
        var second = AudioManager.Play(Config(0.5f), loop: false)!;
        Assert.NotSame(first, second);
        Run(1f); // the second returns at 0.5 s, the first at 1 s
        // The pool works as a stack: the first player came back last, at 1 s, and lies on top.
        Assert.Same(first, AudioManager.Play(Config(1f), loop: false));
        Assert.Same(second, AudioManager.Play(Config(1f), loop: false));
        Assert.Equal(2, AudioManager.instance!.pool!.CountAll);
    }

    [Fact]
    public void PlayingAgainCancelsThePendingStopAndALoopPlaysUntilStopped()
    {
        var player = AudioManager.Play(Config(1f), loop: false)!;
        Run(0.5f);
        // Without the cancel, the stop pending from the first play would end this loop at 1 s,
        // well within the 3 s that follow.
        player.Play(Config(1f), loop: true);
        Run(3f);
        Assert.True(IsTaken(player));
        Assert.True(player.audioSource.isPlaying);

        player.Stop();
        Assert.False(IsTaken(player));
        Assert.False(player.audioSource.isPlaying);
        Assert.Throws<InvalidOperationException>(() => player.Stop()); // a player goes back once per play
    }

    [Fact]
    public void StoppingAfterQuitDoesNothing()
    {
        var player = AudioManager.Play(Config(5f), loop: true)!;
        _world.host.Quit();
        // The manager is gone after the quit, so Stop has no pool to return the player to and must
        // pass quietly.
        player.Stop();
        Assert.Null(AudioManager.instance);
        Assert.Empty(_world.exceptions);
    }

    [Fact]
    public void APlayerStoppedBeforeItsFirstFrameSurvivesASceneChangeAndIsLentAgain()
    {
        _world.Step(1, Frame);
        var player = AudioManager.Play(Config(5f), loop: true)!;
        player.Stop(); // in the frame it was played: it never runs Start while idle
        SceneManager.LoadScene("B");
        _world.Step(2, Frame);

        var again = AudioManager.Play(Config(1f), loop: false)!;
        // Getting the same player back shows that it stayed in the pool through the load and was
        // not destroyed with the old scene.
        Assert.Same(player, again);
        Assert.True(again.isAlive);
        Assert.True(again.audioSource.isPlaying);
        Assert.Same(AudioManager.instance!.transform, again.transform.parent);
    }

    [Fact]
    public void AOneShotPlayedInTheFrameALoadIsAskedForPlaysOnAndReturns()
    {
        _world.Step(1, Frame);
        var player = AudioManager.Play(Config(1f), loop: false)!;
        // The load takes effect in a later frame, when a player made in this one must already be
        // out of the scene's reach.
        SceneManager.LoadScene("B");
        _world.Step(2, Frame);
        Assert.True(player.isAlive);
        Assert.True(player.audioSource.isPlaying);
        // With the two frames before it this makes 1.25 s, past the end of the 1 s clip.
        Run(1f);
        Assert.False(IsTaken(player));
        Assert.Equal(1, AudioManager.instance!.pool!.CountInactive);
    }

    [Fact]
    public void AnIdlePlayerDestroyedByOtherCodeIsSkippedOnTheNextPlay()
    {
        var player = AudioManager.Play(Config(5f), loop: true)!;
        _world.Step(1, Frame);
        player.Stop();
        EngineObject.Destroy(player.gameObject);
        // Destroy takes effect at the end of a frame, so the pool holds a dead player only after
        // this step.
        _world.Step(1, Frame);

        var fresh = AudioManager.Play(Config(1f), loop: false)!;
        // Play has to pass over the dead entry and lend a live player instead.
        Assert.NotSame(player, fresh);
        Assert.True(fresh.isAlive);
        Assert.True(fresh.audioSource.isPlaying);
    }
}

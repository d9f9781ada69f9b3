using Engine.Pool;

namespace Nuvaro;

/// <summary>
/// Lends pooled players for sounds and holds the two master volumes that every player follows. Kept across
/// scene loads; the players live under it from the moment they are made, so none dies with a scene.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    const int PoolCapacity = 10;
    const int PoolMaxSize = 10000;

    static NValue<float> s_volumeMusic = new(1f);
    static NValue<float> s_volumeSound = new(1f);

    ObjectPool<AudioScript>? _pool;

    // Each world starts at full volume with no listener left over from the previous one.
    static AudioManager() => RuntimeStatics.RegisterReset(static () =>
    {
        s_volumeMusic = new NValue<float>(1f);
        s_volumeSound = new NValue<float>(1f);
    });

    public static NValue<float> volumeMusic => s_volumeMusic;
    public static NValue<float> volumeSound => s_volumeSound;

    internal ObjectPool<AudioScript>? pool => _pool;

    /// <summary>
    /// Plays the config on a pooled player and returns it; null when the config has no clip (nothing is taken)
    /// or when there is no manager because the application is quitting.
    /// </summary>
    public static AudioScript? Play(AudioConfig config, bool loop)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!IsAlive(config.clip)) return null;
        var manager = instance;
        if (manager is null) return null;
        // A player destroyed while idle (by something other than a scene change) is forgotten, not lent.
        AudioScript player;
        do player = manager._pool!.Get();
        while (!IsAlive(player));
        player.Play(config, loop);
        return player;
    }

    /// <summary>Gives the player back to the manager's pool, which deactivates it; a second return is refused.</summary>
    public static void ReturnPool(AudioScript audioScript) => instance?._pool!.Release(audioScript);

    protected override void OnCreate()
    {
        base.OnCreate();
        InitPool();
    }

    public void InitPool()
    {
        _pool = new ObjectPool<AudioScript>(
            CreatePlayer,
            static player => player.gameObjectCached.SetActive(true),
            static player => player.gameObjectCached.SetActive(false),
            null,
            collectionCheck: true,
            defaultCapacity: PoolCapacity,
            maxSize: PoolMaxSize);
    }

    // Made straight under the manager: a player stopped before its first frame, or a one-shot played in the
    // frame a load is asked for, would otherwise die with the active scene.
    AudioScript CreatePlayer()
    {
        var go = new GameObject(typeof(AudioScript).FullName!, typeof(Engine.Audio.AudioSource));
        go.transform.SetParent(transformCached, true);
        return go.AddComponent<AudioScript>();
    }
}

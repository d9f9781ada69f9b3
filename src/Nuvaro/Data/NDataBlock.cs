namespace Nuvaro;

/// <summary>
/// A persisted process-wide data object, one save file per type (named with the type's full name). Loaded
/// on first access of <see cref="instance"/>, or made anew when the file is missing or unreadable; saved
/// when the application goes to the background, at quit, and on <see cref="Save"/>.
/// </summary>
/// <remarks>
/// Restoring a file runs no constructor: members the file lacks stay empty, and the block's <see cref="Init"/>
/// override fills them after calling the base.
/// </remarks>
[Serializable]
public abstract class NDataBlock<T> where T : NDataBlock<T>, new()
{
    static T? s_instance;
    static readonly Action s_saveAtQuit = SaveAtQuit;
    static bool s_saveWhenReady;

    // A held block belongs to one run: every new engine world loads its own from its own data folder.
    static NDataBlock() => RuntimeStatics.RegisterReset(ResetStatics);

    static void ResetStatics()
    {
        s_instance = null;
        s_saveWhenReady = false;
    }

    static string fileName => typeof(T).FullName!;

    /// <summary>The held block, loaded or created (and hooked) on first access.</summary>
    public static T instance
    {
        get
        {
            if (s_instance is not null) return s_instance;
            var block = NDataHelper.LoadFromDevice<T>(fileName) ?? new T();
            s_instance = block;
            block.Init();
            if (s_saveWhenReady)
            {
                // After Init, so the file gets the members Init filled in.
                s_saveWhenReady = false;
                SaveGuarded();
            }
            return block;
        }
    }

    /// <summary>Hooks this block to saving on pause and quit, and to the delete event.</summary>
    public virtual void Init()
    {
        var relay = MonoCallback.instance;
        if (relay is not null)
        {
            relay.eventApplicationPause += MonoCallback_ApplicationOnPause;
            relay.eventApplicationQuit += MonoCallback_ApplicationOnQuit;
        }
        else
        {
            HookWithoutRelay();
        }
        NDataBlockHelper.eventDelete += NDataBlockHelper_EventDelete;
    }

    /// <summary>Writes the current block (loading or creating it first) to its file.</summary>
    public static void Save() => NDataHelper.SaveToDevice(instance, fileName);

    /// <summary>Forgets the held block and deletes its file.</summary>
    public static void Delete()
    {
        s_instance = null;
        NDataHelper.DeleteInDevice(fileName);
    }

    /// <summary>
    /// The relay is gone once the application quits (or if it was destroyed), so a block first reached then
    /// cannot hear the relay's quit. It is saved by the engine's own quit notification, which follows every
    /// quit hook, and once more when this access completes, in case that notification has already passed.
    /// </summary>
    static void HookWithoutRelay()
    {
        Application.quitting -= s_saveAtQuit;
        Application.quitting += s_saveAtQuit;
        s_saveWhenReady = true;
    }

    static void SaveAtQuit() => SaveGuarded();

    // One block's failure must not stop the relay's later listeners, the other blocks' saves.
    static void SaveGuarded()
    {
        try { Save(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void MonoCallback_ApplicationOnPause(bool paused)
    {
        if (paused) SaveGuarded();
    }

    void MonoCallback_ApplicationOnQuit() => SaveGuarded();

    void NDataBlockHelper_EventDelete() => s_instance = null;
}

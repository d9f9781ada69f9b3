namespace Nuvaro;

/// <summary>The delete event every data block listens to, and the wipe of all saved data.</summary>
public class NDataBlockHelper
{
    // Blocks of an earlier engine world must not hear this world's wipe.
    static NDataBlockHelper() => RuntimeStatics.RegisterReset(ResetStatics);

    static void ResetStatics() => eventDelete = null;

    /// <summary>Raised by <see cref="ClearDeviceData"/>: every hooked block type forgets its held instance.</summary>
    public static event Action? eventDelete;

    /// <summary>Every block forgets its held instance, then every file directly in the save folder is deleted.</summary>
    public static void ClearDeviceData()
    {
        eventDelete?.Invoke();
        NDataHelper.DeleteAllInDevice();
    }
}

using System.Diagnostics.CodeAnalysis;
using Engine.Assets;

namespace Nuvaro;

/// <summary>
/// The file layer of the data blocks: where save files live, how they are written, read and deleted.
/// Files hold an object's serialised fields by name (the engine's data form), so a file of an older build
/// still loads, and reading builds only the requested type and its declared field types: nothing in a file
/// can name a type to create.
/// </summary>
public static class NDataHelper
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static readonly string s_deviceFolderName = "Nuvaro";

    // A block's file is well under a kilobyte; anything near this is not one the game wrote.
    const long SizeLimit = 1 << 20;
    const string What = "Load failed: the save file";
    const string Fallback = "the game starts that data afresh";

    /// <summary>The persistent data folder, the save folder and <paramref name="filePath"/>, joined.</summary>
    public static string GetDevicePath(string filePath) => Path.Combine(Application.persistentDataPath, s_deviceFolderName, filePath);

    /// <summary>The application's data folder and <paramref name="filePath"/>, joined.</summary>
    public static string GetProjectPath(string filePath) => Path.Combine(Application.dataPath, filePath);

    static string deviceFolder => Path.Combine(Application.persistentDataPath, s_deviceFolderName);

    public static void SaveToDevice<T>(T data, string filePath) where T : class => Save(data, GetDevicePath(filePath));

    public static void SaveToProject<T>(T data, string filePath) where T : class => Save(data, GetProjectPath(filePath));

    /// <summary>Writes data to the file, replacing it atomically: a save cut short leaves the previous file whole.</summary>
    public static void Save<T>(T data, string filePath) where T : class
    {
        try
        {
            AtomicFile.WriteAllBytes(filePath, DataSerializer.Serialize(data));
            SaveHealth.Saved(filePath);
        }
        catch (Exception e)
        {
            // Said once per file until it saves again, with the player told in plain words.
            SaveHealth.Failed(filePath, e);
            Note($"Save failed: {e}");
        }
    }

    public static T? LoadFromDevice<T>(string filePath) where T : class => Load<T>(GetDevicePath(filePath));

    public static T? LoadFromProject<T>(string filePath) where T : class => Load<T>(GetProjectPath(filePath));

    /// <summary>
    /// The object stored at the path, or null when there is no file or it cannot be used. A file whose bytes
    /// do not decode, for whatever reason, is moved aside at once, so that the save that follows a fresh start
    /// cannot overwrite what it held. A file that could not be read (locked, no access) stays where it is, as
    /// it may be whole, until a save to its path would replace it: that save moves it aside first. A folder
    /// or a pipe at the path is left as it is; a file far larger than any block is set aside unread.
    /// </summary>
    public static T? Load<T>(string filePath) where T : class
    {
        if (!File.Exists(filePath) && !Directory.Exists(filePath))
        {
            Note("Can't load, file " + filePath + " does not exist! creating new file");
            return null;
        }
        var bytes = StoredFile.Load(filePath, SizeLimit, What, Fallback, Log);
        if (bytes is null) return null;
        try
        {
            var data = DataSerializer.Deserialize<T>(bytes) ?? throw new InvalidDataException("The file holds no object.");
            if (data is IDataCheck check && check.Damage() is { } damage) throw new InvalidDataException(damage);
            return data;
        }
        catch (Exception e)
        {
            StoredFile.Damaged(filePath, What, e.Message, Fallback, Log);
            return null;
        }
    }

    /// <summary>The object stored in a packaged binary asset, or null when its bytes cannot be read.</summary>
    public static T? Load<T>(TextAsset textAsset) where T : class
    {
        try
        {
            return DataSerializer.Deserialize<T>(textAsset.bytes);
        }
        catch (Exception e)
        {
            Log($"Load failed: {e}");
            return null;
        }
    }

    public static void DeleteInDevice(string filePath) => Delete(GetDevicePath(filePath));

    public static void DeleteInProject(string filePath) => Delete(GetProjectPath(filePath));

    public static void Delete(string filePath)
    {
        try
        {
            if (File.Exists(filePath)) File.Delete(filePath);
            else Note("Can't delete, file " + filePath + " does not exist!");
        }
        catch (Exception e)
        {
            Log($"Delete failed: {e}");
        }
    }

    /// <summary>Deletes every file directly in the save folder; subfolders and the folder itself stay.</summary>
    public static void DeleteAllInDevice()
    {
        var folder = deviceFolder;
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder)) Delete(file);
    }

    /// <summary>
    /// The file layer's diagnostics sink: a warning in the engine log, in the framework's line form. What
    /// reaches the player (a damaged file set aside, progress that cannot be saved) is said once elsewhere
    /// in plain words; these lines carry the detail.
    /// </summary>
    public static void Log(string message) => Debug.LogWarning(NDebug.GetLog(nameof(NDataHelper), message));

    // Routine notes (a first run has no files yet): diagnostics, shown when debug lines are asked for.
    static void Note(string message) => Debug.LogDebug(NDebug.GetLog(nameof(NDataHelper), message));
}

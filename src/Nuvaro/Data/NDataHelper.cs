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

    // Files that existed but could not be read when loaded: the block in memory is not what they hold,
    // so the first save to one of these paths moves the file aside instead of writing over it.
    static readonly HashSet<string> s_unreadAtLoad = new(StringComparer.Ordinal);

    static NDataHelper() => RuntimeStatics.RegisterReset(s_unreadAtLoad.Clear);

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
            var bytes = DataSerializer.Serialize(data);
            if (s_unreadAtLoad.Contains(filePath)) KeepUnreadFile(filePath);
            AtomicFile.WriteAllBytes(filePath, bytes);
        }
        catch (Exception e)
        {
            Log($"Save failed: {e}");
        }
    }

    public static T? LoadFromDevice<T>(string filePath) where T : class => Load<T>(GetDevicePath(filePath));

    public static T? LoadFromProject<T>(string filePath) where T : class => Load<T>(GetProjectPath(filePath));

    /// <summary>
    /// The object stored at the path, or null when there is no file or it cannot be read. A file whose bytes
    /// do not decode, for whatever reason, is moved aside at once, so that the save that follows a fresh start
    /// cannot overwrite what it held. A file that could not be read (locked, no access) stays where it is, as
    /// it may be whole, until a save to its path would replace it: that save moves it aside first.
    /// </summary>
    public static T? Load<T>(string filePath) where T : class
    {
        if (!File.Exists(filePath))
        {
            Log("Can't load, file " + filePath + " does not exist! creating new file");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e)
        {
            Log($"Load failed, file left in place: {e}");
            s_unreadAtLoad.Add(filePath);
            return null;
        }
        s_unreadAtLoad.Remove(filePath);
        try
        {
            return DataSerializer.Deserialize<T>(bytes) ?? throw new InvalidDataException("The file holds no object.");
        }
        catch (Exception e)
        {
            Log($"Load failed, file set aside: {e}");
            SetAside(filePath);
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
            else Log("Can't delete, file " + filePath + " does not exist!");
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

    /// <summary>The file layer's diagnostics sink. It discards every message: none reaches a log or the user.</summary>
    public static void Log(string message) { }

    // Throws when the file cannot be moved, so the save fails and the file stays as it was.
    static void KeepUnreadFile(string filePath)
    {
        var aside = AtomicFile.SetAside(filePath);
        s_unreadAtLoad.Remove(filePath);
        if (aside is not null)
            Debug.LogWarning($"The save file {filePath} could not be read when the game started, so it was not loaded; it is kept as {aside} and a new one is written.");
    }

    static void SetAside(string filePath)
    {
        try
        {
            AtomicFile.SetAside(filePath);
        }
        catch (Exception e)
        {
            Log($"Set aside failed: {e}");
        }
    }
}

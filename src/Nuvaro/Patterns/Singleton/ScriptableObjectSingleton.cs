using System.Diagnostics.CodeAnalysis;

namespace Nuvaro;

/// <summary>
/// A configuration asset that loads itself by type from the packaged resources, at
/// "ScriptableObjectSingletons/{full type name}". A missing asset gives null and is tried again next time.
/// </summary>
public abstract class ScriptableObjectSingleton<T> : ScriptableObject where T : ScriptableObjectSingleton<T>
{
    static T? s_instance;
    static readonly string s_path;

    static ScriptableObjectSingleton()
    {
        s_path = string.Format("{0}/{1}", s_rootFolderName, typeof(T).FullName);
        RuntimeStatics.RegisterReset(ResetStatics);
    }

    static void ResetStatics() => s_instance = null;

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static string s_rootFolderName => "ScriptableObjectSingletons";

    public static T? instance
    {
        get
        {
            if (!IsAlive(s_instance)) s_instance = Resources.Load<T>(s_path);
            return s_instance;
        }
    }
}

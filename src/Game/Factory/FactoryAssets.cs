using Nuvaro;

namespace Game;

/// <summary>The factory assets are required content: reading one that is not packaged is an error that names it.</summary>
internal static class FactoryAssets
{
    public static T Loaded<T>() where T : ScriptableObjectSingleton<T>
        => ScriptableObjectSingleton<T>.instance ?? throw new InvalidOperationException(
            $"The configuration asset {ScriptableObjectSingleton<T>.s_rootFolderName}/{typeof(T).FullName} is missing from the packaged resources.");
}

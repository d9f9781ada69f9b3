using Engine.UI;

namespace Nuvaro;

/// <summary>Starts collect effects.</summary>
public static class NCollectHelper
{
    /// <summary>
    /// One burst of icons for a reward of <paramref name="count"/> from a world position to the configuration's
    /// current destination. Without a live destination the completion runs at once and nothing is shown.
    /// </summary>
    public static void Spawn(NCollectConfig config, int count, Vector3 spawnPosition, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(config);
        var destination = NCollectDestinationHelper.Get(config);
        if (!EngineObject.IsAlive(destination))
        {
            onComplete?.Invoke();
            return;
        }
        var go = new GameObject(config.name, typeof(RectTransform));
        var collect = go.AddComponent<NCollect>();
        go.transform.SetParent(destination!.transformCached.parent, false);
        go.transform.SetAsLastSibling();
        go.transform.position = spawnPosition;
        collect.Construct(config, destination, count, onComplete);
    }
}

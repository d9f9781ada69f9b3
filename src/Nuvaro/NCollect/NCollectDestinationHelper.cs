namespace Nuvaro;

/// <summary>The destinations of each configuration, latest enabled on top. Main thread only.</summary>
public static class NCollectDestinationHelper
{
    public static Dictionary<NCollectConfig, List<NCollectDestination>>? destinationDict;

    // The registry holds objects of one engine world.
    static NCollectDestinationHelper() => RuntimeStatics.RegisterReset(static () => destinationDict = null);

    public static void Push(NCollectDestination destination)
    {
        var config = destination.config
            ?? throw new InvalidOperationException($"The collect destination '{destination.name}' has no configuration.");
        destinationDict ??= new Dictionary<NCollectConfig, List<NCollectDestination>>(ReferenceEqualityComparer.Instance);
        if (!destinationDict.TryGetValue(config, out var stack)) destinationDict[config] = stack = new List<NCollectDestination>();
        stack.Add(destination);
    }

    /// <summary>Takes this destination off its configuration's stack (its latest entry), wherever it stands.</summary>
    public static void Pop(NCollectDestination destination)
    {
        if (destinationDict is null || destination.config is not { } config) return;
        if (!destinationDict.TryGetValue(config, out var stack)) return;
        int at = stack.LastIndexOf(destination);
        if (at >= 0) stack.RemoveAt(at);
    }

    public static NCollectDestination? Get(NCollectConfig config)
    {
        if (destinationDict is null || !destinationDict.TryGetValue(config, out var stack) || stack.Count == 0) return null;
        return stack[^1];
    }
}

namespace Nuvaro;

/// <summary>
/// Reads and reshapes of lists. Lookups are constant-time and allocate nothing; a missing list or an element
/// that is not there is an error, never a default.
/// </summary>
public static class ExtensionsList
{
    public static T First<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list[0];
    }

    public static T Last<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list[list.Count - 1];
    }

    /// <summary>The element at the index clamped to the list: past the end repeats the last, below 0 reads the first.</summary>
    public static T GetClamp<T>(this List<T> list, int index)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list[index < 0 ? 0 : Math.Min(index, list.Count - 1)];
    }

    public static T GetLoop<T>(this List<T> list, int index) => list[GetLoopIndex(list, index)];

    public static void SetLoop<T>(this List<T> list, int index, T item) => list[GetLoopIndex(list, index)] = item;

    /// <summary>The index wrapped into [0, count): -1 is the last element. An empty list answers the index unchanged.</summary>
    public static int GetLoopIndex<T>(this List<T> list, int index)
    {
        ArgumentNullException.ThrowIfNull(list);
        return LoopIndex(index, list.Count);
    }

    internal static int LoopIndex(int index, int n)
    {
        if (n == 0) return index;
        if (index >= 0) return index % n;
        // Through long: the magnitude of int.MinValue does not fit an int.
        int m = (int)(-(long)index % n);
        return (n - m) % n;
    }

    /// <summary>An element at a uniformly random index, drawn from the engine's shared generator.</summary>
    public static T GetRandom<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list[Random.Range(0, list.Count)];
    }

    /// <summary>True when the list (or array) is missing or has no elements.</summary>
    public static bool IsNullOrEmpty<T>(this IList<T>? list) => list is null || list.Count == 0;

    /// <summary>True when the list (or array) is missing or the index is outside it.</summary>
    public static bool IsOutOfBounds<T>(this IList<T>? list, int index) => list is null || index < 0 || index >= list.Count;

    /// <summary>
    /// Grows or shrinks the list in place. Growing past the capacity raises it to exactly the new size, then
    /// appends copies of <paramref name="defaultValue"/>.
    /// </summary>
    public static void Resize<T>(this List<T> list, int newSize, T defaultValue = default!)
    {
        ArgumentNullException.ThrowIfNull(list);
        int count = list.Count;
        if (count > newSize)
        {
            list.RemoveRange(newSize, count - newSize);
        }
        else if (count < newSize)
        {
            if (list.Capacity < newSize) list.Capacity = newSize;
            for (int i = count; i < newSize; i++) list.Add(defaultValue);
        }
    }

    /// <summary>Permutes the list in place with a Fisher–Yates walk from the back and a freshly seeded generator.</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Its own generator, seeded by the platform, so a shuffle leaves the engine's seeded stream where it was.
#pragma warning disable RS0030
        var random = new System.Random();
        for (int n = list.Count; n > 1; n--)
        {
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
#pragma warning restore RS0030
    }

    /// <summary>Exchanges two elements; an index outside the list fails before anything is written.</summary>
    public static void Swap<T>(this List<T> list, int indexA, int indexB)
    {
        ArgumentNullException.ThrowIfNull(list);
        T first = list[indexA];
        list[indexA] = list[indexB];
        list[indexB] = first;
    }

    /// <summary>A new list with a clone of each element, in order; a missing element fails.</summary>
    public static List<T> Clone<T>(this List<T> list) where T : ICloneable
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++) result.Add(CloneOf<T>.clone(list[i]));
        return result;
    }

    // One clone step per element type, made once and reused by every call.
    static class CloneOf<T> where T : ICloneable
    {
        public static readonly Func<T, T> clone = item => (T)item.Clone();
    }
}

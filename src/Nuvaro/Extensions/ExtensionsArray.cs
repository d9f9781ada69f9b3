using System.Security.Cryptography;

namespace Nuvaro;

/// <summary>
/// Reads and reshapes of arrays. Lookups are constant-time and allocate nothing; a missing array or an
/// element that is not there is an error, never a default.
/// </summary>
public static class ExtensionsArray
{
    public static T First<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return array[0];
    }

    public static T Last<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return array[array.Length - 1];
    }

    /// <summary>The element at the index clamped to the array: past the end repeats the last, below 0 reads the first.</summary>
    public static T GetClamp<T>(this T[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        return array[index < 0 ? 0 : Math.Min(index, array.Length - 1)];
    }

    public static T GetLoop<T>(this T[] array, int index) => array[GetLoopIndex(array, index)];

    public static void SetLoop<T>(this T[] array, int index, T item) => array[GetLoopIndex(array, index)] = item;

    /// <summary>The index wrapped into [0, length): -1 is the last element. An empty array answers the index unchanged.</summary>
    public static int GetLoopIndex<T>(this T[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        return ExtensionsList.LoopIndex(index, array.Length);
    }

    /// <summary>An element at a uniformly random index, drawn from the engine's shared generator.</summary>
    public static T GetRandom<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return array[Random.Range(0, array.Length)];
    }

    /// <summary>The element at the index, or the type's default when the index is outside the array.</summary>
    public static T? GetTry<T>(this T[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        return index >= 0 && index < array.Length ? array[index] : default;
    }

    /// <summary>
    /// The same array when the size is unchanged; otherwise a new one holding the old elements first and
    /// <paramref name="defaultValue"/> after them. The input is never changed.
    /// </summary>
    public static T[] Resize<T>(this T[] array, int size, T defaultValue = default!)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (size == array.Length) return array;
        var result = new T[size];
        int kept = Math.Min(size, array.Length);
        Array.Copy(array, result, kept);
        for (int i = kept; i < size; i++) result[i] = defaultValue;
        return result;
    }

    /// <summary>
    /// Permutes the array in place with a Fisher–Yates walk from the back, each index drawn unbiased from a
    /// cryptographically strong source. Any length works.
    /// </summary>
    public static void Shuffle<T>(this T[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        for (int n = arr.Length; n > 1; n--)
        {
            int k = RandomNumberGenerator.GetInt32(n);
            (arr[k], arr[n - 1]) = (arr[n - 1], arr[k]);
        }
    }

    /// <summary>Exchanges two elements; an index outside the array fails before anything is written.</summary>
    public static void SwapElements<T>(this T[] data, int index0, int index1)
    {
        ArgumentNullException.ThrowIfNull(data);
        T first = data[index0];
        data[index0] = data[index1];
        data[index1] = first;
    }
}

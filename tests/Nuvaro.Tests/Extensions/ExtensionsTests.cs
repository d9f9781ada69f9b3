/*
 * Pins down the edge behaviour of the array and list helpers: clamped and wrapped indexing,
 * resizing, shuffling, swapping and cloning. Index cases run the same input through the array and
 * the list overload, because each has its own failure type: IndexOutOfRangeException for arrays,
 * ArgumentOutOfRangeException for lists. Shuffle is random, so its results are judged by sorting
 * them back or by counting orders over many runs. Tests that expect a failed call to leave its
 * data untouched compare the contents again afterwards.
 */
using Xunit;

namespace Nuvaro.Tests;

public class ExtensionsArrayTests
{
    static readonly string[] s_table = { "a", "b", "c" };

    /// <summary>
    /// Out-of-range indexes take the nearest end of the three-element table: -5 becomes 0 and 7
    /// becomes 2.
    /// </summary>
    [Theory]
    [InlineData(-5, "a")]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(7, "c")]
    public void GetClampRepeatsTheEndsOfTheTable(int index, string expected)
    {
        Assert.Equal(expected, s_table.GetClamp(index));
        Assert.Equal(expected, s_table.ToList().GetClamp(index));
    }

    /// <summary>
    /// The remainder takes the sign of the index in C#, so negatives need a correction: -4 % 3 is
    /// -1, plus 3 gives 2, which is "c". A multiple such as -3 has remainder 0 and must stay 0, not
    /// become 3. int.MinValue is included because negating it overflows.
    /// </summary>
    [Theory]
    [InlineData(3, "a")]
    [InlineData(4, "b")]
    [InlineData(-1, "c")]
    [InlineData(-3, "a")]
    [InlineData(-4, "c")]
    [InlineData(int.MinValue, "b")] // 2147483648 mod 3 = 2, so 3 - 2 = 1
    public void GetLoopWrapsBothWays(int index, string expected)
    {
        Assert.Equal(expected, s_table.GetLoop(index));
        Assert.Equal(expected, s_table.ToList().GetLoop(index));
    }

    [Fact]
    public void SetLoopStoresAtTheWrappedIndex()
    {
        var array = new[] { 0, 0, 0 };
        // With length 3, -1 wraps to 2 and 4 wraps to 1, so the two writes land in different slots
        // and slot 0 keeps its 0.
        array.SetLoop(-1, 9);
        array.SetLoop(4, 7);
        Assert.Equal(new[] { 0, 7, 9 }, array);
    }

    [Fact]
    public void EmptyAndMissingTablesFailInsteadOfGivingADefault()
    {
        var empty = Array.Empty<float>();
        var emptyList = new List<float>();
        // A length of zero has no remainder, so the index comes back unchanged, whatever its sign.
        // The element access that follows then fails with the collection's own range exception
        // instead of a DivideByZeroException.
        Assert.Equal(5, empty.GetLoopIndex(5));
        Assert.Equal(-5, emptyList.GetLoopIndex(-5));
        Assert.Throws<IndexOutOfRangeException>(() => empty.GetLoop(5));
        Assert.Throws<IndexOutOfRangeException>(() => empty.GetClamp(0));
        Assert.Throws<IndexOutOfRangeException>(() => empty.GetRandom());
        Assert.Throws<IndexOutOfRangeException>(() => empty.First());
        Assert.Throws<IndexOutOfRangeException>(() => empty.Last());
        Assert.Throws<ArgumentOutOfRangeException>(() => emptyList.GetClamp(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => emptyList.Last());
        // A null receiver is reported as ArgumentNullException, not as the NullReferenceException
        // that a plain element access would raise.
        Assert.Throws<ArgumentNullException>(() => ((float[])null!).GetClamp(0));
        Assert.Throws<ArgumentNullException>(() => ((List<float>)null!).GetLoop(0));
    }

    [Fact]
    public void GetRandomOfOneElementIsThatElement()
    {
        using var world = new TestWorld();
        for (int i = 0; i < 20; i++) Assert.Equal(4, new[] { 4 }.GetRandom());
        Assert.Equal(4, new List<int> { 4 }.GetRandom());
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(3, null)]
    [InlineData(1, "b")]
    public void GetTryGivesNoElementOutsideTheArray(int index, string? expected) => Assert.Equal(expected, s_table.GetTry(index));

    [Fact]
    public void ResizeKeepsTheOldElementsFirstAndNeverChangesItsInput()
    {
        var array = new[] { 1, 2, 3 };
        // Asking for the current length returns the same instance, so a caller can't count on
        // getting a copy. Other lengths give a new array, and the last assertion shows that the
        // input kept its contents.
        Assert.Same(array, array.Resize(3));
        Assert.Equal(new[] { 1, 2, 3, 9, 9 }, array.Resize(5, 9));
        Assert.Equal(new[] { 1 }, array.Resize(1));
        var none = array.Resize(0);
        Assert.Empty(none);
        // The empty result is an array of its own, not the shared Array.Empty instance.
        Assert.NotSame(Array.Empty<int>(), none);
        Assert.Throws<ArgumentOutOfRangeException>(() => array.Resize(-1));
        Assert.Equal(new[] { 1, 2, 3 }, array);
    }

    [Fact]
    public void ShuffleYieldsAPermutationAtAnyLengthIncludingPastByteRange()
    {
        // Lengths 0 and 1 have nothing to exchange, and 255, 256 and 1000 lie around and beyond
        // what one byte can index. Sorting must give back 0 to n - 1, which shows that no element
        // was lost or doubled.
        foreach (int n in new[] { 0, 1, 2, 255, 256, 1000 })
        {
            var array = Enumerable.Range(0, n).ToArray();
            array.Shuffle();
            Assert.Equal(Enumerable.Range(0, n), array.Order());
        }
        // A shuffle that did nothing would pass the sorted comparison above, so this one requires
        // that the order did change.
        var large = Enumerable.Range(0, 1000).ToArray();
        large.Shuffle();
        Assert.NotEqual(Enumerable.Range(0, 1000), large); // one chance in 1000! of a false failure
    }

    [Fact]
    public void ShuffleReachesEveryArrangementEvenly()
    {
        // 60000 shuffles of three elements: each of the 6 orders comes up about 10000 times (sd 91). A biased
        // walk that swaps with any index gives 8889 or 11111.
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 60000; i++)
        {
            var a = new[] { 'a', 'b', 'c' };
            a.Shuffle();
            var key = new string(a);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // The band is about 5.5 standard deviations to each side, so a fair shuffle practically
        // stays inside. Three free choices of index would make 27 equal paths over 6 orders, hence
        // 4/27 or 5/27 of the runs, and both fall outside.
        Assert.All(counts.Values, c => Assert.InRange(c, 9500, 10500));
    }

    [Fact]
    public void SwapElementsChecksBothIndexesBeforeWriting()
    {
        var array = new[] { 1, 2, 3 };
        array.SwapElements(0, 2);
        array.SwapElements(1, 1);
        Assert.Equal(new[] { 3, 2, 1 }, array);
        // Index 0 is valid and 3 is not. The unchanged array below proves that slot 0 was not
        // overwritten before the failure.
        Assert.Throws<IndexOutOfRangeException>(() => array.SwapElements(0, 3));
        Assert.Equal(new[] { 3, 2, 1 }, array);
    }
}

public class ExtensionsListTests
{
    [Fact]
    public void IsNullOrEmptyAndIsOutOfBoundsAnswerForMissingListsToo()
    {
        List<int>? missing = null;
        var two = new List<int> { 1, 2 };
        Assert.True(missing.IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
        Assert.True(missing.IsOutOfBounds(0));
        // For two elements the valid indexes are 0 and 1, so -1 and the count itself are out of
        // bounds.
        Assert.Equal(new[] { true, false, false, true }, new[] { -1, 0, 1, 2 }.Select(i => two.IsOutOfBounds(i)));
    }

    [Fact]
    public void ResizeGrowsToExactlyTheNewCapacityAndShrinksFromTheTail()
    {
        // Starting at capacity 2, adding one element at a time would double to 4 and then 8. A
        // capacity of exactly 5 shows that the room is reserved once, before filling.
        var list = new List<int>(2) { 1, 2 };
        list.Resize(5, 7);
        Assert.Equal(new[] { 1, 2, 7, 7, 7 }, list);
        Assert.Equal(5, list.Capacity);

        list.Resize(1);
        Assert.Equal(new[] { 1 }, list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Resize(-1));
        Assert.Equal(new[] { 1 }, list);
    }

    [Fact]
    public void ShuffleYieldsAPermutation()
    {
        foreach (int n in new[] { 0, 1, 2, 1000 })
        {
            var list = Enumerable.Range(0, n).ToList();
            list.Shuffle();
            Assert.Equal(Enumerable.Range(0, n), list.Order());
        }
    }

    [Fact]
    public void SwapExchangesAndChecksItsIndexes()
    {
        var list = new List<int> { 1, 2, 3 };
        list.Swap(0, 1);
        list.Swap(2, 2);
        Assert.Equal(new[] { 2, 1, 3 }, list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Swap(3, 0));
        Assert.Equal(new[] { 2, 1, 3 }, list);
    }

    /// <summary>
    /// Clone makes a new Box with the same n, so equal numbers with different references tell a
    /// copied element from a shared one.
    /// </summary>
    sealed class Box : ICloneable
    {
        public int n;
        public object Clone() => new Box { n = n };
    }

    [Fact]
    public void CloneCopiesEachElementInOrderAndFailsOnAMissingOne()
    {
        var list = new List<Box> { new() { n = 1 }, new() { n = 2 } };
        var copy = list.Clone();
        Assert.Equal(new[] { 1, 2 }, copy.Select(b => b.n));
        Assert.NotSame(list[0], copy[0]);

        // Null elements are not skipped: the copy calls Clone on each element, so a null one
        // throws.
        list.Add(null!);
        Assert.Throws<NullReferenceException>(() => list.Clone());
    }
}

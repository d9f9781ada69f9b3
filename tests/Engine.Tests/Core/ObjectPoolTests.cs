/*
 * Checks the object pool's order of reuse, its counts, its callbacks and its guard against double
 * returns. Most tests build their pool through a recorder, which numbers items from 1 as they are
 * created and logs each callback with that number, so a test can compare the exact sequence of
 * calls.
 */
using Engine.Pool;
using Xunit;

namespace Engine.Tests.Core;

public class ObjectPoolTests
{
    sealed class Item { public int id; }

    sealed class Recorder
    {
        public readonly List<string> calls = new();
        int _next;
        /// <summary>
        /// Pools made by one recorder share its call list and numbering, so a test that needs
        /// separate numbers takes a new recorder.
        /// </summary>
        public ObjectPool<Item> Pool(bool check = false, int max = 10000) => new(
            () => { calls.Add("create"); return new Item { id = ++_next }; },
            i => calls.Add($"get{i.id}"),
            i => calls.Add($"release{i.id}"),
            i => calls.Add($"destroy{i.id}"),
            collectionCheck: check, defaultCapacity: 2, maxSize: max);
    }

    [Fact]
    public void HandsOutTheMostRecentlyReturnedFirst()
    {
        var pool = new Recorder().Pool();
        var a = pool.Get(); var b = pool.Get(); var c = pool.Get();
        pool.Release(a); pool.Release(b); pool.Release(c);
        Assert.Equal(new[] { c, b, a }, new[] { pool.Get(), pool.Get(), pool.Get() });
        Assert.Equal(3, pool.CountAll);
        Assert.Equal(3, pool.CountActive);
    }

    [Fact]
    public void AReturnToAFullPoolGoesToTheDestroyCallbackAndLeavesTheCount()
    {
        var rec = new Recorder();
        var pool = rec.Pool(max: 1);
        var a = pool.Get(); var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        // The second return finds the single place taken. Its release callback still runs, and the
        // destroy callback follows; the total then drops from 2 to 1.
        Assert.Equal(new[] { "create", "get1", "create", "get2", "release1", "release2", "destroy2" }, rec.calls);
        Assert.Equal(1, pool.CountAll);
        Assert.Equal(1, pool.CountInactive);
    }

    [Fact]
    public void DuplicateReturnsThrowOnlyWithTheCheckOn()
    {
        var checkedPool = new Recorder().Pool(check: true);
        var x = checkedPool.Get();
        checkedPool.Release(x);
        Assert.Throws<InvalidOperationException>(() => checkedPool.Release(x));
        // Handed out again, cleared away or dropped by a full pool, the object may be returned again.
        Assert.Same(x, checkedPool.Get());
        checkedPool.Release(x);
        checkedPool.Clear();
        // Clearing also forgets which objects were idle, so this return is not taken for a
        // duplicate.
        checkedPool.Release(x);
        var full = new Recorder().Pool(check: true, max: 1);
        var (p, q) = (full.Get(), full.Get());
        full.Release(p);
        full.Release(q);
        // With room for one, p stays idle and q is dropped. Returning q again is therefore
        // accepted, while p below is still idle and throws.
        full.Release(q);
        Assert.Throws<InvalidOperationException>(() => full.Release(p));

        var unchecked_ = new Recorder().Pool(check: false);
        var y = unchecked_.Get();
        unchecked_.Release(y);
        unchecked_.Release(y);
        Assert.Equal(2, unchecked_.CountInactive);
        // The unchecked pool now holds y twice, so two callers in a row receive the same object.
        Assert.Same(unchecked_.Get(), unchecked_.Get());
    }

    [Fact]
    public void ClearDestroysEveryIdleObjectAndResetsTheCount()
    {
        var rec = new Recorder();
        var pool = rec.Pool();
        var a = pool.Get(); var b = pool.Get();
        pool.Release(a);
        rec.calls.Clear();
        pool.Clear();
        Assert.Equal(new[] { "destroy1" }, rec.calls);
        // The total falls to zero although b is still handed out: clearing resets the count
        // instead of subtracting the idle objects.
        Assert.Equal(0, pool.CountAll);
        Assert.Equal(0, pool.CountInactive);
        Assert.NotSame(a, pool.Get());
        GC.KeepAlive(b);
    }

    [Fact]
    public void RemoveIdleForgetsTheMatchesWithoutDestroyingThemAndKeepsTheOthersOrder()
    {
        var rec = new Recorder();
        var pool = rec.Pool(check: true);
        var items = new[] { pool.Get(), pool.Get(), pool.Get(), pool.Get() };
        var taken = pool.Get();
        foreach (var item in items) pool.Release(item);
        rec.calls.Clear();

        Assert.Equal(2, pool.RemoveIdle(i => i.id % 2 == 0));
        Assert.Empty(rec.calls);
        // Five were created and numbers 2 and 4 removed, leaving 3: numbers 1 and 3 idle, number 5
        // still out.
        Assert.Equal((3, 2, 1), (pool.CountAll, pool.CountInactive, pool.CountActive));
        // Number 3 was returned after number 1, so it comes out first, as it would have without
        // the removal.
        Assert.Equal(new[] { items[2], items[0] }, new[] { pool.Get(), pool.Get() });
        Assert.Equal(0, pool.RemoveIdle(_ => true));
        pool.Release(items[3]); // a dropped object is no longer known as idle
        Assert.Same(items[3], pool.Get());
        GC.KeepAlive(taken);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-1, 10)]
    public void RejectsBadLimits(int maxSize, int capacity)
        => Assert.ThrowsAny<ArgumentException>(() => new ObjectPool<Item>(() => new Item(), maxSize: maxSize, defaultCapacity: capacity));
}

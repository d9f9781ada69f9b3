using System.Diagnostics.CodeAnalysis;

namespace Engine.Pool;

/// <summary>
/// A last-in, first-out pool. Take hands out the most recently returned object (or a new one); a return to a
/// pool already holding <c>maxSize</c> idle objects hands the object to the destroy callback instead.
/// </summary>
public class ObjectPool<T> : IDisposable where T : class
{
    readonly Func<T> _create;
    readonly Action<T>? _onGet, _onRelease, _onDestroy;
    readonly bool _collectionCheck;
    readonly int _maxSize;
    readonly Stack<T> _idle;
    // The idle objects again, by reference, when returns are checked: a second return is found without a scan.
    readonly HashSet<T>? _idleSet;

    public ObjectPool(Func<T> createFunc, Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null, bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(createFunc);
        if (maxSize <= 0) throw new ArgumentException("Max size must be greater than 0.", nameof(maxSize));
        if (defaultCapacity < 0) throw new ArgumentOutOfRangeException(nameof(defaultCapacity), "Capacity cannot be negative.");
        _create = createFunc;
        _onGet = actionOnGet;
        _onRelease = actionOnRelease;
        _onDestroy = actionOnDestroy;
        _collectionCheck = collectionCheck;
        _maxSize = maxSize;
        _idle = new Stack<T>(defaultCapacity);
        if (collectionCheck) _idleSet = new HashSet<T>(defaultCapacity, ReferenceEqualityComparer.Instance);
    }

    /// <summary>Every object made by the pool and not dropped since.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Kept as the phone engine spells it, so calls read as they were designed.")]
    public int CountAll { get; private set; }
    [SuppressMessage("Style", "IDE1006", Justification = "Kept as the phone engine spells it, so calls read as they were designed.")]
    public int CountActive => CountAll - CountInactive;
    [SuppressMessage("Style", "IDE1006", Justification = "Kept as the phone engine spells it, so calls read as they were designed.")]
    public int CountInactive => _idle.Count;

    public virtual T Get()
    {
        T item;
        if (_idle.Count == 0)
        {
            item = _create();
            CountAll++;
        }
        else
        {
            item = _idle.Pop();
            _idleSet?.Remove(item);
        }
        _onGet?.Invoke(item);
        return item;
    }

    public virtual void Release(T element)
    {
        if (_collectionCheck && _idleSet!.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(element);
        if (CountInactive < _maxSize)
        {
            _idle.Push(element);
            _idleSet?.Add(element);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(element);
        }
    }

    /// <summary>
    /// Forgets every idle object that matches, without the destroy callback; the others keep their order.
    /// Returns how many were dropped.
    /// </summary>
    public int RemoveIdle(Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        int before = _idle.Count;
        if (before == 0) return 0;
        var kept = new T[before];
        int n = 0;
        // Popping yields newest first; kept[] fills newest first and is pushed back oldest first.
        while (_idle.Count > 0)
        {
            var item = _idle.Pop();
            if (!match(item)) kept[n++] = item;
            else _idleSet?.Remove(item);
        }
        for (int i = n - 1; i >= 0; i--) _idle.Push(kept[i]);
        int removed = before - n;
        CountAll -= removed;
        return removed;
    }

    public void Clear()
    {
        if (_onDestroy is not null)
            foreach (var item in _idle) _onDestroy(item);
        _idle.Clear();
        _idleSet?.Clear();
        CountAll = 0;
    }

    public void Dispose() => Clear();
}

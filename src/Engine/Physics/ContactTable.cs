namespace Engine.Physics;

/// <summary>A trigger contact as it stood when it began: both colliders and their activity epochs.</summary>
internal struct Contact
{
    public Collider a, b;
    public int epochA, epochB;
    public int stamp;

    public readonly bool StillValid() => Valid(a, epochA) && Valid(b, epochB);

    static bool Valid(Collider c, int epoch) => c.inContacts && c.epoch == epoch;
}

/// <summary>
/// The contacts of the last step, keyed by the pair of collider ids. A contact seen again keeps its entry; one
/// not seen in a step has ended. Storage is kept and reused, so a warm table allocates nothing.
/// </summary>
internal sealed class ContactTable
{
    readonly Dictionary<long, int> _index = new(256);
    Contact[] _items = new Contact[256];
    int _count;

    // Entries keep the lower id on side a, so the pair's key is built the same way everywhere.
    static long Key(int lowId, int highId) => ((long)lowId << 32) | (uint)highId;

    /// <summary>Marks the pair as touching in this step; true when the contact begins now.</summary>
    public bool Touch(Collider x, int idX, int epochX, Collider y, int idY, int epochY, int stamp, out Contact begun)
    {
        if (idX > idY)
        {
            (x, y) = (y, x);
            (idX, idY) = (idY, idX);
            (epochX, epochY) = (epochY, epochX);
        }
        long key = Key(idX, idY);
        if (_index.TryGetValue(key, out int i))
        {
            ref var c = ref _items[i];
            c.stamp = stamp;
            if (c.epochA == epochX && c.epochB == epochY)
            {
                begun = default;
                return false;
            }
            // One side was switched off and on again since: the old contact is void and a new one begins.
            c.epochA = epochX;
            c.epochB = epochY;
            begun = c;
            return true;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = new Contact { a = x, b = y, epochA = epochX, epochB = epochY, stamp = stamp };
        _index.Add(key, _count);
        begun = _items[_count];
        _count++;
        return true;
    }

    /// <summary>Removes every contact not touched in <paramref name="stamp"/>; those still valid are handed to <paramref name="ended"/>.</summary>
    public void Sweep(int stamp, List<Contact> ended)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var c = ref _items[i];
            if (c.stamp == stamp) continue;
            if (c.StillValid()) ended.Add(c);
            RemoveAt(i);
        }
    }

    void RemoveAt(int i)
    {
        _index.Remove(Key(_items[i].a._id, _items[i].b._id));
        int last = _count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _index[Key(_items[i].a._id, _items[i].b._id)] = i;
        }
        _items[last] = default;
        _count = last;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _index.Clear();
    }
}

using System.Runtime.CompilerServices;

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
    /// <summary>A place of the open-addressed index: a pair's key and its contact's position plus one (0 is free).</summary>
    struct Slot
    {
        public long key;
        public int item;
    }

    // Linear probing, at most half full, so a touching pair finds its contact with one or two cache lines.
    Slot[] _slots = new Slot[512];
    int _shift = 64 - 9;
    Contact[] _items = new Contact[256];
    int _count;

    // Entries keep the lower id on side a, so the pair's key is built the same way everywhere.
    static long Key(int lowId, int highId) => ((long)lowId << 32) | (uint)highId;

    int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15ul) >> _shift);

    /// <summary>Starts loading the index place where the search for the pair begins (a hint only).</summary>
    public void PrefetchSlot(int idX, int idY)
    {
        long key = idX < idY ? Key(idX, idY) : Key(idY, idX);
        ref var slot = ref _slots[Home(key)];
        ref byte first = ref Unsafe.As<Slot, byte>(ref slot);
        Prefetch.Between(ref first, ref Unsafe.Add(ref first, Unsafe.SizeOf<Slot>() - 1));
    }

    /// <summary>
    /// Starts loading the pair's contact, if there is one (a hint only): finds it in the index, whose place
    /// <see cref="PrefetchSlot"/> should have loaded by now.
    /// </summary>
    public void PrefetchContact(int idX, int idY)
    {
        long key = idX < idY ? Key(idX, idY) : Key(idY, idX);
        var slots = _slots;
        int mask = slots.Length - 1;
        for (int at = Home(key); slots[at].item != 0; at = (at + 1) & mask)
        {
            if (slots[at].key != key) continue;
            ref byte first = ref Unsafe.As<Contact, byte>(ref _items[slots[at].item - 1]);
            Prefetch.Between(ref first, ref Unsafe.Add(ref first, Unsafe.SizeOf<Contact>() - 1));
            return;
        }
    }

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
        var slots = _slots;
        int mask = slots.Length - 1;
        int at = Home(key);
        while (slots[at].item != 0)
        {
            if (slots[at].key == key)
            {
                ref var c = ref _items[slots[at].item - 1];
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
            at = (at + 1) & mask;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = new Contact { a = x, b = y, epochA = epochX, epochB = epochY, stamp = stamp };
        if ((_count + 1) * 2 > slots.Length)
        {
            Grow();
            AddSlot(key, _count);
        }
        else
        {
            slots[at].key = key;
            slots[at].item = _count + 1;
        }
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
        RemoveSlot(Key(_items[i].a._id, _items[i].b._id));
        int last = _count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _slots[Find(Key(_items[i].a._id, _items[i].b._id))].item = i + 1;
        }
        _items[last] = default;
        _count = last;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        Array.Clear(_slots);
    }

    int Find(long key)
    {
        int mask = _slots.Length - 1;
        for (int at = Home(key); _slots[at].item != 0; at = (at + 1) & mask)
            if (_slots[at].key == key) return at;
        return -1;
    }

    void AddSlot(long key, int item)
    {
        int mask = _slots.Length - 1;
        int at = Home(key);
        while (_slots[at].item != 0) at = (at + 1) & mask;
        _slots[at].key = key;
        _slots[at].item = item + 1;
    }

    /// <summary>Frees the key's place and moves later entries of its run back, so no lookup meets a gap early.</summary>
    void RemoveSlot(long key)
    {
        var slots = _slots;
        int mask = slots.Length - 1;
        int hole = Find(key);
        if (hole < 0) return;
        int at = hole;
        while (true)
        {
            at = (at + 1) & mask;
            if (slots[at].item == 0) break;
            int home = Home(slots[at].key);
            // The entry may fill the hole only if its home does not lie cyclically within (hole, at].
            if (((at - home) & mask) >= ((at - hole) & mask))
            {
                slots[hole] = slots[at];
                hole = at;
            }
        }
        slots[hole] = default;
    }

    void Grow()
    {
        var old = _slots;
        _slots = new Slot[old.Length * 2];
        _shift--;
        for (int i = 0; i < old.Length; i++)
            if (old[i].item != 0) AddSlot(old[i].key, old[i].item - 1);
    }
}

using System.Runtime.Intrinsics;

namespace Engine.Physics;

/// <summary>
/// The queries' broad phase: a balanced tree of boxes over every registered collider, each leaf a little larger
/// than its collider so a collider moving a bit needs no update. A query visits only the branches its box or
/// segment touches, so its cost follows the colliders near it, not all of them.
/// </summary>
/// <remarks>
/// Laid out for the walk: a node's box and children (all a query reads) are 32 bytes, its parent and height
/// (only changes read them) sit in an array of their own, and the copies of the leaves' colliders are packed
/// one after another. Once enough leaves moved, everything is laid out again in the order a walk visits it, so
/// a query reads a few runs of memory instead of jumping across it.
/// </remarks>
internal sealed class QueryTree
{
    struct Node
    {
        public Vector3 lo, hi;
        // For a leaf, left is -1 and right the index of its collider's copy in the entries.
        public int left, right;
        public readonly bool isLeaf => left < 0;
    }

    struct Link
    {
        public int parent, height;
    }

    // Room left around a leaf, so small moves stay inside it.
    const float Margin = 0.1f;

    Node[] _nodes = new Node[64];
    Link[] _links = new Link[64];
    int _root = -1;
    int _free = -1;
    int _used;

    // What a query reads of a candidate, one per leaf, and the leaf each belongs to.
    QueryEntry[] _entries = new QueryEntry[32];
    int[] _entryLeaf = new int[32];
    int _leafCount;

    int[] _stack = new int[64];
    // Beside the stack in a nearest-first cast: how far along the cast each waiting node's box begins.
    float[] _enters = new float[64];

    // Leaves placed since the last lay-out, and the arrays the next one fills (so it allocates nothing once warm).
    int _placed;
    Node[] _spareNodes = new Node[64];
    Link[] _spareLinks = new Link[64];
    QueryEntry[] _spareEntries = new QueryEntry[32];

    /// <summary>Adds a leaf for the entry's collider around the box; returns its id.</summary>
    public int Insert(in QueryEntry entry, Vector3 lo, Vector3 hi)
    {
        int leaf = Allocate();
        if (_leafCount == _entries.Length)
        {
            Array.Resize(ref _entries, _leafCount * 2);
            Array.Resize(ref _entryLeaf, _leafCount * 2);
        }
        int slot = _leafCount++;
        _entries[slot] = entry;
        _entryLeaf[slot] = leaf;
        ref var n = ref _nodes[leaf];
        n.left = -1;
        n.right = slot;
        n.lo = lo - new Vector3(Margin);
        n.hi = hi + new Vector3(Margin);
        _links[leaf].height = 0;
        InsertLeaf(leaf);
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        // The last copy fills the hole.
        int slot = _nodes[leaf].right, last = --_leafCount;
        if (slot != last)
        {
            _entries[slot] = _entries[last];
            int moved = _entryLeaf[last];
            _entryLeaf[slot] = moved;
            _nodes[moved].right = slot;
        }
        _entries[last] = default;
        Release(leaf);
    }

    /// <summary>Updates a leaf for its collider's new state and box; a box still inside the leaf keeps its place.</summary>
    public void Move(int leaf, in QueryEntry entry, Vector3 lo, Vector3 hi)
    {
        ref var n = ref _nodes[leaf];
        _entries[n.right] = entry;
        if (n.lo.X <= lo.X && n.lo.Y <= lo.Y && n.lo.Z <= lo.Z && n.hi.X >= hi.X && n.hi.Y >= hi.Y && n.hi.Z >= hi.Z) return;
        RemoveLeaf(leaf);
        n = ref _nodes[leaf];
        n.lo = lo - new Vector3(Margin);
        n.hi = hi + new Vector3(Margin);
        InsertLeaf(leaf);
    }

    /// <summary>Records that the leaf's collider took another registration slot.</summary>
    public void SetSlot(int leaf, int slot) => _entries[_nodes[leaf].right].slot = slot;

    /// <summary>Visits every collider whose leaf overlaps the box.</summary>
    public void Overlap<TVisitor>(Vector3 lo, Vector3 hi, ref TVisitor visitor) where TVisitor : struct, IOverlapVisitor
    {
        if (_root < 0) return;
        int top = 0;
        _stack[top++] = _root;
        var nodes = _nodes;
        var entries = _entries;
        // The fourth lanes are zero on both sides, so they never count as apart.
        var lo4 = lo.AsVector128();
        var hi4 = hi.AsVector128();
        while (top > 0)
        {
            int index = _stack[--top];
            ref var n = ref nodes[index];
            var apart = Vector128.GreaterThan(n.lo.AsVector128(), hi4) | Vector128.LessThan(n.hi.AsVector128(), lo4);
            if (apart != Vector128<float>.Zero) continue;
            if (n.isLeaf)
            {
                visitor.Visit(entries[n.right]);
                continue;
            }
            Push(ref top, n.left, n.right);
        }
    }

    /// <summary>
    /// Visits every collider whose leaf, grown by <paramref name="grow"/>, the segment from <paramref name="origin"/>
    /// along the unit <paramref name="dir"/> enters before the visitor's current limit, which a visit may lower.
    /// </summary>
    public void Cast<TVisitor>(Vector3 origin, Vector3 dir, float grow, ref TVisitor visitor) where TVisitor : struct, ICastVisitor
    {
        if (_root < 0) return;
        int top = 0;
        _stack[top++] = _root;
        var g = new Vector3(grow);
        var ray = new Slabs(origin, dir);
        var nodes = _nodes;
        while (top > 0)
        {
            int index = _stack[--top];
            ref var n = ref nodes[index];
            if (!ray.Enters(n.lo - g, n.hi + g, visitor.limit)) continue;
            if (n.isLeaf)
            {
                visitor.Visit(_entries[n.right]);
                continue;
            }
            Push(ref top, n.left, n.right);
        }
    }

    /// <summary>
    /// Like <see cref="Cast{TVisitor}"/>, but always goes down the nearer branch first, so a visitor that lowers its
    /// limit at each hit (the nearest-hit ray) soon stops looking at what lies behind.
    /// </summary>
    public void CastNearestFirst<TVisitor>(Vector3 origin, Vector3 dir, float grow, ref TVisitor visitor) where TVisitor : struct, ICastVisitor
    {
        if (_root < 0) return;
        var g = new Vector3(grow);
        var ray = new Slabs(origin, dir);
        var nodes = _nodes;
        if (!ray.Enters(nodes[_root].lo - g, nodes[_root].hi + g, visitor.limit, out float enter)) return;
        int top = 0;
        PushNear(ref top, _root, enter);
        while (top > 0)
        {
            top--;
            if (_enters[top] > visitor.limit) continue;
            ref var n = ref nodes[_stack[top]];
            if (n.isLeaf)
            {
                visitor.Visit(_entries[n.right]);
                continue;
            }
            float limit = visitor.limit;
            bool left = ray.Enters(nodes[n.left].lo - g, nodes[n.left].hi + g, limit, out float leftEnter);
            bool right = ray.Enters(nodes[n.right].lo - g, nodes[n.right].hi + g, limit, out float rightEnter);
            if (left && right)
            {
                // The farther one waits below the nearer.
                if (leftEnter <= rightEnter)
                {
                    PushNear(ref top, n.right, rightEnter);
                    PushNear(ref top, n.left, leftEnter);
                }
                else
                {
                    PushNear(ref top, n.left, leftEnter);
                    PushNear(ref top, n.right, rightEnter);
                }
            }
            else if (left) PushNear(ref top, n.left, leftEnter);
            else if (right) PushNear(ref top, n.right, rightEnter);
        }
    }

    void PushNear(ref int top, int index, float enter)
    {
        if (top == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        if (top == _enters.Length) Array.Resize(ref _enters, _stack.Length);
        _stack[top] = index;
        _enters[top++] = enter;
    }

    /// <summary>A segment's slab test, with the reciprocals of its direction worked out once per cast.</summary>
    readonly struct Slabs
    {
        readonly Vector3 _origin, _inverse;

        public Slabs(Vector3 origin, Vector3 dir)
        {
            _origin = origin;
            // Along an axis the direction does not move on, the reciprocal stands in as a huge finite number: a
            // box the origin lies within on that axis then spans the whole segment, and one it lies beyond is
            // entered only far past any finite limit, never as 0 times infinity.
            _inverse = new Vector3(Reciprocal(dir.X), Reciprocal(dir.Y), Reciprocal(dir.Z));
        }

        static float Reciprocal(float d)
        {
            float r = 1f / d;
            return float.IsInfinity(r) ? MathF.CopySign(1e30f, r) : r;
        }

        /// <summary>Whether the segment of length <paramref name="limit"/> meets the box.</summary>
        public bool Enters(Vector3 lo, Vector3 hi, float limit) => Enters(lo, hi, limit, out _);

        /// <summary>Whether the segment of length <paramref name="limit"/> meets the box, and how far along it enters.</summary>
        public bool Enters(Vector3 lo, Vector3 hi, float limit, out float enter)
        {
            var t1 = (lo - _origin) * _inverse;
            var t2 = (hi - _origin) * _inverse;
            var near = Vector3.Min(t1, t2);
            var far = Vector3.Max(t1, t2);
            enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
            return enter <= MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, limit));
        }
    }

    void Push(ref int top, int a, int b)
    {
        if (top + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = a;
        _stack[top++] = b;
    }

    // Lay-out --------------------------------------------------------------------------------------------

    /// <summary>
    /// Lays the nodes and copies out again in walk order once as many leaves were placed since the last time as
    /// half the leaves there are. Leaves get new ids, which <paramref name="moved"/> hands on.
    /// </summary>
    public void Tidy<TMoved>(ref TMoved moved) where TMoved : struct, ILeafMoved
    {
        if (_placed < Math.Max(256, _leafCount / 2)) return;
        _placed = 0;
        if (_root < 0) return;
        var oldNodes = _nodes;
        var oldLinks = _links;
        var oldEntries = _entries;
        if (_spareNodes.Length != oldNodes.Length)
        {
            _spareNodes = new Node[oldNodes.Length];
            _spareLinks = new Link[oldNodes.Length];
        }
        if (_spareEntries.Length != oldEntries.Length) _spareEntries = new QueryEntry[oldEntries.Length];
        var nodes = _spareNodes;
        var links = _spareLinks;
        var entries = _spareEntries;
        int count = 0, leaves = 0;
        // Pairs of (old id, new id of its parent); a walk pushes left before right, so right comes first here too.
        int top = 0;
        _stack[top++] = _root;
        _stack[top++] = -1;
        while (top > 0)
        {
            int parent = _stack[--top];
            int index = _stack[--top];
            int id = count++;
            ref var n = ref nodes[id];
            n = oldNodes[index];
            links[id].parent = parent;
            links[id].height = oldLinks[index].height;
            if (parent >= 0)
            {
                ref var p = ref nodes[parent];
                if (p.left == index) p.left = id;
                else p.right = id;
            }
            if (n.isLeaf)
            {
                int slot = leaves++;
                entries[slot] = oldEntries[n.right];
                _entryLeaf[slot] = id;
                n.right = slot;
                moved.Moved(entries[slot].collider, id);
                continue;
            }
            if (top + 4 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            _stack[top++] = n.left;
            _stack[top++] = id;
            _stack[top++] = n.right;
            _stack[top++] = id;
        }
        Array.Clear(oldEntries);
        _spareNodes = oldNodes;
        _spareLinks = oldLinks;
        _spareEntries = oldEntries;
        _nodes = nodes;
        _links = links;
        _entries = entries;
        _root = 0;
        _used = count;
        _free = -1;
    }

    // Storage --------------------------------------------------------------------------------------------

    int Allocate()
    {
        int id;
        if (_free < 0)
        {
            if (_used == _nodes.Length)
            {
                Array.Resize(ref _nodes, _nodes.Length * 2);
                Array.Resize(ref _links, _nodes.Length);
            }
            id = _used++;
        }
        else
        {
            id = _free;
            _free = _links[id].parent;
        }
        _links[id].parent = -1;
        _nodes[id].left = _nodes[id].right = -1;
        return id;
    }

    void Release(int id)
    {
        _nodes[id].left = _nodes[id].right = -1;
        _links[id].parent = _free;
        _free = id;
    }

    // Shape of the tree ----------------------------------------------------------------------------------

    static float Area(Vector3 lo, Vector3 hi)
    {
        var d = hi - lo;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    void InsertLeaf(int leaf)
    {
        _placed++;
        var nodes = _nodes;
        if (_root < 0)
        {
            _root = leaf;
            _links[leaf].parent = -1;
            return;
        }
        var lo = nodes[leaf].lo;
        var hi = nodes[leaf].hi;
        int index = _root;
        // Walk down towards the sibling whose box grows least (the surface-area rule).
        while (!nodes[index].isLeaf)
        {
            ref var n = ref nodes[index];
            float area = Area(n.lo, n.hi);
            float combined = Area(Vector3.Min(n.lo, lo), Vector3.Max(n.hi, hi));
            float cost = 2f * combined;
            float inherited = 2f * (combined - area);
            float leftCost = ChildCost(n.left, lo, hi) + inherited;
            float rightCost = ChildCost(n.right, lo, hi) + inherited;
            if (cost < leftCost && cost < rightCost) break;
            index = leftCost < rightCost ? n.left : n.right;
        }
        int sibling = index;
        int oldParent = _links[sibling].parent;
        int newParent = Allocate();
        nodes = _nodes;
        var links = _links;
        links[newParent].parent = oldParent;
        links[newParent].height = links[sibling].height + 1;
        nodes[newParent].lo = Vector3.Min(nodes[sibling].lo, lo);
        nodes[newParent].hi = Vector3.Max(nodes[sibling].hi, hi);
        nodes[newParent].left = sibling;
        nodes[newParent].right = leaf;
        links[sibling].parent = newParent;
        links[leaf].parent = newParent;
        if (oldParent < 0) _root = newParent;
        else if (nodes[oldParent].left == sibling) nodes[oldParent].left = newParent;
        else nodes[oldParent].right = newParent;
        Refit(newParent);
    }

    float ChildCost(int child, Vector3 lo, Vector3 hi)
    {
        ref var c = ref _nodes[child];
        float grown = Area(Vector3.Min(c.lo, lo), Vector3.Max(c.hi, hi));
        return c.isLeaf ? grown : grown - Area(c.lo, c.hi);
    }

    void RemoveLeaf(int leaf)
    {
        var nodes = _nodes;
        var links = _links;
        if (leaf == _root)
        {
            _root = -1;
            return;
        }
        int parent = links[leaf].parent;
        int grand = links[parent].parent;
        int sibling = nodes[parent].left == leaf ? nodes[parent].right : nodes[parent].left;
        if (grand < 0)
        {
            _root = sibling;
            links[sibling].parent = -1;
        }
        else
        {
            if (nodes[grand].left == parent) nodes[grand].left = sibling;
            else nodes[grand].right = sibling;
            links[sibling].parent = grand;
        }
        Release(parent);
        links[leaf].parent = -1;
        if (grand >= 0) Refit(grand);
    }

    /// <summary>Rebalances and refits the boxes and heights from <paramref name="index"/> up to the root.</summary>
    void Refit(int index)
    {
        var nodes = _nodes;
        var links = _links;
        while (index >= 0)
        {
            index = Balance(index);
            ref var n = ref nodes[index];
            ref var l = ref nodes[n.left];
            ref var r = ref nodes[n.right];
            links[index].height = 1 + Math.Max(links[n.left].height, links[n.right].height);
            n.lo = Vector3.Min(l.lo, r.lo);
            n.hi = Vector3.Max(l.hi, r.hi);
            index = links[index].parent;
        }
    }

    /// <summary>Rotates the taller grandchild up where the two sides of <paramref name="a"/> differ by more than one level.</summary>
    int Balance(int a)
    {
        var nodes = _nodes;
        var links = _links;
        if (nodes[a].isLeaf || links[a].height < 2) return a;
        int b = nodes[a].left, c = nodes[a].right;
        int balance = links[c].height - links[b].height;
        if (balance > 1) return Rotate(a, c, b, rightHeavy: true);
        if (balance < -1) return Rotate(a, b, c, rightHeavy: false);
        return a;
    }

    /// <summary>Makes <paramref name="up"/> (the taller child of <paramref name="a"/>) take its place.</summary>
    int Rotate(int a, int up, int other, bool rightHeavy)
    {
        var nodes = _nodes;
        var links = _links;
        int f = nodes[up].left, g = nodes[up].right;
        nodes[up].left = a;
        links[up].parent = links[a].parent;
        links[a].parent = up;
        int p = links[up].parent;
        if (p < 0) _root = up;
        else if (nodes[p].left == a) nodes[p].left = up;
        else nodes[p].right = up;
        // The taller grandchild stays under the risen node; the shorter one moves under a.
        int keep = links[f].height > links[g].height ? f : g;
        int give = keep == f ? g : f;
        nodes[up].right = keep;
        if (rightHeavy) nodes[a].right = give;
        else nodes[a].left = give;
        links[give].parent = a;
        Fit(a, other, give);
        Fit(up, a, keep);
        return up;
    }

    void Fit(int index, int x, int y)
    {
        var nodes = _nodes;
        nodes[index].lo = Vector3.Min(nodes[x].lo, nodes[y].lo);
        nodes[index].hi = Vector3.Max(nodes[x].hi, nodes[y].hi);
        _links[index].height = 1 + Math.Max(_links[x].height, _links[y].height);
    }
}

/// <summary>
/// A collider as the queries test it, copied when it registers, changes shape, moves, switches on or off,
/// changes layer or trigger: a candidate the query rejects is never read from the collider itself.
/// </summary>
internal struct QueryEntry
{
    /// <summary>The bit of the object's layer; 0 while the collider takes part in no query.</summary>
    public int layerBit;
    /// <summary>The collider's registration slot, kept here so ordering the hits never reads the collider.</summary>
    public int slot;
    public bool isTrigger;
    public WorldShape shape;
    public Collider collider;
}

/// <summary>Told the new id of each leaf when the tree lays its nodes out again.</summary>
internal interface ILeafMoved
{
    void Moved(Collider collider, int leaf);
}

/// <summary>Receives the colliders whose leaves a box overlaps.</summary>
internal interface IOverlapVisitor
{
    void Visit(in QueryEntry entry);
}

/// <summary>Receives the colliders a cast meets; <see cref="limit"/> is how far the cast still reaches.</summary>
internal interface ICastVisitor
{
    float limit { get; }
    void Visit(in QueryEntry entry);
}

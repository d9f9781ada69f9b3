namespace Engine.Physics;

/// <summary>
/// The queries' broad phase: a balanced tree of boxes over every registered collider, each leaf a little larger
/// than its collider so a collider moving a bit needs no update. A query visits only the branches its box or
/// segment touches, so its cost follows the colliders near it, not all of them.
/// </summary>
internal sealed class QueryTree
{
    struct Node
    {
        public Vector3 lo, hi;
        public int parent, left, right, height;
        public readonly bool isLeaf => left < 0;
    }

    // Room left around a leaf, so small moves stay inside it.
    const float Margin = 0.1f;

    Node[] _nodes = new Node[64];
    // By node id, filled for leaves: what a query reads of a candidate, kept apart so the walk stays compact.
    QueryEntry[] _entries = new QueryEntry[64];
    int _root = -1;
    int _free = -1;
    int _used;
    int[] _stack = new int[64];

    /// <summary>Adds a leaf for the entry's collider around the box; returns its id.</summary>
    public int Insert(in QueryEntry entry, Vector3 lo, Vector3 hi)
    {
        int leaf = Allocate();
        _entries[leaf] = entry;
        ref var n = ref _nodes[leaf];
        n.lo = lo - new Vector3(Margin);
        n.hi = hi + new Vector3(Margin);
        n.height = 0;
        InsertLeaf(leaf);
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
    }

    /// <summary>Updates a leaf for its collider's new state and box; a box still inside the leaf keeps its place.</summary>
    public void Move(int leaf, in QueryEntry entry, Vector3 lo, Vector3 hi)
    {
        _entries[leaf] = entry;
        ref var n = ref _nodes[leaf];
        if (n.lo.X <= lo.X && n.lo.Y <= lo.Y && n.lo.Z <= lo.Z && n.hi.X >= hi.X && n.hi.Y >= hi.Y && n.hi.Z >= hi.Z) return;
        RemoveLeaf(leaf);
        n = ref _nodes[leaf];
        n.lo = lo - new Vector3(Margin);
        n.hi = hi + new Vector3(Margin);
        InsertLeaf(leaf);
    }

    /// <summary>Visits every collider whose leaf overlaps the box.</summary>
    public void Overlap<TVisitor>(Vector3 lo, Vector3 hi, ref TVisitor visitor) where TVisitor : struct, IOverlapVisitor
    {
        if (_root < 0) return;
        int top = 0;
        _stack[top++] = _root;
        var nodes = _nodes;
        var entries = _entries;
        while (top > 0)
        {
            int index = _stack[--top];
            ref var n = ref nodes[index];
            if (n.lo.X > hi.X || n.hi.X < lo.X || n.lo.Y > hi.Y || n.hi.Y < lo.Y || n.lo.Z > hi.Z || n.hi.Z < lo.Z) continue;
            if (n.isLeaf)
            {
                visitor.Visit(entries[index]);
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
        while (top > 0)
        {
            int index = _stack[--top];
            ref var n = ref _nodes[index];
            if (!ray.Enters(n.lo - g, n.hi + g, visitor.limit)) continue;
            if (n.isLeaf)
            {
                visitor.Visit(_entries[index]);
                continue;
            }
            Push(ref top, n.left, n.right);
        }
    }

    /// <summary>A segment's slab test, with the reciprocals of its direction worked out once per cast.</summary>
    readonly struct Slabs
    {
        readonly Vector3 _origin, _inverse;
        // Axes the direction runs (nearly) parallel to: there the origin must lie inside the slab.
        readonly bool _flatX, _flatY, _flatZ;

        public Slabs(Vector3 origin, Vector3 dir)
        {
            _origin = origin;
            _flatX = MathF.Abs(dir.X) < 1e-12f;
            _flatY = MathF.Abs(dir.Y) < 1e-12f;
            _flatZ = MathF.Abs(dir.Z) < 1e-12f;
            _inverse = new Vector3(_flatX ? 0f : 1f / dir.X, _flatY ? 0f : 1f / dir.Y, _flatZ ? 0f : 1f / dir.Z);
        }

        /// <summary>Whether the segment of length <paramref name="limit"/> meets the box.</summary>
        public bool Enters(Vector3 lo, Vector3 hi, float limit)
        {
            float tmin = 0f, tmax = limit;
            return Axis(_origin.X, _inverse.X, _flatX, lo.X, hi.X, ref tmin, ref tmax)
                && Axis(_origin.Y, _inverse.Y, _flatY, lo.Y, hi.Y, ref tmin, ref tmax)
                && Axis(_origin.Z, _inverse.Z, _flatZ, lo.Z, hi.Z, ref tmin, ref tmax);
        }

        static bool Axis(float o, float inv, bool flat, float lo, float hi, ref float tmin, ref float tmax)
        {
            if (flat) return o >= lo && o <= hi;
            float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            return tmin <= tmax;
        }
    }

    void Push(ref int top, int a, int b)
    {
        if (top + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = a;
        _stack[top++] = b;
    }

    // Storage --------------------------------------------------------------------------------------------

    int Allocate()
    {
        if (_free < 0)
        {
            if (_used == _nodes.Length)
            {
                Array.Resize(ref _nodes, _nodes.Length * 2);
                Array.Resize(ref _entries, _nodes.Length);
            }
            _nodes[_used].parent = -1;
            _nodes[_used].left = _nodes[_used].right = -1;
            return _used++;
        }
        int id = _free;
        _free = _nodes[id].parent;
        _nodes[id].parent = -1;
        _nodes[id].left = _nodes[id].right = -1;
        return id;
    }

    void Release(int id)
    {
        _entries[id] = default;
        _nodes[id].left = _nodes[id].right = -1;
        _nodes[id].parent = _free;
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
        var nodes = _nodes;
        if (_root < 0)
        {
            _root = leaf;
            nodes[leaf].parent = -1;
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
        int oldParent = nodes[sibling].parent;
        int newParent = Allocate();
        nodes = _nodes;
        nodes[newParent].parent = oldParent;
        nodes[newParent].lo = Vector3.Min(nodes[sibling].lo, lo);
        nodes[newParent].hi = Vector3.Max(nodes[sibling].hi, hi);
        nodes[newParent].height = nodes[sibling].height + 1;
        nodes[newParent].left = sibling;
        nodes[newParent].right = leaf;
        nodes[sibling].parent = newParent;
        nodes[leaf].parent = newParent;
        if (oldParent < 0) _root = newParent;
        else if (nodes[oldParent].left == sibling) nodes[oldParent].left = newParent;
        else nodes[oldParent].right = newParent;
        Refit(nodes[leaf].parent);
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
        if (leaf == _root)
        {
            _root = -1;
            return;
        }
        int parent = nodes[leaf].parent;
        int grand = nodes[parent].parent;
        int sibling = nodes[parent].left == leaf ? nodes[parent].right : nodes[parent].left;
        if (grand < 0)
        {
            _root = sibling;
            nodes[sibling].parent = -1;
        }
        else
        {
            if (nodes[grand].left == parent) nodes[grand].left = sibling;
            else nodes[grand].right = sibling;
            nodes[sibling].parent = grand;
        }
        Release(parent);
        nodes[leaf].parent = -1;
        if (grand >= 0) Refit(grand);
    }

    /// <summary>Rebalances and refits the boxes and heights from <paramref name="index"/> up to the root.</summary>
    void Refit(int index)
    {
        var nodes = _nodes;
        while (index >= 0)
        {
            index = Balance(index);
            ref var n = ref nodes[index];
            ref var l = ref nodes[n.left];
            ref var r = ref nodes[n.right];
            n.height = 1 + Math.Max(l.height, r.height);
            n.lo = Vector3.Min(l.lo, r.lo);
            n.hi = Vector3.Max(l.hi, r.hi);
            index = n.parent;
        }
    }

    /// <summary>Rotates the taller grandchild up where the two sides of <paramref name="a"/> differ by more than one level.</summary>
    int Balance(int a)
    {
        var nodes = _nodes;
        ref var na = ref nodes[a];
        if (na.isLeaf || na.height < 2) return a;
        int b = na.left, c = na.right;
        int balance = nodes[c].height - nodes[b].height;
        if (balance > 1) return Rotate(a, c, b, rightHeavy: true);
        if (balance < -1) return Rotate(a, b, c, rightHeavy: false);
        return a;
    }

    /// <summary>Makes <paramref name="up"/> (the taller child of <paramref name="a"/>) take its place.</summary>
    int Rotate(int a, int up, int other, bool rightHeavy)
    {
        var nodes = _nodes;
        int f = nodes[up].left, g = nodes[up].right;
        nodes[up].left = a;
        nodes[up].parent = nodes[a].parent;
        nodes[a].parent = up;
        int p = nodes[up].parent;
        if (p < 0) _root = up;
        else if (nodes[p].left == a) nodes[p].left = up;
        else nodes[p].right = up;
        // The taller grandchild stays under the risen node; the shorter one moves under a.
        int keep = nodes[f].height > nodes[g].height ? f : g;
        int give = keep == f ? g : f;
        nodes[up].right = keep;
        if (rightHeavy) nodes[a].right = give;
        else nodes[a].left = give;
        nodes[give].parent = a;
        Fit(a, other, give);
        Fit(up, a, keep);
        return up;
    }

    void Fit(int index, int x, int y)
    {
        var nodes = _nodes;
        nodes[index].lo = Vector3.Min(nodes[x].lo, nodes[y].lo);
        nodes[index].hi = Vector3.Max(nodes[x].hi, nodes[y].hi);
        nodes[index].height = 1 + Math.Max(nodes[x].height, nodes[y].height);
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
    public bool isTrigger;
    public WorldShape shape;
    public Collider collider;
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

namespace Engine.Physics;

/// <summary>
/// The world's physics: registered bodies and colliders, the settings behind <see cref="Physics"/>, and the
/// fixed step (integrate bodies, find trigger contacts, report enters and exits).
/// </summary>
internal sealed partial class PhysicsSystem : EngineSystem
{
    static World? s_world;
    static PhysicsSystem? s_system;

    Collider[] _colliders = new Collider[256];
    // By the collider's slot: what the step reads of it, and its object's transform.
    ColliderStep[] _steps = new ColliderStep[256];
    Transform[] _colliderTransforms = new Transform[256];
    int _colliderCount;
    Rigidbody[] _bodies = new Rigidbody[128];
    int _bodyCount;
    Rigidbody2D[] _bodies2D = new Rigidbody2D[16];
    int _body2DCount;

    Participant[] _parts = new Participant[256];
    ParticipantShape[] _shapes = new ParticipantShape[256];
    int _partCount;
    int[] _triggers = new int[64];
    int _triggerCount;
    readonly TriggerGrid _grid = new();
    readonly ContactTable _contacts = new();
    readonly List<Contact> _enters = new(64);
    readonly List<Contact> _exits = new(64);
    readonly List<Behaviour> _receivers = new(8);
    int _stepStamp;

    public Vector3 gravity = new(0f, -9.81f, 0f);
    public Vector2 gravity2D = new(0f, -9.81f);
    public bool queriesHitTriggers = true;
    /// <summary>
    /// Bit b of entry a means layers a and b ignore each other. Both directions are written
    /// together, so the matrix stays symmetric and reading one side is enough.
    /// </summary>
    readonly uint[] _ignoreLayers = new uint[32];

    /// <summary>The physics of the running world, if any.</summary>
    internal static PhysicsSystem? ForCurrentWorld()
    {
        var world = World.current;
        if (world is null) return null;
        // The lookup is repeated when the world changed or nothing is cached. If the world has no
        // physics system the cache is left untouched, so a later call looks again.
        if (world != s_world || s_system is null)
        {
            var system = world.GetSystem<PhysicsSystem>();
            if (system is null) return null;
            s_world = world;
            s_system = system;
        }
        return s_system;
    }

    internal static PhysicsSystem Require() => ForCurrentWorld() ?? throw new InvalidOperationException("No engine world with physics is running.");

    // Registry -------------------------------------------------------------------------------------------

    public void Register(Collider c)
    {
        if (c._system is not null) return;
        if (_colliderCount == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliderCount * 2);
            Array.Resize(ref _steps, _colliderCount * 2);
            Array.Resize(ref _colliderTransforms, _colliderCount * 2);
        }
        c._system = this;
        c._slot = _colliderCount;
        _colliders[_colliderCount] = c;
        _steps[_colliderCount] = default;
        _colliderTransforms[_colliderCount] = c._gameObject!._transform;
        _colliderCount++;
        MarkStale(c);
    }

    public void Unregister(Collider c)
    {
        if (c._system != this) return;
        ForgetQueries(c);
        int i = c._slot, last = --_colliderCount;
        _colliders[i] = _colliders[last];
        _steps[i] = _steps[last];
        _colliderTransforms[i] = _colliderTransforms[last];
        _colliders[i]._slot = i;
        OnSlotChanged(_colliders[i]);
        _colliders[last] = null!;
        _steps[last] = default;
        _colliderTransforms[last] = null!;
        c._system = null;
        c._slot = -1;
    }

    public void Register(Rigidbody rb)
    {
        if (rb._system is not null) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodyCount * 2);
        rb._system = this;
        rb._slot = _bodyCount;
        _bodies[_bodyCount++] = rb;
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb._system != this) return;
        int i = rb._slot, last = --_bodyCount;
        // Same swap as for colliders, but bodies have no copies in the query tree, so nothing else
        // needs the new slot. Removing the last body assigns it to itself, then nulls it.
        _bodies[i] = _bodies[last];
        _bodies[i]._slot = i;
        _bodies[last] = null!;
        rb._system = null;
        rb._slot = -1;
    }

    public void Register(Rigidbody2D rb)
    {
        if (rb._system is not null) return;
        if (_body2DCount == _bodies2D.Length) Array.Resize(ref _bodies2D, _body2DCount * 2);
        rb._system = this;
        rb._slot = _body2DCount;
        _bodies2D[_body2DCount++] = rb;
    }

    public void Unregister(Rigidbody2D rb)
    {
        if (rb._system != this) return;
        int i = rb._slot, last = --_body2DCount;
        _bodies2D[i] = _bodies2D[last];
        _bodies2D[i]._slot = i;
        _bodies2D[last] = null!;
        rb._system = null;
        rb._slot = -1;
    }

    // Layer matrix ---------------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            // For layers 3 and 5, entry 3 gains bit 5 (value 32) and entry 5 gains bit 3 (value
            // 8).
            _ignoreLayers[layer1] |= 1u << layer2;
            _ignoreLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoreLayers[layer1] &= ~(1u << layer2);
            _ignoreLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_ignoreLayers[layer1] & (1u << layer2)) != 0;
    }

    static void CheckLayer(int layer)
    {
        // Besides guarding the array index, this matters for the shifts: C# uses only the low five
        // bits of the count, so layer 32 would otherwise act as bit 0.
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0 to 31.");
    }

    // The step -------------------------------------------------------------------------------------------

    public override void OnFixedStep() => Step(Time.fixedDeltaTime);

    public override void OnShutdown()
    {
        _contacts.Clear();
        _enters.Clear();
        _exits.Clear();
        // The cache may already point at another world's system, which must survive this shutdown.
        if (s_system == this)
        {
            s_system = null;
            s_world = null;
        }
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        // Bodies move first, so contacts are found at the new positions, and callbacks run last,
        // once _parts is no longer being read.
        Integrate(dt);
        FindContacts();
        Deliver();
    }

    void Integrate(float dt)
    {
        var g = gravity;
        for (int i = 0; i < _bodyCount; i++)
        {
            PrefetchAhead(_bodies, i, _bodyCount);
            PrefetchMoved(_bodies, i, _bodyCount);
            var rb = _bodies[i];
            if (rb.isParticipating) rb.Integrate(dt, g);
        }
        var g2 = gravity2D;
        for (int i = 0; i < _body2DCount; i++)
        {
            var rb = _bodies2D[i];
            if (rb.isParticipating) rb.Integrate(dt, g2);
        }
    }

    void FindContacts()
    {
        int stamp = ++_stepStamp;
        Gather();
        _grid.Build(_parts, _triggers, _triggerCount);
        var visitor = new PairVisitor { system = this, stamp = stamp };
        for (int i = 0; i < _partCount; i++)
        {
            visitor.querier = i;
            ref var p = ref _parts[i];
            // A trigger meets another trigger from the side of the lower index only: the grid may leave the
            // triggers up to this one out.
            _candidateCount = 0;
            _grid.Query(p.lo, p.hi, ~_ignoreLayers[p.layer], _parts, _triggers, _triggerCount, ref visitor, p.trigger ? i : -1);
            if (_candidateCount > 0) TestCandidates(i, stamp);
        }
        _contacts.Sweep(stamp, _exits);
        // The step's shapes hold references to colliders; drop them so destroyed objects can be collected.
        for (int i = 0; i < _partCount; i++) _shapes[i].collider = null!;
    }

    void Gather()
    {
        if (_parts.Length < _colliderCount)
        {
            int size = _parts.Length;
            while (size < _colliderCount) size *= 2;
            _parts = new Participant[size];
            _shapes = new ParticipantShape[size];
        }
        _partCount = 0;
        _triggerCount = 0;
        var steps = _steps;
        var transforms = _colliderTransforms;
        for (int i = 0; i < _colliderCount; i++)
        {
            if (i + Ahead < _colliderCount) Prefetch.Object(transforms[i + Ahead], TransformBytes);
            ref var step = ref steps[i];
            if (!step.fresh) ReadStep(ref step, _colliders[i]);
            if (!step.inContacts) continue;
            ref var p = ref _parts[_partCount];
            ref var s = ref _shapes[_partCount];
            s.collider = _colliders[i];
            s.id = step.id;
            s.epoch = step.epoch;
            step.shape.Place(transforms[i], out s.shape);
            s.shape.GetAabb(out p.lo, out p.hi);
            p.body = step.body;
            p.layer = step.layer;
            p.trigger = step.trigger;
            if (p.trigger)
            {
                if (_triggerCount == _triggers.Length) Array.Resize(ref _triggers, _triggerCount * 2);
                _triggers[_triggerCount++] = _partCount;
            }
            _partCount++;
        }
    }

    /// <summary>Reads again what the step keeps of a collider that, or whose object or those above, changed.</summary>
    static void ReadStep(ref ColliderStep step, Collider c)
    {
        step.inContacts = c.inContacts;
        step.id = c._id;
        step.epoch = c.epoch;
        step.body = c.attachedRigidbody?._id ?? 0;
        step.layer = (byte)c._gameObject!.layer;
        step.trigger = c.isTrigger;
        c.GetLocalShape(out step.shape);
        step.fresh = true;
    }

    /// <summary>
    /// What the step keeps of a collider by its slot, so a step reads of each collider only its transform:
    /// taking part in contacts, id, activity epoch, body, layer, trigger flag and local shape. Anything that may
    /// change one of them marks it stale (<see cref="MarkStale"/>, <see cref="OnSubtreeChanged"/>).
    /// </summary>
    struct ColliderStep
    {
        public LocalShape shape;
        public int id, epoch, body;
        public byte layer;
        public bool fresh, inContacts, trigger;
    }

    /// <summary>
    /// The colliders at and below <paramref name="t"/> read their step state again: a parent, a body or a
    /// destroy on the way changes which body they belong to and whether they take part.
    /// </summary>
    internal static void OnSubtreeChanged(Transform t)
    {
        var colliders = t._colliderList;
        for (int i = 0; i < t._colliders; i++)
            if (colliders[i] is { _system: { } system } c) system.MarkStepStale(c);
        var children = t._children;
        for (int i = 0; i < children.Count; i++) OnSubtreeChanged(children[i]);
    }

    /// <summary>A collider, or an object whose colliders below stop taking part in contacts, is to be destroyed.</summary>
    internal static void OnDestroyQueued(EngineObject obj)
    {
        if (obj is GameObject go) OnSubtreeChanged(go._transform);
        else if (obj is Collider { _system: { } system } c) system.MarkStepStale(c);
    }

    void MarkStepStale(Collider c)
    {
        if (c._system == this) _steps[c._slot].fresh = false;
    }

    // A transform's place, rotation, scale and matrix, which placing a shape reads, lie within its first bytes.
    const int TransformBytes = 256;

    // How many items ahead of the one worked on a walk over bodies or colliders starts loading.
    const int Ahead = 16;

    /// <summary>
    /// Starts loading the component <see cref="Ahead"/> items on, and one link further of those nearer: the
    /// crowd's components lie scattered over a heap far larger than the caches.
    /// </summary>
    static void PrefetchAhead<T>(T[] items, int i, int count) where T : Component
    {
        if (i + Ahead < count) Prefetch.Object(items[i + Ahead]);
        for (int stage = 1; stage <= 3; stage++)
            if (i + stage * Ahead / 4 < count) items[i + stage * Ahead / 4].PrefetchOwner(stage);
    }

    /// <summary>
    /// A body's move reaches past its transform: it tells the colliders on its object and, when some child was
    /// refreshed since its last move, marks the children below stale. Starts loading those a few bodies on, one
    /// link at a time, each once the object and transform before it (loaded further ahead) have arrived: the
    /// collider list and the children's storage six bodies on, their first collider and their slots four on,
    /// the children themselves two on. Children a move leaves alone are not asked for.
    /// </summary>
    static void PrefetchMoved(Rigidbody[] bodies, int i, int count)
    {
        if (i + 6 < count && bodies[i + 6]._gameObject?._transform is { } t6)
        {
            if (t6._colliders > 0) Prefetch.Object(t6._colliderList);
            if (t6.marksChildren) Prefetch.Object(t6._children);
        }
        if (i + 4 < count && bodies[i + 4]._gameObject?._transform is { } t4)
        {
            if (t4._colliders > 0) Prefetch.Object(t4._colliderList[0]);
            if (t4.marksChildren && t4._children.Count > 0) Prefetch.Object(t4._children.rawItems);
        }
        if (i + 2 < count && bodies[i + 2]._gameObject?._transform is { } t2 && t2.marksChildren && t2._children.Count > 0)
        {
            var items = t2._children.rawItems;
            int end = Math.Min(Math.Min(t2._children.end, items.Length), 4);
            for (int k = 0; k < end; k++) Prefetch.Object(items[k]);
        }
    }

    /// <summary>Tests one querying collider against each candidate trigger of the grid.</summary>
    struct PairVisitor : ITriggerVisitor
    {
        public PhysicsSystem system;
        public int querier;
        public int stamp;

        public void Visit(int t)
        {
            var parts = system._parts;
            ref var p = ref parts[querier];
            if (t == querier) return;
            ref var q = ref parts[t];
            // A trigger meets another trigger from both sides; count the pair once.
            if (p.trigger && t < querier) return;
            if (p.body == 0 && q.body == 0) return;
            if (p.body != 0 && p.body == q.body) return;
            if ((system._ignoreLayers[p.layer] & (1u << q.layer)) != 0) return;
            if (p.lo.X > q.hi.X || p.hi.X < q.lo.X || p.lo.Y > q.hi.Y || p.hi.Y < q.lo.Y || p.lo.Z > q.hi.Z || p.hi.Z < q.lo.Z) return;
            if (system._candidateCount == system._candidates.Length) Array.Resize(ref system._candidates, system._candidateCount * 2);
            system._candidates[system._candidateCount++] = t;
        }
    }

    // The triggers whose boxes meet the querier's, in the order the grid gave them.
    int[] _candidates = new int[64];
    int _candidateCount;

    /// <summary>
    /// Tests the querier's shape against each candidate's, in order, then marks the touching pairs in the same
    /// order. The candidates' shapes lie scattered over the step's array and their contacts over the contact
    /// table, so each pass starts loading a few items ahead: the shapes while testing, and for the touching
    /// pairs first the index place, then (once that has arrived) the contact it names.
    /// </summary>
    void TestCandidates(int querier, int stamp)
    {
        var shapes = _shapes;
        var candidates = _candidates;
        int n = _candidateCount;
        ref var ps = ref shapes[querier];
        int touching = 0;
        for (int k = 0; k < n; k++)
        {
            if (k + 4 < n) PrefetchShape(ref shapes[candidates[k + 4]]);
            int t = candidates[k];
            if (WorldShape.Overlaps(ps.shape, shapes[t].shape)) candidates[touching++] = t;
        }
        var contacts = _contacts;
        for (int k = 0; k < touching; k++)
        {
            if (k + SlotAhead < touching) contacts.PrefetchSlot(ps.id, shapes[candidates[k + SlotAhead]].id);
            if (k + ContactAhead < touching) contacts.PrefetchContact(ps.id, shapes[candidates[k + ContactAhead]].id);
            ref var qs = ref shapes[candidates[k]];
            if (contacts.Touch(ps.collider, ps.id, ps.epoch, qs.collider, qs.id, qs.epoch, stamp, out var begun)) _enters.Add(begun);
        }
    }

    // How far ahead of the touch worked on the pass over touching pairs starts loading a pair's index place,
    // and its contact: a touch is short, so the two loads, one after the other, need a few touches each.
    const int SlotAhead = 8, ContactAhead = 4;

    /// <summary>Starts loading a shape of the step's array (a hint: the array moving meanwhile only wastes it).</summary>
    static void PrefetchShape(ref ParticipantShape shape)
    {
        ref byte first = ref System.Runtime.CompilerServices.Unsafe.As<ParticipantShape, byte>(ref shape);
        Prefetch.Between(ref first, ref System.Runtime.CompilerServices.Unsafe.Add(ref first, System.Runtime.CompilerServices.Unsafe.SizeOf<ParticipantShape>() - 1));
    }

    // Reporting ------------------------------------------------------------------------------------------

    /// <summary>Ends first, then begins; a contact whose side was switched off by an earlier callback is skipped.</summary>
    void Deliver()
    {
        for (int i = 0; i < _exits.Count; i++)
        {
            PrefetchReports(_exits, i);
            Report(_exits[i], enter: false);
        }
        for (int i = 0; i < _enters.Count; i++)
        {
            PrefetchReports(_enters, i);
            Report(_enters[i], enter: true);
        }
        _exits.Clear();
        _enters.Clear();
    }

    /// <summary>
    /// Reporting a contact reads both colliders, their objects, transforms and components, scattered over the
    /// heap: starts loading them a few contacts ahead, one link at a time, each once the one before it (asked
    /// for a contact earlier) has arrived, and the current contact's components all at once.
    /// </summary>
    static void PrefetchReports(List<Contact> contacts, int i)
    {
        int n = contacts.Count;
        if (i + 4 < n)
        {
            var c = contacts[i + 4];
            Prefetch.Object(c.a);
            Prefetch.Object(c.b);
        }
        if (i + 3 < n)
        {
            var c = contacts[i + 3];
            Prefetch.Object(c.a._gameObject);
            Prefetch.Object(c.b._gameObject);
        }
        if (i + 2 < n)
        {
            var c = contacts[i + 2];
            PrefetchOwnerParts(c.a._gameObject);
            PrefetchOwnerParts(c.b._gameObject);
        }
        if (i + 1 < n)
        {
            var c = contacts[i + 1];
            if (c.a._gameObject is { } ga) PrefetchItems(ga._components);
            if (c.b._gameObject is { } gb) PrefetchItems(gb._components);
        }
        var now = contacts[i];
        PrefetchComponents(now.a._gameObject);
        PrefetchComponents(now.b._gameObject);
    }

    static void PrefetchOwnerParts(GameObject? go)
    {
        if (go is null) return;
        Prefetch.Object(go._components);
        Prefetch.Object(go._transform);
    }

    static void PrefetchItems(List<Component> components)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(components);
        if (items.Length > 0)
        {
            ref byte first = ref System.Runtime.CompilerServices.Unsafe.As<Component, byte>(ref items[0]);
            Prefetch.Between(ref first, ref System.Runtime.CompilerServices.Unsafe.Add(ref first, items.Length * IntPtr.Size - 1));
        }
    }

    static void PrefetchComponents(GameObject? go)
    {
        if (go is null) return;
        var components = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(go._components);
        for (int k = 0; k < components.Length; k++) Prefetch.Object(components[k]);
    }

    void Report(in Contact c, bool enter)
    {
        if (!c.StillValid()) return;
        ReportSide(c, c.a, c.b, enter);
        // Callbacks on the first side may have invalidated the contact, so it is checked again
        // before the second side hears of it.
        if (!c.StillValid()) return;
        ReportSide(c, c.b, c.a, enter);
    }

    void ReportSide(in Contact c, Collider self, Collider other, bool enter)
    {
        var go = self._gameObject!;
        ReportTo(c, go, other, enter);
        var rb = self.attachedRigidbody;
        // The attached body's object hears the contact too, unless it is the collider's own
        // object, which would be told twice.
        if (rb is not null && rb._gameObject != go && c.StillValid()) ReportTo(c, rb._gameObject!, other, enter);
    }

    void ReportTo(in Contact c, GameObject go, Collider other, bool enter)
    {
        var hook = enter ? Hooks.TriggerEnter : Hooks.TriggerExit;
        var receivers = _receivers;
        // Receivers are collected before any callback runs, so a callback that adds or removes
        // components does not disturb the walk over go._components.
        receivers.Clear();
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.HasHook(hook)) receivers.Add(b);
        // As on the phone engine, a disabled behaviour on an active object still hears its contacts.
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            // Checked per receiver because an earlier callback may have destroyed this behaviour
            // or deactivated the object. An invalid contact instead ends the loop, as it concerns
            // all remaining receivers.
            if (!b._alive || !b._awoken || !go._activeInHierarchy) continue;
            if (!c.StillValid()) break;
            try
            {
                if (enter) b.InvokeTriggerEnter(other);
                else b.InvokeTriggerExit(other);
            }
            catch (Exception e)
            {
                // An exception is reported and swallowed, so the remaining receivers and contacts
                // are still processed.
                World.ReportException(e);
            }
        }
        receivers.Clear();
    }
}

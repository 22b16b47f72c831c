using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// Bodies, colliders and trigger contacts of the world, stepped once per physics step:
/// bodies move; dynamic bodies are pushed out of static solid colliders; then trigger contacts are
/// found and reported. A trigger contact is any two colliders that overlap (touching counts), at
/// least one of them a trigger, not on the same object nor on the same body, on layers that meet (see
/// <see cref="Physics2D.IgnoreLayerCollision"/>); no rigid body is needed. Pushes too only come between layers that meet.
/// Dynamic bodies do not push each other, and pushes act on overlap once per step: a body that moves
/// further than a collider's thickness in one step can pass through it.
///
/// Reporting: exits first, then enters and stays, in the order the colliders joined the world.
/// OnTriggerEnter2D comes on the first step of an overlap, OnTriggerStay2D on every later step of it,
/// OnTriggerExit2D on the first step it is gone. A collider that leaves the world (its object hidden or
/// destroyed, or it is disabled) ends its contacts at the next step: the side that stayed gets the exit,
/// the side that left gets nothing. Calls go to every enabled behaviour on the two colliders' objects.
/// A call that hides or removes a collider stops the calls still due about it in that step; an enter
/// that reached neither side is forgotten, so no exit follows it.
/// </summary>
public sealed class PhysicsWorld
{
    // Perf: cells of one world unit fit the arena's balls (radius about 1) and bullets; a collider
    // spanning more cells than this (the floor of a wide level) is compared with everything instead.
    const float CellSize = 1f;
    const int MaxCellsPerCollider = 64;

    enum ContactCall { Enter, Stay, Exit }

    // Perf: ordered through IComparable, since sorting with a comparer allocates a delegate per sort.
    struct Contact : IComparable<Contact>
    {
        public long idA, idB;
        public Collider2D a, b;
        public bool forgotten;

        public readonly int CompareTo(Contact o) => idA != o.idA ? idA.CompareTo(o.idA) : idB.CompareTo(o.idB);
    }

    static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    readonly World _world;
    readonly SpatialHash _grid = new(CellSize, MaxCellsPerCollider);
    readonly List<IndexPair> _pairs = new(256);
    Collider2D[] _colliders = new Collider2D[64];
    int _colliderCount;
    Rigidbody2D[] _bodies = new Rigidbody2D[32];
    int _bodyCount;
    long _lastContactId;

    // This step's and the last step's trigger contacts, each sorted by their colliders' ids.
    Contact[] _current = new Contact[64], _previous = new Contact[64];
    int _currentCount, _previousCount;

    internal Vector2 gravity = DefaultGravity;

    // The layer table: bit m of _meets[l] is set when layers l and m meet; kept symmetric.
    readonly uint[] _meets = Enumerable.Repeat(uint.MaxValue, GameObject.MaxLayer + 1).ToArray();

    internal void SetLayersMeet(int layer1, int layer2, bool meet)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (meet)
        {
            _meets[layer1] |= 1u << layer2;
            _meets[layer2] |= 1u << layer1;
        }
        else
        {
            _meets[layer1] &= ~(1u << layer2);
            _meets[layer2] &= ~(1u << layer1);
        }
    }

    internal bool LayersMeet(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_meets[layer1] & (1u << layer2)) != 0;
    }

    static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > GameObject.MaxLayer) throw new ArgumentOutOfRangeException(name, layer, $"a layer runs from 0 to {GameObject.MaxLayer}");
    }

    /// <summary>Steps taken, and the pairs the broadphase handed on to be tested over them: the benchmark's view of the contact cost.</summary>
    internal long Steps, PairsTested;

    internal PhysicsWorld(World world) => _world = world;

    // ---- membership (colliders and bodies join while shown and enabled) ----

    internal void Add(Collider2D c)
    {
        if (c.slot >= 0) return;
        if (_colliderCount == _colliders.Length) Array.Resize(ref _colliders, _colliderCount * 2);
        c.slot = _colliderCount;
        c.contactId = ++_lastContactId;
        _colliders[_colliderCount++] = c;
    }

    internal void Remove(Collider2D c)
    {
        if (c.slot < 0) return;
        var last = _colliders[--_colliderCount];
        _colliders[c.slot] = last;
        last.slot = c.slot;
        _colliders[_colliderCount] = null!;
        c.slot = -1;
        c.contactId = 0;
    }

    internal void Add(Rigidbody2D b)
    {
        if (b.slot >= 0) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodyCount * 2);
        b.slot = _bodyCount;
        _bodies[_bodyCount++] = b;
    }

    internal void Remove(Rigidbody2D b)
    {
        if (b.slot < 0) return;
        var last = _bodies[--_bodyCount];
        _bodies[b.slot] = last;
        last.slot = b.slot;
        _bodies[_bodyCount] = null!;
        b.slot = -1;
    }

    // ---- the step ----

    // Perf: no game code runs until the calls are made, so the slots used below stay put until then.
    internal void Step(float dt)
    {
        for (var i = 0; i < _bodyCount; i++)
            if (_bodies[i].simulated) _bodies[i].Integrate(dt, gravity);

        _grid.Clear();
        for (var i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            RefreshState(c);
            if (c.takesPart) _grid.Add(i, c.worldBounds, c.gameObject.layer);
        }
        _pairs.Clear();
        _grid.FindPairs(_pairs, _meets);
        Steps++;
        PairsTested += _pairs.Count;

        SolveStaticContacts();
        FindTriggerContacts();
        ReportContacts();
    }

    static void RefreshState(Collider2D c)
    {
        c.Refresh();
        c.body = c.FindBody();
        var b = c.worldBounds;
        c.takesPart = (c.body == null || c.body.isSimulating)
            && float.IsFinite(b.min.X) && float.IsFinite(b.min.Y) && float.IsFinite(b.max.X) && float.IsFinite(b.max.Y);
        c.dynamicSolid = !c.isTrigger && c.body is { bodyType: RigidbodyType2D.Dynamic };
    }

    static bool ShareOwner(Collider2D a, Collider2D b) => a.gameObject == b.gameObject || (a.body != null && a.body == b.body);

    void SolveStaticContacts()
    {
        var anyPushed = false;
        foreach (var pair in _pairs)
        {
            var a = _colliders[pair.A];
            var b = _colliders[pair.B];
            if (a.isTrigger || b.isTrigger || a.dynamicSolid == b.dynamicSolid || ShareOwner(a, b)) continue;
            var (moving, ground) = a.dynamicSolid ? (a, b) : (b, a);
            var body = moving.body!;
            if (Narrowphase.Separate(moving, ref body.push, ground, ref body.velocity)) anyPushed = body.pushed = true;
        }
        if (!anyPushed) return;
        for (var i = 0; i < _bodyCount; i++)
        {
            var body = _bodies[i];
            if (body.pushed) body.position += body.push;
        }
        for (var i = 0; i < _colliderCount; i++)
            if (_colliders[i].body is { pushed: true }) _colliders[i].Refresh();
        for (var i = 0; i < _bodyCount; i++)
        {
            _bodies[i].pushed = false;
            _bodies[i].push = Vector2.Zero;
        }
    }

    void FindTriggerContacts()
    {
        _currentCount = 0;
        foreach (var pair in _pairs)
        {
            var a = _colliders[pair.A];
            var b = _colliders[pair.B];
            if (!(a.isTrigger || b.isTrigger) || ShareOwner(a, b) || !Narrowphase.Overlaps(a, b)) continue;
            if (a.contactId > b.contactId) (a, b) = (b, a);
            if (_currentCount == _current.Length) Array.Resize(ref _current, _currentCount * 2);
            _current[_currentCount++] = new Contact { idA = a.contactId, idB = b.contactId, a = a, b = b };
        }
        _current.AsSpan(0, _currentCount).Sort();
    }

    void ReportContacts()
    {
        var j = 0;
        for (var i = 0; i < _previousCount; i++)
        {
            var gone = _previous[i];
            while (j < _currentCount && _current[j].CompareTo(gone) < 0) j++;
            if (j < _currentCount && _current[j].CompareTo(gone) == 0) continue;
            Send(gone.a, gone.idA, gone.b, gone.idB, ContactCall.Exit);
            Send(gone.b, gone.idB, gone.a, gone.idA, ContactCall.Exit);
        }

        j = 0;
        for (var i = 0; i < _currentCount; i++)
        {
            var c = _current[i];
            while (j < _previousCount && _previous[j].CompareTo(c) < 0) j++;
            var call = j < _previousCount && _previous[j].CompareTo(c) == 0 ? ContactCall.Stay : ContactCall.Enter;
            var reached = Send(c.a, c.idA, c.b, c.idB, call);
            reached |= Send(c.b, c.idB, c.a, c.idA, call);
            if (call == ContactCall.Enter && !reached) _current[i].forgotten = true;
        }

        var kept = 0;
        for (var i = 0; i < _currentCount; i++)
            if (!_current[i].forgotten) _current[kept++] = _current[i];
        // Perf: the arrays are swapped, not copied; cleared slots do not keep gone objects alive.
        Array.Clear(_current, kept, _currentCount - kept);
        Array.Clear(_previous, 0, _previousCount);
        (_previous, _current) = (_current, _previous);
        _previousCount = kept;
        _currentCount = 0;
    }

    static bool InWorld(Collider2D c, long id) => c.contactId == id;

    /// <summary>
    /// One contact call to the behaviours of <paramref name="self"/>'s object; false when it could not be made
    /// because a side left the world (an exit only needs <paramref name="self"/> to be still there).
    /// </summary>
    bool Send(Collider2D self, long selfId, Collider2D other, long otherId, ContactCall call)
    {
        var components = self.gameObject.Components;
        var n = components.Count;
        for (var i = 0; i < n; i++)
        {
            if (!InWorld(self, selfId) || (call != ContactCall.Exit && !InWorld(other, otherId))) return i > 0;
            if (components[i] is not Behaviour { isActiveAndEnabled: true, removed: false } b) continue;
            // Perf: most of an object's components (its collider, its animator) have no contact calls; a volley's
            // hits and the exits after them would call each of them.
            var calls = b.callsOfType ??= BehaviourCalls.For(b.GetType());
            if (!(call switch { ContactCall.Enter => calls.triggerEnter, ContactCall.Stay => calls.triggerStay, _ => calls.triggerExit })) continue;
            try
            {
                switch (call)
                {
                    case ContactCall.Enter: b.OnTriggerEnter2D(other); break;
                    case ContactCall.Stay: b.OnTriggerStay2D(other); break;
                    default: b.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                _world.ReportFailure(b, e);
            }
        }
        return true;
    }

    // ---- queries: they read transforms as they stand now, so they see objects moved since the step ----

    /// <summary>The nearest collider along the ray; triggers count; a ray starting inside a collider hits it at distance 0.</summary>
    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance)
    {
        var length = direction.Length();
        var d = length > 1e-6f ? direction / length : Vector2.Zero;
        var maxT = distance > 0f ? distance : 0f;
        Collider2D? best = null;
        var bestT = float.PositiveInfinity;
        var bestNormal = Vector2.Zero;
        // Perf: a walk over every collider; the game casts a few rays per frame, against a few hundred colliders.
        for (var i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (c.ignoreRaycast) continue;
            RefreshState(c);
            if (!c.takesPart || !Narrowphase.RayMeetsBounds(c.worldBounds, origin, d, maxT)) continue;
            if (!Narrowphase.Ray(c, origin, d, maxT, out var t, out var normal)) continue;
            if (t < bestT || (t == bestT && c.contactId < best!.contactId))
            {
                best = c;
                bestT = t;
                bestNormal = normal;
            }
        }
        return best == null ? default : new RaycastHit2D(best, origin + d * bestT, bestNormal, bestT);
    }

    /// <summary>A collider holding the point: the one longest in the world when several do.</summary>
    internal Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        for (var i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (c.ignoreRaycast || (best != null && c.contactId > best.contactId)) continue;
            RefreshState(c);
            if (c.takesPart && c.worldBounds.Contains(point) && Narrowphase.Contains(c, point)) best = c;
        }
        return best;
    }
}

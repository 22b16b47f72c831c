using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// Copies of one template that are reused: taking one places and shows it; hiding it, by whoever
/// hides it, puts it back. A growing pool makes a new copy when none is free; a fixed one fails.
/// </summary>
public sealed class ObjectPool
{
    readonly GameObject _template;
    readonly List<GameObject> _copies = new();
    readonly Stack<GameObject> _free = new();
    readonly int _size;

    internal ObjectPool(GameObject template, string name, int size, bool grow, bool makeAllAtOnce)
    {
        _template = template;
        this.name = name;
        _size = size;
        this.grow = grow;
        // Perf: room for the whole pool, so copies coming home never grow the stack.
        _copies.Capacity = size;
        _free.EnsureCapacity(size);
        if (makeAllAtOnce)
            for (var i = 0; i < size; i++) _free.Push(MakeCopy());
    }

    public string name { get; }
    public bool grow { get; }
    public int Count => _copies.Count;
    public int FreeCount => _free.Count;
    public IReadOnlyList<GameObject> Copies => _copies;

    /// <summary>The next hidden copy placed at a world position and view-axis rotation, shown; false when none can be had.</summary>
    public bool TryGet(Vector3 position, float rotationZ, out GameObject obj)
    {
        while (_free.TryPop(out var g))
        {
            if (g.IsDestroyed || g.activeSelf) continue;
            obj = Take(g, position, rotationZ);
            return true;
        }
        if (_copies.Count < _size || grow)
        {
            obj = Take(MakeCopy(), position, rotationZ);
            return true;
        }
        obj = null!;
        return false;
    }

    static GameObject Take(GameObject g, Vector3 position, float rotationZ)
    {
        g.transform.position = position;
        g.transform.rotationZ = rotationZ;
        g.SetActive(true);
        return g;
    }

    GameObject MakeCopy()
    {
        var g = GameObject.InstantiateHidden(_template);
        g.pool = this;
        _copies.Add(g);
        return g;
    }

    internal void Return(GameObject g)
    {
        if (!g.IsDestroyed) _free.Push(g);
    }

    internal void ForgetDestroyed()
    {
        _copies.RemoveAll(static g => g.IsDestroyed);
        var keep = _free.Where(static g => !g.IsDestroyed).Reverse().ToArray();
        _free.Clear();
        foreach (var g in keep) _free.Push(g);
    }
}

/// <summary>The pools of the world, shared by name when asked.</summary>
public sealed class PoolRegistry
{
    readonly Dictionary<string, ObjectPool> _shared = new();

    /// <summary>A pool of copies of <paramref name="template"/>; with <paramref name="shared"/> an existing pool of that name is returned instead.</summary>
    public ObjectPool Create(GameObject template, string name, int size, bool grow, bool makeAllAtOnce, bool shared)
    {
        if (shared && _shared.TryGetValue(name, out var existing)) return existing;
        var pool = new ObjectPool(template, name, size, grow, makeAllAtOnce);
        if (shared) _shared[name] = pool;
        return pool;
    }

    public ObjectPool? Find(string name) => _shared.TryGetValue(name, out var p) ? p : null;

    internal void ForgetDestroyed()
    {
        foreach (var p in _shared.Values) p.ForgetDestroyed();
    }
}

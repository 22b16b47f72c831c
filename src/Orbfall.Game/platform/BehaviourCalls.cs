using System.Reflection;

namespace Orbfall.Platform;

/// <summary>Which engine calls a component type overrides, found once per type.</summary>
sealed class BehaviourCalls
{
    static readonly Dictionary<Type, BehaviourCalls> ByType = new();

    public bool update, fixedUpdate, applicationPause, triggerEnter, triggerStay, triggerExit;

    public static BehaviourCalls For(Type type)
    {
        lock (ByType)
        {
            if (ByType.TryGetValue(type, out var c)) return c;
            c = new BehaviourCalls
            {
                update = Overrides(type, nameof(Behaviour.Update)),
                fixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
                applicationPause = Overrides(type, nameof(Behaviour.OnApplicationPause)),
                triggerEnter = Overrides(type, nameof(Behaviour.OnTriggerEnter2D)),
                triggerStay = Overrides(type, nameof(Behaviour.OnTriggerStay2D)),
                triggerExit = Overrides(type, nameof(Behaviour.OnTriggerExit2D)),
            };
            ByType[type] = c;
            return c;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// The components that get one engine call, in the order they were enabled. A removal leaves a hole that
/// is closed before the next pass, so iteration never breaks and order stays stable.
/// A call that fails is reported and the pass goes on.
/// </summary>
sealed class CallList
{
    readonly World _world;
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    int _passes;
    bool _holes;
    readonly bool _fixed;

    public CallList(World world, bool isFixed)
    {
        _world = world;
        _fixed = isFixed;
    }

    public int Count => _count;

    ref int SlotOf(Behaviour b) => ref _fixed ? ref b.fixedSlot : ref b.updateSlot;

    public void Add(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot >= 0) return;
        if (_count == _items.Length && _holes && _passes == 0) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = b;
        slot = _count++;
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot < 0) return;
        // Perf: not closed at once: a volley's hits hide a bullet each, and each closing walks the whole list.
        _items[slot] = null;
        slot = -1;
        _holes = true;
    }

    /// <summary>Calls every member present when the pass began; members added meanwhile wait for the next pass.</summary>
    public void Run(Action<Behaviour> call)
    {
        if (_passes == 0 && _holes) Compact();
        _passes++;
        try
        {
            var n = _count;
            for (var i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is not { started: true }) continue;
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    _world.ReportFailure(b, e);
                }
            }
        }
        finally
        {
            _passes--;
        }
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            SlotOf(b) = w;
            w++;
        }
        for (var i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}

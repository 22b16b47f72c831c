using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// Tweens of the world, advanced once per frame after the routines. Tweens live in a fixed set of
/// preallocated slots; an id names a slot and the generation it was started in, so a stale id never
/// reaches a later tween in the same slot. Free slots are reused oldest first, which spreads reuse over
/// all slots and keeps generations apart for as long as possible.
/// </summary>
/// <remarks>
/// A tween's start value is read when it begins moving, that is after its delay. A tween keeps running
/// while its object is hidden, and ends quietly (no completion) once its object is destroyed. A tween
/// started from a completion or update callback first moves in the next frame.
/// </remarks>
public sealed class TweenEngine
{
    /// <summary>Room before the game sets its own capacity with <see cref="Tween.Init"/>.</summary>
    public const int DefaultCapacity = 400;

    /// <summary>Ids keep the slot in their low 16 bits and the generation above them.</summary>
    public const int MaxCapacity = 1 << SlotBits;

    const int SlotBits = 16;
    const int SlotMask = MaxCapacity - 1;
    const int MaxGeneration = int.MaxValue >> SlotBits;

    internal enum Kind : byte { Position, Scale, Alpha, Value, VectorValue, Path }

    internal enum Axes : byte { X, Y, All }

    internal sealed class Slot
    {
        public int index;
        public int generation = 1;
        public bool running;
        public int startPass;
        public GameObject target = null!;
        public Kind kind;
        public Axes axes;
        public bool local;
        public Vector3 from, to;
        public float duration, elapsed, delay;
        public Ease ease;
        public int pingPongLoops;
        public bool ignoreTimeScale, paused, heldByAll, begun;
        public Action? onComplete;
        public Action<float>? onFloat;
        public Action<Vector3>? onVector;

        // Perf: buffers kept with the slot and grown only when a larger path or more faded components come along.
        public Vector3[] path = Array.Empty<Vector3>();
        public float[] pathEnds = Array.Empty<float>();
        public int pathCount;
        public Component[] alphaTargets = Array.Empty<Component>();
        public float[] alphaStarts = Array.Empty<float>();
        public int alphaCount;

        public int id => generation << SlotBits | index;
    }

    Slot[] _slots = Array.Empty<Slot>();
    int[] _freeRing = Array.Empty<int>();
    int _freeHead, _freeCount;
    int _pass;
    bool _overflowReported;

    internal TweenEngine(World world) => Grow(DefaultCapacity);

    /// <summary>How many tweens may run at once.</summary>
    public int Capacity { get; private set; } = DefaultCapacity;

    public int RunningCount { get; private set; }

    /// <summary>Sets how many tweens may run at once. Running tweens are kept, also when the new capacity is lower.</summary>
    internal void Init(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(capacity, MaxCapacity);
        Capacity = capacity;
        if (capacity > _slots.Length) Grow(capacity);
    }

    void Grow(int size)
    {
        var old = _slots.Length;
        Array.Resize(ref _slots, size);
        for (var i = old; i < size; i++) _slots[i] = new Slot { index = i };
        var ring = new int[size];
        for (var i = 0; i < _freeCount; i++) ring[i] = _freeRing[(_freeHead + i) % _freeRing.Length];
        for (var i = old; i < size; i++) ring[_freeCount++] = i;
        _freeRing = ring;
        _freeHead = 0;
    }

    // ---- starting ----

    internal TweenHandle StartPosition(GameObject target, Axes axes, bool local, Vector3 to, float seconds)
    {
        var s = Take(target, Kind.Position, seconds);
        if (s == null) return default;
        s.axes = axes;
        s.local = local;
        s.to = to;
        return new TweenHandle(this, s.id);
    }

    internal TweenHandle StartScale(GameObject target, Vector3 to, float seconds)
    {
        var s = Take(target, Kind.Scale, seconds);
        if (s == null) return default;
        s.to = to;
        return new TweenHandle(this, s.id);
    }

    internal TweenHandle StartAlpha(GameObject target, float to, float seconds)
    {
        var s = Take(target, Kind.Alpha, seconds);
        if (s == null) return default;
        s.to = new Vector3(to, 0f, 0f);
        return new TweenHandle(this, s.id);
    }

    internal TweenHandle StartValue(GameObject owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var s = Take(owner, Kind.Value, seconds);
        if (s == null) return default;
        s.from = new Vector3(from, 0f, 0f);
        s.to = new Vector3(to, 0f, 0f);
        s.onFloat = onUpdate;
        return new TweenHandle(this, s.id);
    }

    internal TweenHandle StartValue(GameObject owner, Vector3 from, Vector3 to, float seconds, Action<Vector3> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var s = Take(owner, Kind.VectorValue, seconds);
        if (s == null) return default;
        s.from = from;
        s.to = to;
        s.onVector = onUpdate;
        return new TweenHandle(this, s.id);
    }

    internal TweenHandle StartPath(GameObject target, Vector3[] points, float seconds, bool local)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 4 || points.Length % 4 != 0)
            throw new ArgumentException($"a path needs groups of four points (start, control, control, end), got {points.Length}", nameof(points));
        var s = Take(target, Kind.Path, seconds);
        if (s == null) return default;
        s.local = local;
        if (s.path.Length < points.Length)
        {
            s.path = new Vector3[points.Length];
            s.pathEnds = new float[points.Length / 4];
        }
        points.CopyTo(s.path, 0);
        s.pathCount = points.Length;
        MeasurePath(s);
        return new TweenHandle(this, s.id);
    }

    /// <summary>A fresh slot for a tween, or null (logged once per overflow) when the capacity is reached.</summary>
    Slot? Take(GameObject target, Kind kind, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (RunningCount >= Capacity) SweepDestroyedTargets();
        if (RunningCount >= Capacity)
        {
            if (!_overflowReported)
                Log.Warning($"Tween: all {Capacity} tweens are running; the new tween on '{target.name}' was not started");
            _overflowReported = true;
            return null;
        }
        _overflowReported = false;
        var s = _slots[_freeRing[_freeHead]];
        _freeHead = (_freeHead + 1) % _freeRing.Length;
        _freeCount--;
        RunningCount++;
        s.running = true;
        s.startPass = _pass;
        s.target = target;
        s.kind = kind;
        s.axes = Axes.All;
        s.local = false;
        s.from = s.to = Vector3.Zero;
        s.duration = seconds > 0f ? seconds : 0f;
        s.elapsed = s.delay = 0f;
        s.ease = Ease.Linear;
        s.pingPongLoops = 0;
        s.ignoreTimeScale = s.paused = s.heldByAll = s.begun = false;
        s.pathCount = s.alphaCount = 0;
        return s;
    }

    void SweepDestroyedTargets()
    {
        foreach (var s in _slots)
            if (s.running && s.target.IsDestroyed) Free(s);
    }

    void Free(Slot s)
    {
        s.running = false;
        s.generation = s.generation == MaxGeneration ? 1 : s.generation + 1;
        s.target = null!;
        s.onComplete = null;
        s.onFloat = null;
        s.onVector = null;
        Array.Clear(s.alphaTargets, 0, s.alphaCount);
        _freeRing[(_freeHead + _freeCount) % _freeRing.Length] = s.index;
        _freeCount++;
        RunningCount--;
    }

    // ---- looking up, stopping, pausing ----

    /// <summary>The running tween with that id, or null when it ended, was cancelled or its slot moved on.</summary>
    internal Slot? Find(int id)
    {
        if (id <= 0) return null;
        var index = id & SlotMask;
        if (index >= _slots.Length) return null;
        var s = _slots[index];
        return s.running && s.id == id ? s : null;
    }

    internal bool IsTweening(int id) => Find(id) is { } s && !s.target.IsDestroyed;

    internal bool IsTweening(GameObject target)
    {
        if (target.IsDestroyed) return false;
        foreach (var s in _slots)
            if (s.running && s.target == target) return true;
        return false;
    }

    internal void Cancel(int id)
    {
        if (Find(id) is { } s) Free(s);
    }

    internal void Cancel(GameObject target)
    {
        foreach (var s in _slots)
            if (s.running && s.target == target) Free(s);
    }

    internal void CancelAll()
    {
        foreach (var s in _slots)
            if (s.running) Free(s);
    }

    internal void SetPaused(GameObject target, bool paused)
    {
        foreach (var s in _slots)
            if (s.running && s.target == target) s.paused = paused;
    }

    internal void SetAllHeld(bool held)
    {
        foreach (var s in _slots)
            if (s.running) s.heldByAll = held;
    }

    // ---- the frame ----

    internal void Advance(float scaledDt, float unscaledDt)
    {
        _pass++;
        // Perf: a plain scan of the preallocated slots; callbacks may start or stop tweens, which only flips slot flags.
        for (var i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (!s.running || s.startPass == _pass) continue;
            if (s.target.IsDestroyed)
            {
                Free(s);
                continue;
            }
            if (s.paused || s.heldByAll) continue;
            var dt = s.ignoreTimeScale ? unscaledDt : scaledDt;
            if (s.delay > 0f)
            {
                s.delay -= dt;
                if (s.delay > 0f) continue;
                dt = -s.delay;
                s.delay = 0f;
            }
            if (!s.begun) Begin(s);
            s.elapsed += dt;
            var legs = s.pingPongLoops > 0 ? 2 * s.pingPongLoops : 1;
            if (s.elapsed >= s.duration * legs)
            {
                Finish(s);
                continue;
            }
            var leg = Math.Min((int)(s.elapsed / s.duration), legs - 1);
            var t = (s.elapsed - leg * s.duration) / s.duration;
            // The way back plays the way there backwards in time, easing included.
            if ((leg & 1) == 1) t = 1f - t;
            Apply(s, Eases.Evaluate(s.ease, Mathf.Clamp01(t)));
        }
    }

    void Begin(Slot s)
    {
        s.begun = true;
        var tr = s.target.transform;
        switch (s.kind)
        {
            case Kind.Position:
                s.from = s.local ? tr.localPosition : tr.position;
                break;
            case Kind.Scale:
                s.from = tr.localScale;
                break;
            case Kind.Alpha:
                CaptureAlphas(s);
                break;
        }
    }

    static void CaptureAlphas(Slot s)
    {
        var components = s.target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IHasAlpha faded || components[i].removed) continue;
            if (s.alphaCount == s.alphaTargets.Length)
            {
                var size = Math.Max(2, s.alphaCount * 2);
                Array.Resize(ref s.alphaTargets, size);
                Array.Resize(ref s.alphaStarts, size);
            }
            s.alphaTargets[s.alphaCount] = components[i];
            s.alphaStarts[s.alphaCount] = faded.alpha;
            s.alphaCount++;
        }
    }

    /// <summary>Sets the exact end value (the start value after a ping-pong), frees the slot, then calls the completion.</summary>
    void Finish(Slot s)
    {
        var id = s.id;
        Apply(s, s.pingPongLoops > 0 ? 0f : 1f);
        // The last update may have cancelled this tween.
        if (!s.running || s.id != id) return;
        var onComplete = s.onComplete;
        var target = s.target;
        Free(s);
        if (onComplete == null) return;
        try
        {
            onComplete();
        }
        catch (Exception e)
        {
            Log.Error($"Tween on '{target.name}' completion: {e}");
        }
    }

    /// <summary>Puts the tween's value at eased progress <paramref name="t"/> (0 = start value, 1 = end value) onto its target.</summary>
    void Apply(Slot s, float t)
    {
        var tr = s.target.transform;
        switch (s.kind)
        {
            case Kind.Position:
                var at = Lerp(s.from, s.to, t);
                var p = s.local ? tr.localPosition : tr.position;
                if (s.axes == Axes.X) p.X = at.X;
                else if (s.axes == Axes.Y) p.Y = at.Y;
                else p = at;
                SetPosition(tr, s.local, p);
                break;
            case Kind.Scale:
                tr.localScale = Lerp(s.from, s.to, t);
                break;
            case Kind.Alpha:
                for (var k = 0; k < s.alphaCount; k++)
                    if (!s.alphaTargets[k].removed) ((IHasAlpha)s.alphaTargets[k]).alpha = Lerp(s.alphaStarts[k], s.to.X, t);
                break;
            case Kind.Value:
                try
                {
                    s.onFloat!(Lerp(s.from.X, s.to.X, t));
                }
                catch (Exception e)
                {
                    Log.Error($"Tween on '{s.target.name}' update: {e}");
                }
                break;
            case Kind.VectorValue:
                try
                {
                    s.onVector!(Lerp(s.from, s.to, t));
                }
                catch (Exception e)
                {
                    Log.Error($"Tween on '{s.target.name}' update: {e}");
                }
                break;
            case Kind.Path:
                SetPosition(tr, s.local, PathPoint(s, t));
                break;
        }
    }

    static void SetPosition(Transform tr, bool local, Vector3 p)
    {
        if (local) tr.localPosition = p;
        else tr.position = p;
    }

    /// <summary>Exact at both ends: t = 0 gives <paramref name="a"/>, t = 1 gives <paramref name="b"/> without rounding.</summary>
    static float Lerp(float a, float b, float t) => t >= 1f ? b : a + (b - a) * t;

    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t), Lerp(a.Z, b.Z, t));

    // ---- paths of cubic Bézier segments ----

    const int LengthSamples = 16;

    /// <summary>Cumulative segment lengths, so the path is travelled at an even pace across segments of different lengths.</summary>
    static void MeasurePath(Slot s)
    {
        var total = 0f;
        for (var k = 0; k < s.pathCount / 4; k++)
        {
            var previous = s.path[4 * k];
            for (var j = 1; j <= LengthSamples; j++)
            {
                var point = Bezier(s.path, 4 * k, j / (float)LengthSamples);
                total += Vector3.Distance(previous, point);
                previous = point;
            }
            s.pathEnds[k] = total;
        }
    }

    static Vector3 PathPoint(Slot s, float t)
    {
        if (t >= 1f) return s.path[s.pathCount - 1];
        var segments = s.pathCount / 4;
        var total = s.pathEnds[segments - 1];
        if (t <= 0f || total <= 0f) return s.path[0];
        var distance = t * total;
        var k = 0;
        while (k < segments - 1 && s.pathEnds[k] <= distance) k++;
        var begin = k == 0 ? 0f : s.pathEnds[k - 1];
        var length = s.pathEnds[k] - begin;
        var local = length > 0f ? (distance - begin) / length : 0f;
        return Bezier(s.path, 4 * k, Mathf.Clamp01(local));
    }

    static Vector3 Bezier(Vector3[] p, int first, float t)
    {
        var u = 1f - t;
        return u * u * u * p[first] + 3f * u * u * t * p[first + 1] + 3f * u * t * t * p[first + 2] + t * t * t * p[first + 3];
    }
}

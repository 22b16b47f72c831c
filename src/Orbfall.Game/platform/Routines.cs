/*
 * Runs enumerators in steps, each routine in a reusable slot with a stack for nested ones. Start
 * runs the first step at once; ResumeFrame and ResumeEndOfFrame later scan the slots and call Step
 * on those whose wait is over. Step records the next wait, and Free gives the slot back when the
 * routine ends, fails or is stopped. The running flag, the owner's routineCount and RunningCount
 * have to change together, which only Start and Free do.
 */
using System.Collections;

namespace Orbfall.Platform;

/// <summary>Yield this to wait seconds of game time (follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Yield this to wait seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Yield this to go on after the frame was drawn, before destructions are carried out.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// Step routines. Each routine lives in a slot; a handle names a slot and the generation it was
/// started in. Yield null for one frame, a wait object, a nested routine (run inside this one) or a
/// handle of another routine (wait until it ends).
/// </summary>
public sealed class RoutineScheduler
{
    enum WaitKind : byte { Frame, GameTime, RealTime, EndOfFrame, Other }

    sealed class Slot
    {
        public int generation = 1;
        public bool running;
        public Behaviour owner = null!;
        public readonly Stack<IEnumerator> stack = new();
        public WaitKind wait;
        public double until;
        public int yieldFrame;
        public Routine other;
    }

    readonly List<Slot> _slots = new();
    readonly Stack<int> _free = new();
    readonly World _world;

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount { get; private set; }

    public Routine Start(Behaviour owner, IEnumerator routine)
    {
        // An inactive owner gets a default handle back, and no code of the routine runs.
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            return default;
        }
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            index = _slots.Count;
            _slots.Add(new Slot());
        }
        var s = _slots[index];
        s.running = true;
        s.owner = owner;
        s.stack.Clear();
        s.stack.Push(routine);
        owner.routineCount++;
        RunningCount++;
        // Taken before Step, because a routine that finishes in its first step raises the
        // generation; the caller's handle then rightly reads as not running.
        var handle = new Routine(index, s.generation);
        Step(s, index);
        return handle;
    }

    public bool IsRunning(Routine h) => h.IsValid && h.Slot < _slots.Count && _slots[h.Slot] is { running: true } s && s.generation == h.Generation;

    public void Stop(Routine h)
    {
        if (IsRunning(h)) Free(_slots[h.Slot], h.Slot);
    }

    public void StopAllOf(Behaviour owner)
    {
        // The owner's count spares the scan over all slots when it has nothing running.
        if (owner.routineCount == 0) return;
        for (var i = 0; i < _slots.Count; i++)
            if (_slots[i].running && _slots[i].owner == owner) Free(_slots[i], i);
    }

    internal void StopAll()
    {
        for (var i = 0; i < _slots.Count; i++)
            if (_slots[i].running) Free(_slots[i], i);
    }

    void Free(Slot s, int index)
    {
        s.running = false;
        // Ends the validity of handles to this run. If slot 3 is reused, a handle with the old
        // generation fails IsRunning, so Stop cannot end the new routine.
        s.generation++;
        s.owner.routineCount--;
        s.owner = null!;
        s.stack.Clear();
        RunningCount--;
        _free.Push(index);
    }

    /// <summary>Resumes routines whose wait is over (not end-of-frame waits).</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        var frame = _world.Time.frameCount;
        // Fixed before the loop, so slots appended by a routine that starts others are not visited
        // in this pass.
        var n = _slots.Count;
        for (var i = 0; i < n; i++)
        {
            var s = _slots[i];
            if (!s.running) continue;
            bool ready;
            // An end-of-frame wait may end in the frame it began, while a null yielded in frame 10
            // resumes in frame 11 at the earliest. Timed waits need a later frame too, even for
            // zero seconds; the 1e-9 absorbs rounding in the summed times.
            if (endOfFrame) ready = s.wait == WaitKind.EndOfFrame && s.yieldFrame <= frame;
            else
                ready = s.wait switch
                {
                    WaitKind.Frame => s.yieldFrame < frame,
                    WaitKind.GameTime => s.yieldFrame < frame && _world.Time.time + 1e-9 >= s.until,
                    WaitKind.RealTime => s.yieldFrame < frame && _world.Time.unscaledTime + 1e-9 >= s.until,
                    WaitKind.Other => !IsRunning(s.other),
                    _ => false,
                };
            if (ready) Step(s, i);
        }
    }

    void Step(Slot s, int index)
    {
        // Kept to notice, after MoveNext, that the slot was freed and perhaps already taken by
        // another routine, which this step must not touch.
        var generation = s.generation;
        while (true)
        {
            var top = s.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine of '{s.owner.name}' failed: {e}");
                // A failure in a nested enumerator ends the whole routine, as Free clears the
                // outer ones from the stack as well.
                if (s.running && s.generation == generation) Free(s, index);
                return;
            }
            // The routine may have stopped itself (or its object was hidden) while it ran.
            if (!s.running || s.generation != generation) return;
            if (!more)
            {
                s.stack.Pop();
                if (s.stack.Count == 0)
                {
                    Free(s, index);
                    return;
                }
                // The outer enumerator goes on in this same step, so the end of a nested one costs
                // no frame.
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                // Its first part runs at once, on the next turn of the loop.
                s.stack.Push(nested);
                continue;
            }
            s.yieldFrame = _world.Time.frameCount;
            switch (y)
            {
                case null:
                    s.wait = WaitKind.Frame;
                    break;
                case WaitForSeconds w:
                    s.wait = WaitKind.GameTime;
                    s.until = _world.Time.time + w.seconds;
                    break;
                case WaitForSecondsRealtime w:
                    s.wait = WaitKind.RealTime;
                    s.until = _world.Time.unscaledTime + w.seconds;
                    break;
                case WaitForEndOfFrame:
                    s.wait = WaitKind.EndOfFrame;
                    break;
                case Routine other:
                    // This wait has no frame check: if the awaited routine ends in a lower slot,
                    // this one goes on in the same pass, otherwise in the next ResumeFrame.
                    s.wait = WaitKind.Other;
                    s.other = other;
                    break;
                default:
                    // A value of an unknown type waits one frame, like null.
                    s.wait = WaitKind.Frame;
                    break;
            }
            return;
        }
    }
}

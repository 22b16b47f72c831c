using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// A component whose drawing has an opacity that <see cref="Tween.Alpha"/> can fade. Any component may
/// implement it; the fade reaches every such component on the object (not on its children).
/// </summary>
public interface IHasAlpha
{
    float alpha { get; set; }
}

/// <summary>
/// A started tween. The setters shape the tween and return the handle for chaining; on a tween that
/// has ended or was cancelled (or was never started because the capacity was reached) they do nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenEngine? _engine;

    /// <summary>The tween's id; 0 for a tween that was never started.</summary>
    public readonly int id;

    internal TweenHandle(TweenEngine engine, int id)
    {
        _engine = engine;
        this.id = id;
    }

    public bool isRunning => _engine != null && _engine.IsTweening(id);

    TweenEngine.Slot? Slot => _engine?.Find(id);

    public TweenHandle SetEase(Ease ease)
    {
        if (Slot is { } s) s.ease = ease;
        return this;
    }

    /// <summary>Waits this long before moving; the start value is read when the wait is over. No effect once the tween moves.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Slot is { begun: false } s) s.delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>
    /// Goes there and back <paramref name="loops"/> times, each way taking the tween's duration; it ends
    /// exactly at its start value and completes once, at the very end.
    /// </summary>
    public TweenHandle SetLoopPingPong(int loops)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, 1);
        if (Slot is { } s) s.pingPongLoops = loops;
        return this;
    }

    /// <summary>Called once when the tween reaches its end, after the end value is set; never on cancel or destruction.</summary>
    public TweenHandle SetOnComplete(Action onComplete)
    {
        if (Slot is { } s) s.onComplete = onComplete;
        return this;
    }

    /// <summary>Runs (and waits out its delay) on real time instead of game time.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore)
    {
        if (Slot is { } s) s.ignoreTimeScale = ignore;
        return this;
    }
}

/// <summary>
/// The tweening facility of the running world. Tweens run on game time (the time scale applies) unless
/// told otherwise, keep running while their object is hidden and end quietly when it is destroyed.
/// Two pause layers are kept apart: <see cref="Pause"/> / <see cref="Resume"/> for one object, and
/// <see cref="PauseAll"/> / <see cref="ResumeAll"/> over every tween running at that moment; a tween
/// moves only when neither holds it, so lifting one never lifts the other.
/// </summary>
public static class Tween
{
    static TweenEngine Engine => World.Require.Tweens;

    /// <summary>How many tweens may run at once; a tween started beyond that is refused (logged, handle not running).</summary>
    public static void Init(int capacity) => Engine.Init(capacity);

    public static TweenHandle MoveX(GameObject target, float x, float seconds) =>
        Engine.StartPosition(target, TweenEngine.Axes.X, local: false, new Vector3(x, 0f, 0f), seconds);

    public static TweenHandle MoveY(GameObject target, float y, float seconds) =>
        Engine.StartPosition(target, TweenEngine.Axes.Y, local: false, new Vector3(0f, y, 0f), seconds);

    public static TweenHandle Move(GameObject target, Vector3 to, float seconds) =>
        Engine.StartPosition(target, TweenEngine.Axes.All, local: false, to, seconds);

    public static TweenHandle MoveLocalX(GameObject target, float x, float seconds) =>
        Engine.StartPosition(target, TweenEngine.Axes.X, local: true, new Vector3(x, 0f, 0f), seconds);

    public static TweenHandle MoveLocalY(GameObject target, float y, float seconds) =>
        Engine.StartPosition(target, TweenEngine.Axes.Y, local: true, new Vector3(0f, y, 0f), seconds);

    public static TweenHandle MoveLocal(GameObject target, Vector3 to, float seconds) =>
        Engine.StartPosition(target, TweenEngine.Axes.All, local: true, to, seconds);

    /// <summary>Tweens the local scale.</summary>
    public static TweenHandle Scale(GameObject target, Vector3 to, float seconds) => Engine.StartScale(target, to, seconds);

    /// <summary>Fades every <see cref="IHasAlpha"/> component of the object, each from its own alpha, to <paramref name="to"/>.</summary>
    public static TweenHandle Alpha(GameObject target, float to, float seconds) => Engine.StartAlpha(target, to, seconds);

    /// <summary>Calls <paramref name="onUpdate"/> each frame with the eased value; it belongs to <paramref name="owner"/> for cancel, pause and destruction.</summary>
    public static TweenHandle Value(GameObject owner, float from, float to, float seconds, Action<float> onUpdate) =>
        Engine.StartValue(owner, from, to, seconds, onUpdate);

    public static TweenHandle Value(GameObject owner, Vector3 from, Vector3 to, float seconds, Action<Vector3> onUpdate) =>
        Engine.StartValue(owner, from, to, seconds, onUpdate);

    /// <summary>
    /// Moves along cubic Bézier segments given in groups of four points (start, control, control, end), in
    /// world space or, with <paramref name="local"/>, in the parent's space. The points are copied; the pace
    /// is even over the whole path, so a segment's share of the time follows its length.
    /// </summary>
    public static TweenHandle MoveBezier(GameObject target, Vector3[] points, float seconds, bool local) =>
        Engine.StartPath(target, points, seconds, local);

    public static bool IsTweening(int id) => World.Current?.Tweens.IsTweening(id) ?? false;

    /// <summary>True while any tween of the object runs (paused ones included).</summary>
    public static bool IsTweening(GameObject target) => World.Current?.Tweens.IsTweening(target) ?? false;

    /// <summary>Stops the tween where it is; no completion is called.</summary>
    public static void Cancel(int id) => World.Current?.Tweens.Cancel(id);

    /// <summary>Stops every tween of the object where it is; no completion is called.</summary>
    public static void Cancel(GameObject target) => World.Current?.Tweens.Cancel(target);

    /// <summary>Stops every tween; no completion is called.</summary>
    public static void CancelAll() => World.Current?.Tweens.CancelAll();

    /// <summary>Holds the object's running tweens; tweens started on it later run.</summary>
    public static void Pause(GameObject target) => World.Current?.Tweens.SetPaused(target, true);

    public static void Resume(GameObject target) => World.Current?.Tweens.SetPaused(target, false);

    /// <summary>Holds every tween running now; tweens started later run.</summary>
    public static void PauseAll() => World.Current?.Tweens.SetAllHeld(true);

    /// <summary>Lifts <see cref="PauseAll"/>; tweens of objects paused on their own stay paused.</summary>
    public static void ResumeAll() => World.Current?.Tweens.SetAllHeld(false);
}

using System.Reflection;

namespace Orbfall.Platform;

/// <summary>A named state of an animator: what it does to the object over its length, and its events.</summary>
public sealed class AnimationState(string name, float length, bool loop, Action<Animator, float>? apply = null)
{
    public string name { get; } = name;
    public float length { get; } = length;
    public bool loop { get; } = loop;
    public Action<Animator, float>? apply { get; } = apply;

    /// <summary>Methods called by name on the object's components when the state passes a time.</summary>
    public List<(float time, string method)> events { get; } = new();
}

/// <summary>The states an animator can play, shared by every copy of an object.</summary>
public sealed class AnimatorController
{
    public Dictionary<string, AnimationState> states { get; } = new();
    public string? defaultState;

    /// <summary>Reacts to a parameter change (trigger, bool, integer) by playing a state, or not.</summary>
    public Action<Animator, string>? onParameter;

    public AnimatorController Add(AnimationState s)
    {
        states[s.name] = s;
        return this;
    }
}

/// <summary>Plays named states procedurally and calls animation events by name.</summary>
public sealed class Animator : Drawable<Animator>
{
    /// <summary>Event methods by component type and name, as calls made once. Perf: a reflected call allocates every time.</summary>
    static readonly Dictionary<(Type, string), Action<Component>?> EventMethods = new();

    public AnimatorController? controller;
    readonly Dictionary<string, int> _ints = new();
    AnimationState? _state;
    float _time;

    internal override List<Animator> ListOf(RenderLists lists) => lists.animators;

    public string? currentState => _state?.name;
    public float stateTime => _time;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _state = null;
        _time = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_state == null && controller?.defaultState is { } d) Play(d);
    }

    // A hidden animator starts again from its default state when shown, so a pooled object replays it.
    protected internal override void OnDisable()
    {
        base.OnDisable();
        _state = null;
        _time = 0;
    }

    /// <summary>Starts a state from its beginning; an unknown state is logged and ignored.</summary>
    public void Play(string state)
    {
        if (controller == null || !controller.states.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator.Play: state '{state}' could not be found on '{name}'");
            return;
        }
        _state = s;
        _time = 0;
        s.apply?.Invoke(this, 0f);
    }

    public void SetTrigger(string parameter) => controller?.onParameter?.Invoke(this, parameter);

    public void SetBool(string parameter, bool value) => SetInteger(parameter, value ? 1 : 0);

    public bool GetBool(string parameter) => GetInteger(parameter) != 0;

    public void SetInteger(string parameter, int value)
    {
        _ints[parameter] = value;
        controller?.onParameter?.Invoke(this, parameter);
    }

    public int GetInteger(string parameter) => _ints.TryGetValue(parameter, out var v) ? v : 0;

    internal void Advance(float dt)
    {
        if (_state == null) return;
        var before = _time;
        _time += dt;
        var s = _state;
        foreach (var (t, method) in s.events)
            if (t > before && t <= _time) SendMessage(method);
        if (s.length > 0 && _time >= s.length)
        {
            if (s.loop) _time %= s.length;
            else _time = s.length;
        }
        s.apply?.Invoke(this, s.length > 0 ? _time / s.length : 1f);
    }

    /// <summary>Calls a parameterless method of that name on every component of the object.</summary>
    public void SendMessage(string method)
    {
        // Perf: by index; a foreach over the read-only list would box its enumerator.
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var key = (c.GetType(), method);
            Action<Component>? call;
            lock (EventMethods)
                if (!EventMethods.TryGetValue(key, out call))
                    EventMethods[key] = call = EventCall(key.Item1, method);
            call?.Invoke(c);
        }
    }

    static Action<Component>? EventCall(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null) return null;
        var component = System.Linq.Expressions.Expression.Parameter(typeof(Component));
        var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(component, type), m);
        return System.Linq.Expressions.Expression.Lambda<Action<Component>>(body, component).Compile();
    }
}

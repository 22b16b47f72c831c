using System.Numerics;
using System.Reflection;

namespace Orbfall.Platform;

/// <summary>World size of each sprite id (units at scale 1); the content registers them, 1 x 1 otherwise.</summary>
public static class SpriteCatalog
{
    static readonly Dictionary<string, Vector2> Sizes = new();

    public static void Register(string id, float width, float height)
    {
        lock (Sizes) Sizes[id] = new Vector2(width, height);
    }

    public static Vector2 SizeOf(string? id)
    {
        if (id == null) return Vector2.Zero;
        lock (Sizes) return Sizes.TryGetValue(id, out var s) ? s : Vector2.One;
    }
}

/// <summary>The drawables of the scene that are shown now, for the host to draw and tests to read.</summary>
public sealed class RenderLists
{
    public readonly List<SpriteRenderer> sprites = new();
    public readonly List<WorldText> texts = new();
    public readonly List<LineRenderer> lines = new();
    public readonly List<ParticleSystem> particles = new();
    public readonly List<Animator> animators = new();

    internal void Advance(float dt)
    {
        // Perf: index loops over lists that only change on show / hide.
        for (var i = 0; i < particles.Count; i++) particles[i].Simulate(dt);
        for (var i = 0; i < animators.Count; i++) animators[i].Advance(dt);
    }
}

/// <summary>Base of the components that join a render list while they are shown and enabled.</summary>
public abstract class Drawable<T> : Behaviour where T : Drawable<T>
{
    public int sortingOrder;

    internal abstract List<T> ListOf(RenderLists lists);

    protected internal override void OnEnable() => ListOf(World.Require.Render).Add((T)this);
    protected internal override void OnDisable() => ListOf(World.Require.Render).Remove((T)this);
}

public sealed class SpriteRenderer : Drawable<SpriteRenderer>, IHasAlpha
{
    public string? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    float IHasAlpha.alpha
    {
        get => color.a;
        set => color.a = value;
    }

    internal override List<SpriteRenderer> ListOf(RenderLists lists) => lists.sprites;

    /// <summary>Size of the sprite in the world, scale included.</summary>
    public Vector2 worldSize
    {
        get
        {
            var s = SpriteCatalog.SizeOf(sprite);
            var l = transform.lossyScale;
            return new Vector2(s.X * MathF.Abs(l.X), s.Y * MathF.Abs(l.Y));
        }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the world (labels on balls, floating numbers). <see cref="characterSize"/> is the line height in world units.</summary>
public sealed class WorldText : Drawable<WorldText>, IHasAlpha
{
    ShownText _shown;

    public string text
    {
        get => _shown.text;
        set => _shown.text = value;
    }

    /// <summary>What is shown, for the host to draw without asking for a string.</summary>
    public ReadOnlySpan<char> chars => _shown.chars;

    /// <summary>Shows these characters without making a string of them.</summary>
    public void SetChars(ReadOnlySpan<char> value) => _shown.SetChars(value);

    public float characterSize = 0.5f;
    public Color color = Color.white;
    public Color shadowColor = new(0, 0, 0, 0.55f);
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool bold = true;

    /// <summary>The text colour's alpha; <see cref="shadowColor"/> is left as it is.</summary>
    float IHasAlpha.alpha
    {
        get => color.a;
        set => color.a = value;
    }

    internal override List<WorldText> ListOf(RenderLists lists) => lists.texts;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _shown.TakeOwnBuffer();
    }
}

public sealed class LineRenderer : Drawable<LineRenderer>
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public int positionCount;
    public float width = 0.1f;
    public Color color = Color.white;
    public bool useWorldSpace = true;

    internal override List<LineRenderer> ListOf(RenderLists lists) => lists.lines;

    public void SetPosition(int index, Vector3 p)
    {
        if (index >= positions.Length) Array.Resize(ref positions, index + 1);
        positions[index] = p;
        if (index >= positionCount) positionCount = index + 1;
    }
}

/// <summary>A simple emitter: bursts of discs that fly out, fall and fade. Simulated here, drawn by the host.</summary>
public sealed class ParticleSystem : Drawable<ParticleSystem>
{
    public struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    public int maxParticles = 64;
    public int burstCount = 12;
    public float startLifetime = 0.5f;
    public float startSpeed = 3f;
    public float startSize = 0.15f;
    public Color startColor = Color.white;
    public float gravityModifier = 1f;
    public float shapeRadius = 0.1f;
    public bool playOnEnable = true;

    Particle[] _particles = Array.Empty<Particle>();
    int _alive;

    internal override List<ParticleSystem> ListOf(RenderLists lists) => lists.particles;

    public ReadOnlySpan<Particle> alive => _particles.AsSpan(0, _alive);
    public bool isPlaying => _alive > 0;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _particles = Array.Empty<Particle>();
        _alive = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (playOnEnable) Play();
    }

    public void Play() => Emit(burstCount);

    public void Stop() => _alive = 0;

    public void Emit(int count)
    {
        if (_particles.Length != maxParticles) Array.Resize(ref _particles, maxParticles);
        var origin = transform.position.XY();
        for (var i = 0; i < count && _alive < _particles.Length; i++)
        {
            var angle = Rng.Range(0f, 360f);
            var dir = Mathf.Rotate(Vector2.UnitX, angle);
            _particles[_alive++] = new Particle
            {
                position = origin + dir * Rng.Range(0f, shapeRadius),
                velocity = dir * startSpeed * Rng.Range(0.5f, 1f),
                lifetime = startLifetime * Rng.Range(0.7f, 1f),
                size = startSize * Rng.Range(0.6f, 1f),
                color = startColor,
            };
        }
    }

    internal void Simulate(float dt)
    {
        var g = -9.81f * gravityModifier * dt;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.velocity.Y += g;
            p.position += p.velocity * dt;
            p.color.a = startColor.a * (1f - p.age / p.lifetime);
            i++;
        }
    }
}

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
    static readonly Dictionary<(Type, string), MethodInfo?> EventMethods = new();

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
        foreach (var c in gameObject.Components)
        {
            var key = (c.GetType(), method);
            MethodInfo? m;
            lock (EventMethods)
                if (!EventMethods.TryGetValue(key, out m))
                    EventMethods[key] = m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            m?.Invoke(c, null);
        }
    }
}

/// <summary>A source of sound on an object; clips are played by name through the audio port.</summary>
public sealed class AudioSource : Behaviour
{
    static int _nextId;
    int _id = Interlocked.Increment(ref _nextId);

    public string? clip;
    public bool loop;
    public float volume = 1f;
    public bool playOnEnable;
    bool _mute;

    static IAudioPort Port => World.Require.Services.Audio;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _id = Interlocked.Increment(ref _nextId);
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Port.SetMuted(_id, value);
        }
    }

    public bool isPlaying => Port.IsPlaying(_id);

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (clip != null) Port.Play(_id, clip, loop, volume);
    }

    public void PlayOneShot(string oneShot) => Port.Play(_id, oneShot, false, volume);

    public void Stop() => Port.Stop(_id);
}

using System.Numerics;

namespace Orbfall.Platform;

/// <summary>A simple emitter: bursts of discs that fly out, fall and fade. Simulated here, drawn by the host.</summary>
public sealed class ParticleSystem : Drawable<ParticleSystem>
{
    public struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    /// <summary>
    /// Most particles alive at once. Perf: the room for them is made when this is set, so a template's
    /// copies get theirs when a pool is filled, not at their first burst in play.
    /// </summary>
    public int maxParticles
    {
        get => _particles.Length;
        set
        {
            _particles = new Particle[Math.Max(0, value)];
            _alive = 0;
        }
    }

    public int burstCount = 12;
    public float startLifetime = 0.5f;
    public float startSpeed = 3f;
    public float startSize = 0.15f;
    public Color startColor = Color.white;
    public float gravityModifier = 1f;
    public float shapeRadius = 0.1f;
    public bool playOnEnable = true;

    Particle[] _particles = new Particle[64];
    int _alive;

    internal override List<ParticleSystem> ListOf(RenderLists lists) => lists.particles;

    public ReadOnlySpan<Particle> alive => _particles.AsSpan(0, _alive);
    public bool isPlaying => _alive > 0;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The copier gives the copy its own room for particles, as many as the template's.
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
                // The last live particle fills the gap, and i stays put so that the moved one is
                // simulated in this pass too.
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.velocity.Y += g;
            p.position += p.velocity * dt;
            // Alpha falls in a straight line from startColor's: an alpha of 0.8 is 0.4 at half the
            // lifetime.
            p.color.a = startColor.a * (1f - p.age / p.lifetime);
            i++;
        }
    }
}

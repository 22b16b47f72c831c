using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>The look of a pooled explosion: a random colour of its set and a random turn each time it is shown.</summary>
public sealed class Explosion : Behaviour
{
    /// <summary>Child 0's sprite.</summary>
    public SpriteRenderer? sr;

    /// <summary>Child 1's particles.</summary>
    public ParticleSystem? ps;

    public Color[] explosionColors = new Color[5];

    protected internal override void Awake()
    {
        if (transform.childCount > 0) sr ??= transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
        if (transform.childCount > 1) ps ??= transform.GetChild(1).gameObject.GetComponent<ParticleSystem>();
    }

    // The children's own shown calls come after this one, so the particles burst in the new colour.
    protected internal override void OnEnable()
    {
        if (explosionColors.Length > 0)
        {
            var color = explosionColors[Rng.Range(0, explosionColors.Length)].WithAlpha(1f);
            if (sr != null) sr.color = color;
            if (ps != null) ps.startColor = color;
        }
        transform.localRotationZ = Rng.Range(0, 360);
    }
}

/// <summary>Places a pooled explosion and hides it, back into its pool, two seconds after it was shown.</summary>
public sealed class ExplosionControl : Behaviour
{
    const float Lifetime = 2f;

    // Perf: a deadline read each frame rather than a routine per showing, so a burst allocates nothing.
    float _hideAt;

    /// <summary>Where the explosion was shown.</summary>
    public Vector3 originalPos;

    public void SetInfo(Vector3 position)
    {
        transform.position = position;
        gameObject.SetActive(true);
        originalPos = position;
    }

    protected internal override void OnEnable()
    {
        originalPos = transform.position;
        _hideAt = Time.time + Lifetime;
    }

    protected internal override void Update()
    {
        if (Time.time >= _hideAt) gameObject.SetActive(false);
    }
}

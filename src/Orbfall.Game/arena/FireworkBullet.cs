using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Arena;

/// <summary>
/// A firework rocket: swings up along a path of two curves and bursts into twelve sparks of one colour
/// once it is high enough (or its flight is over); above the arena or at the end of a game it is gone.
/// </summary>
public sealed class FireworkBullet : Behaviour
{
    public const float BurstAboveY = 2.3f;
    public const float GoneFromY = 5.5f;
    public const int SparkCount = 12;
    public const float SparkStep = 30f;

    /// <summary>Spark colours to draw from.</summary>
    public const int ColourCount = 7;

    /// <summary>The flight: two cubic curves, points 0 to 3 and 4 to 7.</summary>
    public Vector3[] movePath = new Vector3[8];

    /// <summary>Sideways swing of the path.</summary>
    public float xValue = 0.35f;

    /// <summary>Seconds of flight.</summary>
    public float time = 0.9f;

    float _flown;
    bool _flying;

    /// <summary>Builds the path from where the rocket stands and starts its flight.</summary>
    public void LeantweenMove()
    {
        var p = transform.position;
        var x = xValue;
        movePath[0] = p;
        movePath[1] = p + new Vector3(x, 1f, 0f);
        movePath[2] = p + new Vector3(-x, 1f, 0f);
        movePath[3] = p + new Vector3(0f, 2f, 0f);
        movePath[4] = p + new Vector3(0f, 2f, 0f);
        movePath[5] = p + new Vector3(x, 3f, 0f);
        movePath[6] = p + new Vector3(-x, 3f, 0f);
        movePath[7] = p + new Vector3(0f, 4f, 0f);
        _flown = 0f;
        _flying = true;
    }

    protected internal override void Update()
    {
        var landed = false;
        if (_flying)
        {
            _flown += Time.deltaTime;
            var k = time > 0f ? Math.Min(1f, _flown / time) : 1f;
            transform.position = PathAt(Eases.Evaluate(Ease.OutCubic, k));
            landed = k >= 1f;
            _flying = !landed;
        }
        var y = transform.position.Y;
        if (y >= GoneFromY || Game_Controller.isEnd) Gone();
        // The flight's top may lie below the burst height: a rocket at its top bursts there.
        else if (y > BurstAboveY || landed) CreateSonBullet();
    }

    Vector3 PathAt(float t)
    {
        var first = t < 0.5f;
        var o = first ? 0 : 4;
        var u = first ? t * 2f : t * 2f - 1f;
        var v = 1f - u;
        return v * v * v * movePath[o] + 3f * v * v * u * movePath[o + 1] + 3f * v * u * u * movePath[o + 2] + u * u * u * movePath[o + 3];
    }

    /// <summary>Twelve sparks of one colour, 30 degrees apart, and the rocket is gone.</summary>
    public void CreateSonBullet()
    {
        var colour = Rng.Range(0, ColourCount);
        var pool = PoolController.instance?.childFireworkPool;
        var at = transform.position;
        var opponents = SpecialWeapons.IsOpponents(gameObject);
        for (var i = 0; i < SparkCount; i++)
            if (pool != null && pool.TryGet(at, -360f + SparkStep * i, out var spark))
            {
                SpecialWeapons.Claim(spark, opponents);
                spark.GetComponent<ChildFirework>()?.Launch(colour);
            }
        EffectSound.instance?.PlayEffect(Sounds.FireworkPop);
        Gone();
    }

    void Gone()
    {
        _flying = false;
        gameObject.SetActive(false);
    }
}

/// <summary>A firework spark: shoots out along its up direction, slows every frame and fades.</summary>
public sealed class ChildFirework : Behaviour
{
    public const float FadeSeconds = 0.69f, LifeSeconds = 0.7f;
    const float SparkFadeTo = 0.05f, StarFadeTo = 0.1f;

    /// <summary>How much of the spark's colour the glow over it takes.</summary>
    const float StarTint = 0.6f;

    /// <summary>Speed lost every frame.</summary>
    public const float SlowPerFrame = 0.2f;

    /// <summary>Units a second at launch.</summary>
    public float startSpeed = 7f;

    public float speed;

    public Color[] color = [];

    /// <summary>Which of <see cref="color"/> the spark shows.</summary>
    public int index;

    public GameObject? lightStar;
    public SpriteRenderer? sr;

    SpriteRenderer? _star;
    float _age;

    protected internal override void Awake()
    {
        sr ??= GetComponent<SpriteRenderer>();
        if (transform.childCount > 0)
        {
            lightStar = transform.GetChild(0).gameObject;
            _star = lightStar.GetComponent<SpriteRenderer>();
        }
    }

    /// <summary>Starts the spark in colour <paramref name="colour"/>.</summary>
    public void Launch(int colour)
    {
        index = colour;
        speed = startSpeed;
        _age = 0f;
        var own = index >= 0 && index < color.Length ? color[index] : Color.white;
        if (sr != null) sr.color = own.WithAlpha(1f);
        // The glow over the spark takes a pale shade of its colour: a white one would wash every burst out alike.
        if (_star != null) _star.color = Color.Lerp(Color.white, own, StarTint).WithAlpha(1f);
    }

    protected internal override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= LifeSeconds)
        {
            gameObject.SetActive(false);
            return;
        }
        var fade = Eases.Evaluate(Ease.InCubic, Math.Min(1f, _age / FadeSeconds));
        if (sr != null) sr.color = sr.color.WithAlpha(Mathf.Lerp(1f, SparkFadeTo, fade));
        if (_star != null) _star.color = _star.color.WithAlpha(Mathf.Lerp(1f, StarFadeTo, fade));
        transform.Translate(transform.up * (speed * Time.deltaTime));
        speed -= SlowPerFrame;
    }
}

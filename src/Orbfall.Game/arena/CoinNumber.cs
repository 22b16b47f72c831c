using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// The floating "N$" of a coin pickup: it rises, wobbles 0.1 to either side of where it appeared and
/// blinks between two colours every 0.2 s. Its template hides it after a fixed time, which returns it to
/// the pool of pickup numbers.
/// </summary>
public sealed class CoinNumber : Behaviour
{
    public const int SortingOrder = 2;
    public const string PoolName = "coinText";

    /// <summary>Numbers made with the first pickup: more than a busy arena shows at once.</summary>
    const int PoolSize = 32;
    public const float ColourSeconds = 0.2f;
    const float RiseSpeed = 1f;
    const float SideSpeed = 0.5f;
    const float Wobble = 0.1f;

    public WorldText? tm;
    public Color textColor1 = Color.white;
    public Color textColor2 = Color.white;
    public float minX, maxX;

    /// <summary>1 while drifting right, −1 while drifting left.</summary>
    public float direction = 1f;

    Color _startColour;
    float _age;
    int _colourStep;
    int _shownValue = int.MinValue;

    /// <summary>
    /// Shows a number from the pool of copies of <paramref name="template"/> at a position with the gold gained.
    /// </summary>
    // Perf: pickups come every few frames in a busy game; pooled numbers make none of them allocate.
    public static void Show(GameObject template, Vector3 position, int value)
    {
        var pool = World.Require.Pools.Create(template, PoolName, PoolSize, grow: true, makeAllAtOnce: true, shared: true);
        if (pool.TryGet(position, 0f, out var number)) number.GetComponent<CoinNumber>()?.setCoinadd(value);
    }

    protected internal override void Awake()
    {
        tm ??= GetComponent<WorldText>();
        if (tm != null) _startColour = tm.color;
    }

    /// <summary>Each time it is shown it starts afresh where it was placed.</summary>
    protected internal override void OnEnable()
    {
        if (tm != null)
        {
            tm.sortingOrder = SortingOrder;
            tm.color = _startColour;
        }
        var x = transform.position.X;
        maxX = x + Wobble;
        minX = x - Wobble;
        direction = 1f;
        _age = 0f;
        _colourStep = 0;
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        var p = transform.position;
        p.Y += RiseSpeed * dt;
        p.X += SideSpeed * direction * dt;
        transform.position = p;
        if (p.X <= minX) direction = 1f;
        if (p.X >= maxX) direction = -1f;
        Blink(dt);
    }

    /// <summary>Shows the gold gained, in plain digits followed by "$".</summary>
    public void setCoinadd(int ca)
    {
        if (tm == null || ca == _shownValue) return;
        _shownValue = ca;
        // Perf: written as characters, so pickups make no strings.
        Span<char> shown = stackalloc char[12];
        ca.TryFormat(shown, out var length, provider: System.Globalization.CultureInfo.InvariantCulture);
        shown[length] = '$';
        tm.SetChars(shown[..(length + 1)]);
    }

    /// <summary>After 0.2 s the first colour, after 0.4 s the second, and so on, each at full opacity.</summary>
    void Blink(float dt)
    {
        _age += dt;
        var step = (int)(_age / ColourSeconds);
        if (step == _colourStep || tm == null) return;
        _colourStep = step;
        tm.color = (step % 2 == 1 ? textColor1 : textColor2).WithAlpha(1f);
    }
}

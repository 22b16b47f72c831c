using System.Collections;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// The floating "+N$" of a coin pickup: it rises, wobbles 0.1 to either side of where it appeared and
/// blinks between two colours. Its template removes it after a fixed time.
/// </summary>
public sealed class CoinNumber : Behaviour
{
    public const int SortingOrder = 2;
    const float RiseSpeed = 1f;
    const float SideSpeed = 0.5f;
    const float Wobble = 0.1f;

    static readonly WaitForSeconds ColourWait = new(0.2f);

    public WorldText? tm;
    public Color textColor1 = Color.white;
    public Color textColor2 = Color.white;
    public float minX, maxX;

    /// <summary>1 while drifting right, −1 while drifting left.</summary>
    public float direction = 1f;

    protected internal override void Awake() => tm ??= GetComponent<WorldText>();

    protected internal override void Start()
    {
        if (tm != null) tm.sortingOrder = SortingOrder;
        StartCoroutine(ColourCycle());
        var x = transform.position.X;
        maxX = x + Wobble;
        minX = x - Wobble;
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
    }

    /// <summary>Shows the gold gained, in plain digits followed by "$".</summary>
    public void setCoinadd(int ca)
    {
        if (tm != null) tm.text = ca + "$";
    }

    IEnumerator ColourCycle()
    {
        while (true)
        {
            yield return ColourWait;
            if (tm != null) tm.color = textColor1.WithAlpha(1f);
            yield return ColourWait;
            if (tm != null) tm.color = textColor2.WithAlpha(1f);
        }
    }
}

using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Arena;

/// <summary>
/// The gold and gem counters: up to 1000 in plain digits, above in the short form (1001 shows 1.0K).
/// Every change of gold or gems is followed by a redraw.
/// </summary>
public sealed class CoinUI : Behaviour
{
    public const int PlainUpTo = 1000;

    public static CoinUI? instance;

    public Text? coinText;
    public Text? gearText;

    long _coinShown = long.MinValue, _gearShown = long.MinValue;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void Start() => SetGearText();

    /// <summary>Redraws the gold counter from the stored "coin".</summary>
    public void SetCoinText() => Show(coinText, StoreKeys.Coin.Get(), ref _coinShown);

    /// <summary>Redraws the gem counter from the stored "gear".</summary>
    public void SetGearText() => Show(gearText, StoreKeys.Gear.Get(), ref _gearShown);

    /// <summary>A counter's text for a value.</summary>
    public static string Format(int value) => value <= PlainUpTo ? value.ToString() : Number.ConvertToK(value);

    // Perf: the short form changes only every 100 (K) or 100,000 (M), so most pickups keep the text they have.
    static void Show(Text? text, int value, ref long shown)
    {
        if (text == null) return;
        var step = value <= PlainUpTo ? value : value < 1_000_000 ? (1L << 32) + value / 100 : (2L << 32) + value / 100_000;
        if (step == shown) return;
        shown = step;
        if (value <= PlainUpTo)
        {
            text.SetNumber(value);
            return;
        }
        Span<char> shortForm = stackalloc char[Number.ShortFormLength];
        text.SetChars(shortForm[..Number.WriteShortForm(value, shortForm)]);
    }
}

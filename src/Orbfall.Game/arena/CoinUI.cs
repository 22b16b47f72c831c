using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>The gold and gem counters. Their drawing comes with the coins; the play display already asks for a redraw.</summary>
public sealed class CoinUI : Behaviour
{
    public static CoinUI? instance;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    /// <summary>Redraws the gold counter from the store.</summary>
    public void SetCoinText()
    {
    }
}

using Orbfall.Arena;

namespace Orbfall.Progression;

/// <summary>
/// The arithmetic of the two upgrades, shared by the play-screen panel and the menu panel. Prices are
/// 32-bit integers; the percentage rises are taken in 32-bit floats and truncated, as the panels
/// always have, so the price rows stay what players know (20, 22, 24, 26, 28, 30, 33, ...).
/// </summary>
public static class UpgradeRules
{
    /// <summary>The effect sound of every purchase.</summary>
    public const string UpgradeSound = "upgrade";

    /// <summary>Fire speed gained by one upgrade, bullets per second.</summary>
    public const int FireSpeedStep = 1;

    /// <summary>Damage gained by one upgrade.</summary>
    public const float DamageStep = 0.1f;

    /// <summary>Once a gem price is above this it no longer follows the stat.</summary>
    public const int GemPriceFollowsUpTo = 4;

    /// <summary>Gold price of the next fire-speed upgrade: 10 % more, the rise truncated.</summary>
    public static int NextFireSpeedPrice(int price) => price + (int)(price * 0.1f);

    /// <summary>Gold price of the next damage upgrade on the play screen: a tenth more, by integer division.</summary>
    public static int NextDamagePrice(int price) => price + price / 10;

    /// <summary>Gold price of the next damage upgrade in the menu panel, which raises it by 12 %.</summary>
    public static int NextMenuDamagePrice(int price) => price + (int)(price * 0.12f);

    /// <summary>Gem price of fire speed: one gem per ten bullets a second, plus one, while the stored price is 4 or less.</summary>
    public static int FireSpeedGemPrice(int storedGemPrice, int bulletPerSecond) =>
        storedGemPrice <= GemPriceFollowsUpTo ? bulletPerSecond / 10 + 1 : storedGemPrice;

    /// <summary>Gem price of damage: the whole part of the damage, while the stored price is 4 or less.</summary>
    public static int DamageGemPrice(int storedGemPrice, float damage) =>
        storedGemPrice <= GemPriceFollowsUpTo ? (int)damage : storedGemPrice;

    /// <summary>Damage in tenths, rounded to the nearest (halves to even), as the panels show it.</summary>
    public static int DamageTenths(float damage) => (int)MathF.Round(damage * 10f, MidpointRounding.ToEven);

    /// <summary>Damage as a percentage of the first cannon's: 1.0 shows 100.</summary>
    public static int DamagePercent(float damage) => DamageTenths(damage) * 10;

    /// <summary>A gold price as the panels show it: plain below 1000, in the short form from 1000 on.</summary>
    public static string PriceText(int price) => price < 1000 ? price.ToString() : Number.ConvertToK(price);

    /// <summary>
    /// Counts one purchase on a mission counter and answers the new count. The count is taken from the
    /// store at each purchase, not from a copy held since the panel started, so the other panel's
    /// purchases and the daily mission reset are never written over.
    /// </summary>
    public static int CountMissionUpgrade(IntKey counter)
    {
        var n = counter.Get() + 1;
        counter.Set(n);
        return n;
    }
}

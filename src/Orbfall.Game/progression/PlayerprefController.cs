using Orbfall.Platform;

namespace Orbfall.Progression;

/// <summary>
/// Writes the player's start-up values into the store and holds the two adding operations that every
/// screen uses for balances and counters.
/// </summary>
public sealed class PlayerprefController : Behaviour
{
    protected internal override void Start()
    {
        StoreKeys.Coin.SetDefaultIfMissing();
        StoreKeys.HighScore.SetDefaultIfMissing();
        StoreKeys.Damage.SetDefaultIfMissing();
        StoreKeys.BulletPerSecond.SetDefaultIfMissing();
        StoreKeys.BpsMoney.SetDefaultIfMissing();
        StoreKeys.DamageMoney.SetDefaultIfMissing();
        StoreKeys.Rated.SetDefaultIfMissing();
        StoreKeys.CurrentCanonIndex.SetDefaultIfMissing();
        StoreKeys.CurrentLevel.SetDefaultIfMissing();
        StoreKeys.Sound.SetDefaultIfMissing();
        StoreKeys.Music.SetDefaultIfMissing();
        StoreKeys.Gear.SetDefaultIfMissing();
        // The first cannon is owned whatever the store says.
        StoreKeys.PurchasedCannon(0).Set(1);
        GrantFirstRunItems();
    }

    /// <summary>One bomb, one pow, one shield and one magnet, once in the life of the store; nothing else grants items.</summary>
    static void GrantFirstRunItems()
    {
        if (StoreKeys.IsFreeItem.Get() != 0) return;
        StoreKeys.IsFreeItem.Set(1);
        AddIntValue(StoreKeys.Bomb, 1);
        AddIntValue(StoreKeys.Pow, 1);
        AddIntValue(StoreKeys.Shield, 1);
        AddIntValue(StoreKeys.Magnet, 1);
    }

    /// <summary>Adds to an integer key (0 when missing); a sum below 0 is not stored and the key keeps its value.</summary>
    public static void AddIntValue(IntKey key, int value)
    {
        var sum = Prefs.GetInt(key.name) + value;
        if (sum >= 0) key.Set(sum);
    }

    /// <summary>Adds to a float key (0 when missing), without bound.</summary>
    public static void AddFloatValue(FloatKey key, float value) => key.Set(Prefs.GetFloat(key.name) + value);
}

namespace Orbfall.Progression;

/// <summary>One cannon's table, as its JSON text resource holds it (field names are the JSON keys).</summary>
public sealed class CannonData
{
    public int index;
    public string name = "";

    /// <summary>Current upgrade level, an index into <see cref="listLevel"/>; replaced by the stored value after loading.</summary>
    public int level;

    public int priceGold;
    public int priceGem;

    /// <summary>Least player level at which the cannon can be unlocked or evolved to.</summary>
    public int requireLevel;

    /// <summary>Gem prices of evolving to this cannon, by the number of cannons skipped.</summary>
    public List<PriceUpgradeCannon> priceUpgrade = new();

    /// <summary>Upgrade levels, level 0 first.</summary>
    public List<CannonLevel> listLevel = new();
}

/// <summary>One upgrade level of a cannon and the price of leaving it for the next.</summary>
public sealed class CannonLevel
{
    public int speed;

    /// <summary>Damage at this level; the table holds tenths, loading turns them into damage.</summary>
    public float damage;

    /// <summary>Least player level for upgrading from this level.</summary>
    public int requireLevel;

    public int gold;
    public int gem;
}

public sealed class PriceUpgradeCannon
{
    public int gold;
    public int gem;
}

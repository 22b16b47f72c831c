/*
 * Pins the upgrade prices, damage figures and price texts of UpgradeRules to exact numbers. The
 * price rules work from the current price, so PriceRow feeds a rule its own results and the tests
 * compare whole rows, where an early rounding change shows in later entries. The rules are called
 * with plain numbers and need no host or store.
 */
using Orbfall.Progression;

namespace Orbfall.Tests.Progression;

public sealed class UpgradeRulesTests
{
    /// <summary>
    /// The count must be at least 1, because the starting price of 20 is written before the loop.
    /// </summary>
    static int[] PriceRow(Func<int, int> next, int count)
    {
        var row = new int[count];
        row[0] = 20;
        for (var i = 1; i < count; i++) row[i] = next(row[i - 1]);
        return row;
    }

    [Fact]
    public void Fire_speed_prices_rise_by_ten_percent_truncated()
    {
        var row = PriceRow(UpgradeRules.NextFireSpeedPrice, 16);
        // The fraction is dropped at each step: 28 gives 30.8 and so 30.
        Assert.Equal([20, 22, 24, 26, 28, 30, 33, 36, 39, 42, 46, 50, 55, 60, 66, 72], row);
        Assert.Equal(50, row[11]); // the twelfth upgrade
    }

    [Fact]
    public void Play_screen_damage_prices_follow_the_same_row_by_integer_division()
    {
        Assert.Equal(PriceRow(UpgradeRules.NextFireSpeedPrice, 40), PriceRow(UpgradeRules.NextDamagePrice, 40));
    }

    [Fact]
    public void Menu_damage_prices_rise_by_twelve_percent()
    {
        // The row first leaves the ten percent one at its fifth price: 26 gives 29.12 and so 29,
        // not 28.
        Assert.Equal([20, 22, 24, 26, 29, 32, 35, 39, 43, 48, 53, 59, 66, 73, 81, 90], PriceRow(UpgradeRules.NextMenuDamagePrice, 16));
    }

    [Fact]
    public void Fire_speed_gem_price_reaches_five_past_39_and_stays_five()
    {
        var gear = 1;
        var seen = new List<(int bps, int gear)>();
        for (var bps = 6; bps <= 70; bps++)
        {
            gear = UpgradeRules.FireSpeedGemPrice(gear, bps);
            seen.Add((bps, gear));
        }
        Assert.Equal(4, seen.Find(s => s.bps == 39).gear);
        Assert.Equal(5, seen.Find(s => s.bps == 40).gear);
        Assert.All(seen.FindAll(s => s.bps >= 40), s => Assert.Equal(5, s.gear));
    }

    /// <summary>
    /// A stored price of four or less is replaced by the damage cut to a whole number, so 5.2 gives
    /// 5; a stored 5 stays, even at damage 9.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f, 1)]
    [InlineData(1, 3.9f, 3)]
    [InlineData(4, 5.2f, 5)]
    [InlineData(5, 9.0f, 5)]
    public void Damage_gem_price_is_the_whole_damage_while_four_or_less(int stored, float damage, int expected)
    {
        Assert.Equal(expected, UpgradeRules.DamageGemPrice(stored, damage));
    }

    [Fact]
    public void Ten_damage_upgrades_in_32_bit_floats_show_200_percent()
    {
        var damage = 1f;
        for (var i = 0; i < 10; i++) damage += UpgradeRules.DamageStep;
        // The float sum ends slightly above 2, and that excess must not reach the tenths or the
        // percentage.
        Assert.True(damage > 2f, $"32-bit sum is {damage:R}");
        Assert.Equal(20, UpgradeRules.DamageTenths(damage));
        Assert.Equal(200, UpgradeRules.DamagePercent(damage));
    }

    /// <summary>
    /// 1990 gives 1.9K because the tenths are cut off, not rounded.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0K")]
    [InlineData(1990, "1.9K")]
    public void Gold_prices_show_plainly_below_1000_and_short_from_1000(int price, string shown)
    {
        Assert.Equal(shown, UpgradeRules.PriceText(price));
    }
}

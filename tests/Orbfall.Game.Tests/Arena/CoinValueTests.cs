/*
 * Pins down what AddCoin pays: (damage + fire speed / 10 + 1) x kAddMoney, cut to a whole number,
 * but never less than the whole damage or 1. The stats are stored after the display is built, so
 * the payout has to follow values that change later.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Tests.Arena;

public sealed class CoinValueTests
{
    [Theory]
    [InlineData(3f, 20, 0.75f, 4)]   // (3 + 2 + 1) x 0.75 = 4.5
    [InlineData(10f, 20, 0.75f, 10)] // 9.75, but the damage is larger
    [InlineData(2.7f, 20, 0f, 2)]    // factor 0: the truncated damage
    [InlineData(0.5f, 5, 0f, 1)]     // factor 0 and damage below 1: still 1
    [InlineData(1f, 5, 0.75f, 1)]    // 1.875 truncates to 1
    [InlineData(2f, 30, 0.75f, 4)]   // (2 + 3 + 1) x 0.75 = 4.5
    public void A_collected_coin_is_worth_the_rule_of_damage_fire_speed_and_factor_and_credits_it_everywhere(float damage, int bps, float factor, int expected)
    {
        using var host = new HeadlessHost(GameWorld.Game);
        MainMenuUI display = null!;
        host.Build("arena", () => display = PlayDisplayContent.Build());
        StoreKeys.Damage.Set(damage);
        StoreKeys.BulletPerSecond.Set(bps);
        StoreKeys.Coin.Set(100);
        StoreKeys.CoinAchievement.Set(7);
        MainMenuUI.kAddMoney = factor;

        // Two pickups show that the value is added to each total: at 4 a coin, display.coin is 8,
        // the stored gold 108 and the achievement count 15.
        Assert.Equal(expected, display.AddCoin());
        Assert.Equal(expected, display.AddCoin());

        Assert.Equal(2 * expected, display.coin);
        Assert.Equal(100 + 2 * expected, StoreKeys.Coin.Get());
        Assert.Equal(7 + 2 * expected, StoreKeys.CoinAchievement.Get());
    }

    [Fact]
    public void Without_a_stored_fire_speed_a_coin_counts_it_as_zero()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        MainMenuUI display = null!;
        host.Build("arena", () => display = PlayDisplayContent.Build());
        // BulletPerSecond stays unset, and damage 0.5 makes the two possible readings give
        // different whole numbers.
        StoreKeys.Damage.Set(0.5f);
        MainMenuUI.kAddMoney = 1f;
        // (0.5 + 0 + 1) x 1 = 1.5 gives 1; the start-up default of 5 would give (0.5 + 0.5 + 1) = 2.
        Assert.Equal(1, display.AddCoin());
    }
}

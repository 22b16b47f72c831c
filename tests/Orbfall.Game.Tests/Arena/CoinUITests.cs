/*
 * Checks the texts of the gold and gear counters against amounts written through StoreKeys. The
 * first test calls SetCoinText after each change, while the second leaves the redraw to the
 * AddCoin of the display.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Tests.Arena;

public sealed class CoinUITests
{
    [Fact]
    public void The_counters_show_up_to_1000_in_plain_digits_and_above_in_the_short_form()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        CoinUI counters = null!;
        host.Build("arena", () =>
        {
            StoreKeys.Gear.Set(1001);
            counters = CoinContent.BuildCounters();
        });
        host.Step();
        Assert.Equal("1.0K", counters.gearText!.text);

        // One after another, so a text kept from the value before must still be the right one.
        (int gold, string shown)[] steps =
        [
            (0, "0"), (999, "999"), (1000, "1000"), (1001, "1.0K"), (1099, "1.0K"), (1100, "1.1K"), (1000, "1000"),
            (999_999, "999.9K"), (1_000_000, "1.0M"), (1_099_999, "1.0M"), (12_345_678, "12.3M"), (5, "5"),
        ];
        // The short form cuts after one decimal and does not round: 1099 shows 1.0K, and 999,999
        // shows 999.9K instead of 1000.0K.
        foreach (var (gold, shown) in steps)
        {
            StoreKeys.Coin.Set(gold);
            counters.SetCoinText();
            Assert.Equal(shown, counters.coinText!.text);
        }
        Assert.Equal("1.0K", counters.gearText.text);
    }

    [Fact]
    public void A_collected_coin_redraws_the_gold_counter()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        CoinUI counters = null!;
        MainMenuUI display = null!;
        host.Build("arena", () =>
        {
            display = PlayDisplayContent.Build();
            counters = CoinContent.BuildCounters();
        });
        // A coin is worth at least the whole damage of 3, so 998 becomes 1001 or more, and 1.0K
        // holds up to 1099.
        StoreKeys.Coin.Set(998);
        StoreKeys.Damage.Set(3f);
        StoreKeys.BulletPerSecond.Set(20);
        display.AddCoin();
        Assert.Equal("1.0K", counters.coinText!.text);
    }
}

/*
 * Tests the menu's upgrade panel, first alone and then in the started game next to the title's
 * panel. UpgradeUITests builds an UpgradeUI with its own buttons, texts and effect objects, waits
 * until it has filled its texts, and calls its purchase methods directly. MenuUpgradePanelTests
 * presses the real buttons instead, because its subject is the two panels sharing one store: a
 * purchase on the title must show in the menu when that is opened again.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Tests.Progression;

/// <summary>The menu upgrade panel with its four buttons, texts and effect objects.</summary>
public sealed class UpgradeUITests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);
    UpgradeUI _ui = null!;

    public UpgradeUITests()
    {
        _host.Build("menu", () =>
        {
            new GameObject("Game_Controller").AddComponent<Game_Controller>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
            Button NewButton(string name) => new GameObject(name, canvas).AddComponent<Button>();
            Text NewText(string name) => new GameObject(name, canvas).AddComponent<Text>();
            GameObject NewEffect(string name)
            {
                var g = new GameObject(name, canvas);
                // The effects start hidden, so finding one active after a purchase proves that the
                // purchase switched it on.
                g.SetActive(false);
                return g;
            }
            // The widgets are set on the instance handed to AddComponent, so the panel already has
            // them when it is attached to its object.
            _ui = new GameObject("UpgradeUI").AddComponent(new UpgradeUI
            {
                fireSpeedCoinBt = NewButton("fsCoin"),
                fireSpeedGearBt = NewButton("fsGear"),
                damageCoinBt = NewButton("dmCoin"),
                damageGearBt = NewButton("dmGear"),
                fireSpeedText = NewText("fsText"),
                damageText = NewText("dmText"),
                fireSpeedCoinText = NewText("fsCoinText"),
                damageCoinText = NewText("dmCoinText"),
                fireSpeedGearText = NewText("fsGearText"),
                damageGearText = NewText("dmGearText"),
                fireSpeedEffect = NewEffect("fsEffect"),
                damageEffect = NewEffect("dmEffect"),
            });
        });
        // The panel fills its texts a moment after it starts, so the tests would otherwise read
        // empty labels.
        _host.StepSeconds(0.2f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_texts_show_prices_and_stats_a_moment_after_the_panel_starts()
    {
        Assert.Equal("20", _ui.fireSpeedCoinText!.text);
        Assert.Equal("1", _ui.fireSpeedGearText!.text);
        Assert.Equal("5 bps", _ui.fireSpeedText!.text);
        Assert.Equal("100 % power", _ui.damageText!.text);
    }

    [Fact]
    public void Damage_bought_here_rises_in_price_by_twelve_percent()
    {
        StoreKeys.Coin.Set(10_000);
        for (var i = 0; i < 5; i++) _ui.upgradeByCoinBt(UpgradeUI.DamageType);
        // Each price is the last one times 1.12 with the fraction dropped: 20, 22.4 to 22, 24.64
        // to 24, 26.88 to 26, 29.12 to 29, and 32.48 to 32 for the next. The five paid add up to
        // 121, leaving 9879.
        Assert.Equal(10_000 - (20 + 22 + 24 + 26 + 29), StoreKeys.Coin.Get());
        Assert.Equal(32, StoreKeys.DamageMoney.Get());
        Assert.Equal("150 % power", _ui.damageText!.text);
        Assert.Equal("32", _ui.damageCoinText!.text);
        Assert.True(_ui.damageEffect!.activeSelf);
        // Only the effect of the upgraded stat may show.
        Assert.False(_ui.fireSpeedEffect!.activeSelf);
    }

    [Fact]
    public void The_gem_price_follows_the_fire_speed_before_the_raise()
    {
        StoreKeys.Gear.Set(100);
        // The first purchase pays the stored price of 1, sets the next price from the rate of 39,
        // which is 4, and only then raises the rate to 40. The second pays that 4 and sets 5 from
        // the rate of 40. The title's panel differs here: there the price is already 5 on reaching
        // 40.
        StoreKeys.BulletPerSecond.Set(39);
        _ui.upgradeByGearBt(UpgradeUI.FireSpeedType);
        Assert.Equal(99, StoreKeys.Gear.Get());
        Assert.Equal(4, StoreKeys.BpsGear.Get());
        Assert.Equal(40, StoreKeys.BulletPerSecond.Get());
        _ui.upgradeByGearBt(UpgradeUI.FireSpeedType);
        Assert.Equal(95, StoreKeys.Gear.Get());
        Assert.Equal(5, StoreKeys.BpsGear.Get());
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(19, 0, false, false)]
    [InlineData(20, 1, true, true)]
    public void A_button_is_usable_only_while_the_balance_covers_its_price(int coin, int gear, bool coinUsable, bool gearUsable)
    {
        StoreKeys.Coin.Set(coin);
        StoreKeys.Gear.Set(gear);
        // The buttons follow the balances once a frame has run, not at the moment the store
        // changes.
        _host.Step();
        Assert.Equal(coinUsable, _ui.fireSpeedCoinBt!.interactable);
        Assert.Equal(coinUsable, _ui.damageCoinBt!.interactable);
        Assert.Equal(gearUsable, _ui.fireSpeedGearBt!.interactable);
        Assert.Equal(gearUsable, _ui.damageGearBt!.interactable);
    }

    [Fact]
    public void A_purchase_counts_for_the_panel_the_missions_and_the_achievements()
    {
        StoreKeys.Coin.Set(1000);
        // Two coin purchases of fire speed and one gem purchase of damage give different counts, 2
        // and 1, so a counter credited to the wrong stat would show. The way of paying makes no
        // difference to the counting.
        _ui.upgradeByCoinBt(UpgradeUI.FireSpeedType);
        _ui.upgradeByCoinBt(UpgradeUI.FireSpeedType);
        _ui.upgradeByGearBt(UpgradeUI.DamageType);
        Assert.Equal(2, StoreKeys.FireSpeedUpgradeCount.Get());
        Assert.Equal(1, StoreKeys.DamageUpgradeCount.Get());
        Assert.Equal(2, StoreKeys.MissionUpgradeBps.Get());
        Assert.Equal(1, StoreKeys.MissionUpgradeDamage.Get());
        Assert.Equal(2, StoreKeys.BpsAchievement.Get());
        Assert.Equal(1, StoreKeys.DmgAchievement.Get());
    }

    [Fact]
    public void The_mission_count_goes_on_from_the_store_so_a_reset_or_the_other_panel_is_not_written_over()
    {
        StoreKeys.Coin.Set(1000);
        _ui.upgradeByCoinBt(UpgradeUI.FireSpeedType);
        // The first purchase made the count 1. After the reset the next one must give 1 again; a
        // panel counting on from its own memory would write 2.
        StoreKeys.MissionUpgradeBps.Set(0); // the daily reset
        _ui.upgradeByCoinBt(UpgradeUI.FireSpeedType);
        Assert.Equal(1, StoreKeys.MissionUpgradeBps.Get());
        // The panel's static copy takes over the count from the store and so agrees with it after
        // the reset.
        Assert.Equal(1, UpgradeUI.countUpgrade1);
    }
}

/// <summary>The menu upgrade panel in the started game, beside the title's own upgrade panel.</summary>
public sealed class MenuUpgradePanelTests
{
    [Fact]
    public void Shown_again_after_a_purchase_on_the_title_it_shows_the_price_it_then_charges()
    {
        using var game = new Orbfall.Tests.Screens.StartedGame(h => h.Store.SetInt("coin", 900));
        // A button's name alone does not say which upgrade it belongs to, so the name of its
        // parent row is matched as well. The panel is looked up at each call, not when the
        // function is declared.
        Button InMenu(string row, string name) =>
            UpgradeUI.instance!.gameObject.GetComponentsInChildren<Button>().First(b => b.name == name && b.transform.parent!.gameObject.name == row);
        var menu = Orbfall.Tests.Screens.StartedGame.Named("upgradesButton");
        // The menu panel is opened and closed once before the title purchase, so it has already
        // filled its texts with the old price and has to refresh them on the second opening.
        game.Press(menu);
        game.host.StepSeconds(0.5f);
        game.Press(UpgradeUI.instance!.gameObject.GetComponentsInChildren<Button>().First(b => b.name == "close").gameObject);

        game.Press(Orbfall.Tests.Screens.StartedGame.Named("buyButton"));
        game.Press(menu);
        // The price and rate are read before the menu's own purchase, since that purchase changes
        // both. The title's purchase has already raised the rate from 5 to 6.
        var shownPrice = int.Parse(UpgradeUI.instance!.fireSpeedCoinText!.text);
        var shownRate = UpgradeUI.instance.fireSpeedText!.text;
        var gold = StoreKeys.Coin.Get();
        game.Press(InMenu("fireSpeed", "coinBt").gameObject);

        Assert.Equal(shownPrice, gold - StoreKeys.Coin.Get());
        Assert.Equal("6 bps", shownRate);
    }
}

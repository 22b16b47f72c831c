/*
 * Drives the title screen's upgrade panel through purchases with coins and gems and checks the
 * store, the labels and the popup afterwards. The constructor builds the panel on a canvas with
 * Game_Controller and FIRhelper beside it and lets 0.2 seconds pass, so each test begins with a
 * panel that has started. Tests then set balances through StoreKeys, call the panel's button
 * methods directly, and step the host where a result appears only in a later frame.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Tests.Progression;

/// <summary>The title screen's upgrade panel, built as the game builds it, with the game controller beside it.</summary>
public sealed class UpgradePanelTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);
    UpgradePanel _panel = null!;

    public UpgradePanelTests()
    {
        _host.Build("panel", () =>
        {
            new GameObject("Game_Controller").AddComponent<Game_Controller>();
            new GameObject("FIRhelper").AddComponent<FIRhelper>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            _panel = TitleScreenContent.UpgradePanelContent(canvas.transform, canvas.transform, out _);
        });
        // Gives the panel time to finish its start-up before a test touches it; the tests that
        // show it again wait the same 0.2 seconds.
        _host.StepSeconds(0.2f);
    }

    public void Dispose() => _host.Dispose();

    static int Coin => StoreKeys.Coin.Get();

    [Fact]
    public void The_first_fire_speed_upgrade_costs_20_and_the_twelfth_50()
    {
        StoreKeys.Coin.Set(10_000);
        var costs = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            // The cost is taken from the drop in the balance, so the test sees what was really
            // charged and not just the price that was stored.
            var before = Coin;
            _panel.BuyButton(UpgradePanel.FireSpeedTab);
            costs.Add(before - Coin);
        }
        Assert.Equal(20, costs[0]);
        Assert.Equal(50, costs[11]);
        Assert.Equal(55, StoreKeys.BpsMoney.Get());
        // Twelve purchases of one bullet a second each raise the starting 5 to 17, and 55 is what
        // a thirteenth would cost.
        Assert.Equal(17, StoreKeys.BulletPerSecond.Get());
        Assert.Equal("55", _panel.priceText!.text);
    }

    [Fact]
    public void The_first_purchase_raises_the_price_to_22_and_counts_for_the_mission()
    {
        // The balance equals the price of 20 exactly, so this also shows that a purse with nothing
        // to spare is enough.
        StoreKeys.Coin.Set(20);
        // An empty argument buys on the tab now selected, which is fire speed until another one is
        // chosen.
        _panel.BuyButton("");
        Assert.Equal(0, Coin);
        Assert.Equal(22, StoreKeys.BpsMoney.Get());
        Assert.Equal(6, StoreKeys.BulletPerSecond.Get());
        Assert.Equal(1, StoreKeys.MissionUpgradeBps.Get());
        Assert.Equal("Fire Speed\n6 bps", _panel.nameText!.text);
    }

    [Fact]
    public void Ten_damage_upgrades_show_200_percent()
    {
        StoreKeys.Coin.Set(10_000);
        // Selects the damage tab, so the empty arguments below buy damage and the fire speed
        // mission count stays at 0.
        _panel.DamageButton();
        for (var i = 0; i < 10; i++) _panel.BuyButton("");
        // The stored float ends a little above 2 after ten additions, yet the label must still
        // show a plain 200%.
        Assert.True(StoreKeys.Damage.Get() > 2f);
        Assert.Equal("Damage\n200%", _panel.nameText!.text);
        Assert.Equal(10, StoreKeys.MissionUpgradeDamage.Get());
        Assert.Equal(0, StoreKeys.MissionUpgradeBps.Get());
    }

    [Fact]
    public void A_purchase_made_elsewhere_shows_on_the_panel_in_the_next_frame()
    {
        _panel.DamageButton();
        Assert.Equal("Damage\n100%", _panel.nameText!.text);
        // As the menu upgrade panel buys: the store changes, not this panel.
        StoreKeys.Damage.Set(1.3f);
        StoreKeys.DamageMoney.Set(26);
        _host.Step();
        Assert.Equal("Damage\n130%", _panel.nameText.text);
        Assert.Equal("26", _panel.priceText!.text);
    }

    [Fact]
    public void Another_language_chosen_in_the_settings_shows_on_the_panel_in_the_next_frame()
    {
        // The language table is loaded first; the panel still shows the English text until another
        // language is set.
        MutilLanguage.Instance.initRes();
        _host.Step();
        Assert.Equal("Fire Speed\n5 bps", _panel.nameText!.text);
        // setLang takes a position in the language list, so the code \"pt\" has to be looked up
        // first.
        MutilLanguage.Instance.setLang(MutilLanguage.Languages.ToList().IndexOf("pt"));
        _host.Step();
        Assert.Equal("Cadência\n5 tiros/s", _panel.nameText.text);
    }

    [Fact]
    public void The_fire_speed_gem_price_reaches_5_at_40_bullets_a_second_and_stays_there()
    {
        StoreKeys.Gear.Set(10_000);
        var prices = new Dictionary<int, int>();
        // The loop ends only when purchases raise the rate from 5 to 60, so the purse must cover
        // them all; a refused purchase would keep it running for ever.
        while (StoreKeys.BulletPerSecond.Get() < 60)
        {
            _panel.BuyByGear();
            // Each price is filed under the rate reached by the purchase, so prices[40] is what
            // the step from 40 to 41 will cost.
            prices[StoreKeys.BulletPerSecond.Get()] = StoreKeys.BpsGear.Get();
        }
        Assert.Equal(4, prices[39]);
        Assert.Equal(5, prices[40]);
        Assert.Equal(5, prices[59]);
    }

    [Fact]
    public void A_short_purse_opens_the_popup_and_takes_nothing()
    {
        // One coin short of the starting price of 20, the closest balance that must be refused.
        StoreKeys.Coin.Set(19);
        _panel.BuyButton(UpgradePanel.FireSpeedTab);
        Assert.True(_panel.popupFree!.activeSelf);
        Assert.Equal(19, Coin);
        Assert.Equal(5, StoreKeys.BulletPerSecond.Get());
        Assert.Equal(0, StoreKeys.MissionUpgradeBps.Get());
    }

    [Fact]
    public void A_gem_press_without_enough_gems_changes_nothing()
    {
        StoreKeys.Gear.Set(0);
        _host.Step();
        Assert.False(_panel.buyByGearButton!.interactable);
        // The direct call goes past the disabled button, so BuyByGear itself has to refuse when
        // the gems do not cover the price.
        _panel.BuyByGear();
        Assert.Equal(5, StoreKeys.BulletPerSecond.Get());
        Assert.Equal(0, StoreKeys.Gear.Get());
    }

    [Fact]
    public void The_first_showing_after_the_first_game_tops_3_gold_up_to_25_once()
    {
        StoreKeys.Coin.Set(3);
        // A stored 1 means the top-up is still owed. Giving it raises the balance from 3 to 25 and
        // moves the mark to 2, which is why the second showing below leaves 3 coins alone.
        StoreKeys.RunFirstAppPlusCoin.Set(1);
        // Switching the object off and on counts as showing the panel again, which is what starts
        // the top-up.
        _panel.gameObject.SetActive(false);
        _panel.gameObject.SetActive(true);
        _host.StepSeconds(0.2f);
        Assert.Equal(25, Coin);
        Assert.Equal(2, StoreKeys.RunFirstAppPlusCoin.Get());

        StoreKeys.Coin.Set(3);
        _panel.gameObject.SetActive(false);
        _panel.gameObject.SetActive(true);
        _host.StepSeconds(0.2f);
        Assert.Equal(3, Coin);
    }

    [Fact]
    public void Showing_the_panel_repairs_gem_prices_from_the_stats()
    {
        StoreKeys.BulletPerSecond.Set(27);
        StoreKeys.Damage.Set(3.4f);
        // Both gem prices are set too low for the stats above, so the 3 found later can only come
        // from a new calculation: 27 bullets a second gives 3, and so does a damage of 3.4.
        StoreKeys.BpsGear.Set(1);
        StoreKeys.DamageGear.Set(1);
        _panel.gameObject.SetActive(false);
        _panel.gameObject.SetActive(true);
        _host.StepSeconds(0.2f);
        Assert.Equal(3, StoreKeys.BpsGear.Get());
        Assert.Equal(3, StoreKeys.DamageGear.Get());
    }
}

/*
 * Checks DataManager, which loads five cannon tables and sells unlocks, evolutions and level
 * upgrades for gold or gems. Start puts small fixture tables and the player's stored values into
 * the host, then builds the component, so anything a test wants loaded must be set before that
 * call. The tests then buy or change something and compare the answer with the balances, levels
 * and current cannon, mostly as the store holds them. One test uses a host without the fixtures to
 * check the shipped tables themselves.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Tests.Progression;

public sealed class DataManagerTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    /// <summary>A table with three levels (damage in tenths) and the given evolve prices.</summary>
    static string Table(int index, int priceGold, int priceGem, int requireLevel, string priceUpgrade = "") => $$"""
        {
          "index": {{index}}, "name": "Cannon {{index}}", "level": 0,
          "priceGold": {{priceGold}}, "priceGem": {{priceGem}}, "requireLevel": {{requireLevel}},
          "priceUpgrade": [{{priceUpgrade}}],
          "listLevel": [
            { "speed": 5, "damage": 10, "requireLevel": 0, "gold": 20, "gem": 2 },
            { "speed": 7, "damage": 15, "requireLevel": 4, "gold": 50, "gem": 5 },
            { "speed": 9, "damage": 20, "requireLevel": 0, "gold": 0, "gem": 0 }
          ]
        }
        """;

    /// <summary>The five fixture tables (a table a test set first stays), the player's data, and the holder.</summary>
    DataManager Start(int levelPlay = 10, int gold = 0, int gem = 0, int currCannon = 0)
    {
        // Table names, their index field and the stored level keys count from 1, while list
        // positions, method arguments and the stored current cannon count from 0. Cannon3 is
        // therefore position 2.
        _host.Resources.Texts.TryAdd("Cannons/Cannon1", Table(1, 0, 0, 0));
        _host.Resources.Texts.TryAdd("Cannons/Cannon2", Table(2, 100, 10, 2, """{ "gold": 0, "gem": 10 }"""));
        _host.Resources.Texts.TryAdd("Cannons/Cannon3", Table(3, 300, 30, 5));
        _host.Resources.Texts.TryAdd("Cannons/Cannon4", Table(4, 600, 60, 8, """{ "gold": 0, "gem": 12 }"""));
        _host.Resources.Texts.TryAdd("Cannons/Cannon5", Table(5, 900, 90, 12, """{ "gold": 0, "gem": 25 }, { "gold": 0, "gem": 40 }"""));
        _host.Store.SetInt("mem_curr_lv_play", levelPlay);
        _host.Store.SetInt("mem_gold_player", gold);
        _host.Store.SetInt("mem_gem_player", gem);
        _host.Store.SetInt("mem_curr_cannon", currCannon);
        DataManager dm = null!;
        // The component is created inside the build callback, and by the time Build returns the
        // tables and the player's values have been loaded.
        _host.Build("t", () => dm = new GameObject("data").AddComponent<DataManager>());
        return dm;
    }

    [Fact]
    public void Loading_reads_the_five_tables_with_their_stored_levels_and_damage_in_units()
    {
        // The key for cannon 3 sets the level of list position 2, so position 1 stays at level 0.
        _host.Store.SetInt("mem_cannon3level", 2);
        var dm = Start();
        Assert.Same(dm, DataManager.Instance);
        Assert.Equal(5, dm.listCannons.Count);
        Assert.Equal([1, 2, 3, 4, 5], dm.listCannons.Select(c => c!.index));
        Assert.Equal(2, dm.listCannons[2]!.level);
        Assert.Equal(0, dm.listCannons[1]!.level);
        // Level 1 holds 15 tenths in the table, which loads as 1.5.
        Assert.Equal(1.5f, dm.getCannonDamage(0, 1));
        Assert.Equal(9, dm.getCannonSpeed(2, 2));
        Assert.Empty(dm.listConfigLevel);
    }

    [Fact]
    public void A_cannon_level_set_by_setCannonLevel_survives_initData()
    {
        var dm = Start(currCannon: 1);
        // Current cannon 1 is the second table, so its level is saved under the key numbered 2.
        dm.setCurrCannonLevel(2);
        Assert.Equal(2, _host.Store.GetInt("mem_cannon2level"));
        // Loads everything a second time. Level 2 holds 20 tenths, which must again read as 2;
        // dividing an already converted value would give 0.2.
        dm.initData();
        Assert.Equal(2, dm.getCurrCannonLevel());
        Assert.Equal(9, dm.getCurrCannonSpeed());
        Assert.Equal(2f, dm.getCurrCannonDamage()); // divided by 10 once per load, not once per loaded copy
    }

    /// <summary>
    /// Taking 100 from 30 stops at 0 instead of going to -70, and the fields and the store must
    /// agree for gold and gems alike.
    /// </summary>
    [Theory]
    [InlineData(30, -100, 0)]
    [InlineData(30, -30, 0)]
    [InlineData(30, 20, 50)]
    public void Balances_never_go_below_zero(int stored, int added, int expected)
    {
        var dm = Start(gold: stored, gem: stored);
        dm.addGold(added);
        dm.addGem(added);
        Assert.Equal(expected, _host.Store.GetInt("mem_gold_player"));
        Assert.Equal(expected, _host.Store.GetInt("mem_gem_player"));
        Assert.Equal((expected, expected), (dm.gold, dm.gem));
    }

    /// <summary>
    /// Position 1 costs 100 gold or 10 gems and needs player level 2. Positions 5 and -1 lie just
    /// outside the list and are refused, however much the player has.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 100, 10, true)]   // exactly the price
    [InlineData(1, 10, 99, 9, false)]    // one short
    [InlineData(1, 1, 500, 500, false)]  // player level below the requirement (2)
    [InlineData(5, 20, 9999, 9999, false)] // no such cannon
    [InlineData(-1, 20, 9999, 9999, false)]
    public void Unlocking_needs_the_level_and_the_price(int idx, int levelPlay, int gold, int gem, bool unlocks)
    {
        var dm = Start(levelPlay: levelPlay, gold: gold, gem: gem);
        Assert.Equal(unlocks, dm.unLockCannonByGold(idx));
        Assert.Equal(unlocks ? 0 : gold, _host.Store.GetInt("mem_gold_player"));
        Assert.Equal(unlocks ? idx : 0, _host.Store.GetInt("mem_curr_cannon"));
        // The gem purchase follows the gold one on the same cannon. It succeeds and is charged
        // again, so already having the cannon doesn't stop an unlock.
        Assert.Equal(unlocks, dm.unLockCannonByGem(idx));
        Assert.Equal(unlocks ? 0 : gem, _host.Store.GetInt("mem_gem_player"));
        Assert.Equal(unlocks ? idx : 0, dm.currCanon);
    }

    /// <summary>
    /// The entry used is to - from - 1, held to the last one. From 2 to 4 that is entry 1, 40 gems;
    /// from 0 to 4 it would be entry 3, but the table has two, so 40 is charged again.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 25)] // skips no cannon: entry 0
    [InlineData(2, 4, 40)] // skips one: entry 1
    [InlineData(0, 4, 40)] // skips three: past the end of two entries, so the last
    [InlineData(2, 3, 12)]
    [InlineData(0, 1, 10)]
    [InlineData(0, 2, 0)]  // no price entries: free
    public void Evolving_charges_the_entry_for_the_cannons_skipped_or_the_last_entry(int from, int to, int price)
    {
        var dm = Start(levelPlay: 20, gem: 100, currCannon: from);
        Assert.True(dm.evolveCannonByGem(to));
        Assert.Equal(to, dm.currCanon);
        Assert.Equal(to, _host.Store.GetInt("mem_curr_cannon"));
        Assert.Equal(100 - price, _host.Store.GetInt("mem_gem_player"));
    }

    /// <summary>
    /// Evolving goes only forwards. From 0 to 4 costs 40 gems and needs player level 12, so a level
    /// of 11 or a balance of 39 is just too little.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 20, 100)] // to the current cannon
    [InlineData(3, 1, 20, 100)] // to an earlier one
    [InlineData(0, 4, 11, 100)] // player level below 12
    [InlineData(0, 4, 20, 39)]  // one gem short
    [InlineData(0, 5, 20, 100)] // no such cannon
    public void Evolving_fails_and_changes_nothing(int from, int to, int levelPlay, int gem)
    {
        var dm = Start(levelPlay: levelPlay, gem: gem, currCannon: from);
        Assert.False(dm.evolveCannonByGem(to));
        Assert.Equal(from, dm.currCanon);
        Assert.Equal(gem, _host.Store.GetInt("mem_gem_player"));
    }

    [Fact]
    public void Upgrading_raises_the_current_cannon_one_level_for_the_price_of_its_level()
    {
        // The price and level requirement come from the level being left. Level 0 costs 20 gold,
        // so 70 becomes 50; level 1 costs 5 gems and needs player level 4, both met exactly.
        var dm = Start(levelPlay: 4, gold: 70, gem: 5, currCannon: 3);
        Assert.True(dm.upgradeCannonLevelByGold());
        Assert.Equal(1, dm.getCurrCannonLevel());
        Assert.Equal(1, _host.Store.GetInt("mem_cannon4level"));
        Assert.Equal(50, _host.Store.GetInt("mem_gold_player"));
        Assert.True(dm.upgradeCannonLevelByGem());
        Assert.Equal(2, _host.Store.GetInt("mem_cannon4level"));
        Assert.Equal(0, _host.Store.GetInt("mem_gem_player"));
        // At the last level nothing more is sold and nothing is taken.
        Assert.False(dm.upgradeCannonLevelByGold());
        // The last level's entry asks for 0 gold and 0 gems, so the refusal comes from there being
        // no next level and not from the price.
        Assert.False(dm.upgradeCannonLevelByGem());
        Assert.Equal(2, dm.getCurrCannonLevel());
        Assert.Equal(50, _host.Store.GetInt("mem_gold_player"));
    }

    [Theory]
    [InlineData(3, 1000, 1000)] // level 1 needs player level 4
    [InlineData(4, 49, 4)]      // short of 50 gold and 5 gems
    public void Upgrading_fails_below_the_level_requirement_or_the_price(int levelPlay, int gold, int gem)
    {
        var dm = Start(levelPlay: levelPlay, gold: gold, gem: gem);
        // Moves the cannon to level 1, whose entry asks for player level 4 and for 50 gold or 5
        // gems; the level 0 entry has no level requirement.
        dm.setCurrCannonLevel(1);
        Assert.False(dm.upgradeCannonLevelByGold());
        Assert.False(dm.upgradeCannonLevelByGem());
        Assert.Equal(1, dm.getCurrCannonLevel());
        Assert.Equal((gold, gem), (_host.Store.GetInt("mem_gold_player"), _host.Store.GetInt("mem_gem_player")));
    }

    [Fact]
    public void A_missing_or_unreadable_table_is_logged_and_every_operation_on_it_answers_false()
    {
        // Start still adds a text for Cannon3, but the Missing list makes it count as absent. The
        // broken Cannon4 text stays because Start doesn't overwrite a table that is already there.
        _host.Resources.Missing.Add("Cannons/Cannon3");
        _host.Resources.Texts["Cannons/Cannon4"] = "{ \"index\": 4, \"listLevel\": [ ";
        var dm = Start(levelPlay: 99, gold: 9999, gem: 9999);
        var errors = _host.Log.LinesAt(LogLevel.Error);
        Assert.Contains(errors, l => l.Contains("\"Cannons/Cannon3\"") && l.Contains("missing"));
        Assert.Contains(errors, l => l.Contains("\"Cannons/Cannon4\"") && l.Contains("not a valid"));
        Assert.Equal(5, dm.listCannons.Count);
        Assert.Equal(5, dm.listCannons[4]!.index); // the later table keeps its number
        // A table that fails to load leaves a null in its place. Without it, later cannons would
        // move down and no longer match their stored levels or the current index.
        Assert.Null(dm.listCannons[2]);

        // Level, gold and gems are all ample, so these refusals can come only from the tables that
        // failed to load.
        Assert.False(dm.unLockCannonByGold(2));
        Assert.False(dm.unLockCannonByGem(3));
        Assert.False(dm.evolveCannonByGem(2));
        Assert.Equal(0, dm.getCannonSpeed(2, 0));
        // Setting a level on an unloaded cannon must leave no key in the store.
        dm.setCannonLevel(3, 1);
        Assert.False(_host.Store.HasKey("mem_cannon4level"));

        // Makes the missing cannon the current one and reloads, to show that operations on the
        // current cannon also cope with a null entry.
        _host.Store.SetInt("mem_curr_cannon", 2);
        dm.initData();
        Assert.False(dm.upgradeCannonLevelByGold());
        Assert.False(dm.upgradeCannonLevelByGem());
        Assert.Equal(0, dm.getCurrCannonLevel());
        Assert.Equal((9999, 9999), (_host.Store.GetInt("mem_gold_player"), _host.Store.GetInt("mem_gem_player")));
        // The current cannon has no table, yet evolving from it works, because the price and
        // requirement are read from the target's table.
        Assert.True(dm.evolveCannonByGem(4), "the loaded tables still work");
    }

    [Fact]
    public void The_shipped_tables_load_and_make_sense_for_the_economy()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        DataManager dm = null!;
        host.Build("t", () => dm = new GameObject("data").AddComponent<DataManager>());
        Assert.Empty(host.Log.LinesAt(LogLevel.Error));
        Assert.All(dm.listCannons, Assert.NotNull);
        var cannons = dm.listCannons.Select(c => c!).ToList();
        Assert.Equal(0, cannons[0].priceGold);
        for (var i = 1; i < cannons.Count; i++)
        {
            Assert.True(cannons[i].priceGold > cannons[i - 1].priceGold, $"cannon {i} costs more gold than the one before");
            Assert.True(cannons[i].requireLevel > cannons[i - 1].requireLevel, $"cannon {i} needs a higher level");
            // Cannon i can be reached from i earlier ones, so it needs i prices for none to fall
            // back to the last entry. Cannon 4 reached from 0 uses entry 3.
            Assert.Equal(i, cannons[i].priceUpgrade.Count);
            // Entry 0 is the price when coming from the cannon directly before.
            Assert.True(cannons[i].priceUpgrade[0].gem < cannons[i].priceGem, $"evolving to cannon {i} is cheaper than unlocking it");
        }
        foreach (var c in cannons)
        {
            Assert.True(c.listLevel.Count >= 2, c.name);
            for (var lv = 1; lv < c.listLevel.Count; lv++)
            {
                Assert.True(c.listLevel[lv].speed > c.listLevel[lv - 1].speed, c.name);
                Assert.True(c.listLevel[lv].damage > c.listLevel[lv - 1].damage, c.name);
            }
            // The range stands for 5 to 50 in the table's tenths; most unconverted values would
            // fall above it.
            Assert.InRange(c.listLevel[0].damage, 0.5f, 5f); // tenths were turned into damage
        }
    }
}

/*
 * Checks the cannon catalogue and its trial controller inside a headless arena: how a stored
 * choice dresses the player's cannon, and how names, prices, ownership and trial uses are decided.
 * Most tests seed the store through Arena, which then builds the scene, call the catalogue or the
 * trial controller, and compare the catalogue's state with both the store and the sprites on the
 * cannon. The seeding has to come first, because the stored choice and purchases are read while
 * the scene starts. Catalogue and controller are static instances set by that scene, so they are
 * used only after it is built.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;

namespace Orbfall.Tests.Progression;

public sealed class CannonCatalogueTests
{
    /// <summary>The arena built over a store that already holds <paramref name="keys"/>.</summary>
    static HeadlessHost Arena(params (string key, int value)[] keys)
    {
        var host = new HeadlessHost(GameWorld.Game);
        // Written before the build, since the catalogue takes its current cannon and its purchases
        // from the store as it starts.
        foreach (var (key, value) in keys) host.Store.SetInt(key, value);
        host.Build("1", () => ArenaScene.Build());
        host.Step();
        return host;
    }

    static CanonSciptableObject Catalogue => CanonSciptableObject.instance!;
    static Transform Cannon => PlayerController.instance!.transform;

    /// <summary>
    /// Counts the active ones among the given children of the cannon. The tests rely on their
    /// order: 0 to 2 are wheels, 3 is the gun, 4 the slab and 6 to 9 the arms, so reordering the
    /// children breaks these checks.
    /// </summary>
    static int Shown(params int[] children) => children.Count(i => Cannon.GetChild(i).gameObject.activeSelf);

    static string? SpriteOf(int child) => Cannon.GetChild(child).gameObject.GetComponent<SpriteRenderer>()!.sprite;

    /// <summary>
    /// Each row gives the cannon's index, its visible wheels and its visible arms. Cannon 5 alone
    /// has the third wheel, and cannons 1, 2, 8 and 9 have all four arms.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 4)]
    [InlineData(2, 2, 4)]
    [InlineData(3, 2, 0)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 3, 0)]
    [InlineData(6, 2, 0)]
    [InlineData(7, 2, 0)]
    [InlineData(8, 2, 4)]
    [InlineData(9, 2, 4)]
    public void The_stored_cannon_is_dressed_from_its_record_with_its_wheels_and_arms(int index, int wheels, int arms)
    {
        using var host = Arena(("currentCanonIndex", index));
        var record = Catalogue.canons[index];

        Assert.Equal(index, Catalogue.idxCurrCanon);
        Assert.Equal(wheels, Shown(0, 1, 2));
        Assert.Equal(arms, Shown(6, 7, 8, 9));
        // Having arms and counting as a robot must agree for every index.
        Assert.Equal(arms > 0, Catalogue.IsRobot(index));
        Assert.Equal(Sprites.CannonGun(index), SpriteOf(3));
        Assert.Equal(Sprites.CannonSlab(index), SpriteOf(4));
        Assert.Equal(Sprites.CannonWheel(index), SpriteOf(0));
        if (arms > 0) Assert.Equal(Sprites.CannonHand(index), SpriteOf(7));
        Assert.Equal(record.player_yPosition, Cannon.position.Y, 4);
        Assert.Equal(record.gun_yPosition, Cannon.GetChild(3).localPosition.Y, 4);
        // The paint pot of the colour cannon is drawn over its barrel; every other slab behind the wheels.
        Assert.Equal(SortingOrders.Cannon + (index == 3 ? 5 : 3), Cannon.GetChild(4).gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
    }

    [Fact]
    public void Every_cannon_has_a_name_a_price_of_its_own_design_and_the_first_is_free()
    {
        using var host = Arena();
        var names = Enumerable.Range(0, 10).Select(Catalogue.CanonName).ToList();
        Assert.Equal(10, names.Distinct().Count());
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(0, Catalogue.CanonPrice(0));
        // Sold for gold: 3, 5, 6 and 9; the others come from videos, gifts and trials.
        foreach (var i in new[] { 3, 5, 6, 9 }) Assert.True(Catalogue.CanonPrice(i) > 0, $"cannon {i} has no gold price");
        foreach (var i in new[] { 1, 2, 4, 7, 8 }) Assert.Equal(0, Catalogue.CanonPrice(i));
    }

    [Fact]
    public void A_name_comes_from_the_language_table_when_it_has_one_else_from_the_record()
    {
        using var host = Arena();
        var table = MutilLanguage.Instance;
        // Adds an entry for the key of cannon 1 alone, so cannons 2 and 9 show the fallback to the
        // name in the record.
        table.listString["laser_cutter"] = new ItemString { listValue = { [MutilLanguage.DefaultLanguage] = "Découpeur" } };

        Assert.Equal("Découpeur", Catalogue.CanonName(1));
        Assert.Equal(Catalogue.canons[2].canonName, Catalogue.CanonName(2));
        Assert.Equal(Catalogue.canons[9].canonName, Catalogue.CanonName(9));
    }

    [Fact]
    public void The_first_cannon_is_owned_without_a_stored_purchase_and_a_purchase_is_kept()
    {
        using var host = Arena();
        // With the key gone, the answer 1 for cannon 0 can come only from the rule that the first
        // cannon is owned. Cannon 6 has no such rule and reads 0.
        host.Store.DeleteKey("mem_purchase_cn_0");
        Assert.Equal(1, CanonSciptableObject.getstatusBuyCn(0));
        Assert.Equal(0, CanonSciptableObject.getstatusBuyCn(6));
        Assert.False(Catalogue.IsPurchased(6));

        // A purchase has to change both the catalogue's own answer and the stored key, or it would
        // be lost at the next start.
        Catalogue.buySucCannon(6);

        Assert.True(Catalogue.IsPurchased(6));
        Assert.Equal(1, host.Store.GetInt("mem_purchase_cn_6", 0));
    }

    [Fact]
    public void Ownership_is_read_from_the_store_when_the_catalogue_starts()
    {
        using var host = Arena(("mem_purchase_cn_5", 1));
        Assert.True(Catalogue.IsPurchased(0));
        Assert.True(Catalogue.IsPurchased(5));
        Assert.False(Catalogue.IsPurchased(9));
    }

    [Fact]
    public void Selecting_stores_the_cannon_and_online_dressing_stores_nothing()
    {
        using var host = Arena(("currentCanonIndex", 2));
        Catalogue.SetCanonProfile(5);
        Assert.Equal(5, host.Store.GetInt("currentCanonIndex", -1));
        Assert.Equal(3, Shown(0, 1, 2));

        // Online dressing changes the sprites only. The cannon then looks like number 0 with two
        // wheels, while the current index and the store both stay at 5.
        Catalogue.SetCanonProfileOnlineMode(0);

        Assert.Equal(5, Catalogue.idxCurrCanon);
        Assert.Equal(5, host.Store.GetInt("currentCanonIndex", -1));
        Assert.Equal(Sprites.CannonGun(0), SpriteOf(3));
        Assert.Equal(2, Shown(0, 1, 2));
    }

    /// <summary>
    /// Valid indexes run from 0 to 9, so 10 is the first one too high. The bad value isn't just
    /// ignored: the store is corrected to 0 as well.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_out_of_range_stored_cannon_reads_as_the_first(int stored)
    {
        using var host = Arena(("currentCanonIndex", stored));
        Assert.Equal(0, Catalogue.idxCurrCanon);
        Assert.Equal(0, host.Store.GetInt("currentCanonIndex", -1));
        Assert.Equal(Sprites.CannonGun(0), SpriteOf(3));
    }

    [Theory]
    [InlineData(6, "negative price")]
    [InlineData(6, "unknown picture")]
    [InlineData(6, "index")]
    // The first record, which every other falls back to: the shipped one takes its place.
    [InlineData(0, "unknown picture")]
    [InlineData(0, "negative price")]
    public void An_invalid_record_is_logged_by_name_and_the_first_cannon_stands_in(int cannon, string fault)
    {
        using var host = Arena();
        var record = Catalogue.canons[cannon];
        // The fault is put into the live record, so it is found when that cannon is selected and
        // not while loading. In the index case the record at position 6 claims to be number 4.
        switch (fault)
        {
            case "negative price": record.price = -5; break;
            case "unknown picture": record.gun = "no_such_picture"; break;
            default: record.index = 4; break;
        }

        Catalogue.SetCanonProfile(cannon);

        Assert.Equal(0, Catalogue.idxCurrCanon);
        Assert.Equal(Sprites.CannonGun(0), SpriteOf(3));
        // When record 0 itself is broken, a price of 0 rather than -5 shows that the shipped
        // record has replaced it.
        Assert.Equal(0, Catalogue.CanonPrice(0));
        Assert.True(Catalogue.IsPurchased(0), "the first cannon stays owned");
        // The variable still refers to the damaged record, so its name can be looked for in the
        // log even after a replacement.
        Assert.Contains(host.Log.Lines, l => l.Contains($"\"{record.canonName}\"") && l.Contains(fault));
    }

    [Fact]
    public void A_trial_use_is_spent_per_game_and_the_cannon_is_taken_back_when_none_are_left()
    {
        using var host = Arena(("mem_count_trial_laser", 1), ("currentCanonIndex", 1));
        var trials = CanonTrialController.instance!;
        Assert.Equal(1, Catalogue.idxCurrCanon);

        // The count goes 1, then 0, and the cannon is kept for the game that spent the last use.
        // SetToDefault leaves it alone while a use remains; the next call, after CheckTrial has
        // brought the count to 0, returns to cannon 0 and stores that choice.
        trials.SetToDefault();
        Assert.Equal(1, Catalogue.idxCurrCanon);
        trials.CheckTrial();
        Assert.Equal(0, host.Store.GetInt("mem_count_trial_laser", -1));
        Assert.Equal(1, Catalogue.idxCurrCanon);

        trials.SetToDefault();
        Assert.Equal(0, Catalogue.idxCurrCanon);
        Assert.Equal(0, host.Store.GetInt("currentCanonIndex", -1));
        Assert.Equal(Sprites.CannonGun(0), SpriteOf(3));
    }

    /// <summary>
    /// Cannons 2, 7 and 8 have keys with a word in them, whereas cannon 5 uses its index. A changed
    /// key would lose the uses players have saved.
    /// </summary>
    [Theory]
    [InlineData(2, "mem_count_trial_missle")]
    [InlineData(7, "mem_count_trial_firework")]
    [InlineData(8, "mem_count_trial_electric")]
    [InlineData(5, "mem_count_trial_cn5")]
    public void Each_cannon_spends_the_trial_uses_of_its_own_key(int index, string key)
    {
        using var host = Arena((key, 3), ("currentCanonIndex", index));
        CanonTrialController.instance!.CheckTrial();
        Assert.Equal(2, host.Store.GetInt(key, -1));
    }

    [Fact]
    public void An_owned_cannon_keeps_its_trial_uses_and_the_cannon()
    {
        // Ownership comes before trials: CheckTrial takes nothing from an owned cannon.
        using var host = Arena(("mem_count_trial_electric", 2), ("mem_purchase_cn_8", 1), ("currentCanonIndex", 8));
        CanonTrialController.instance!.CheckTrial();
        Assert.Equal(2, host.Store.GetInt("mem_count_trial_electric", -1));

        // Zero uses would make SetToDefault take back a cannon that isn't owned; the purchase
        // keeps this one.
        host.Store.SetInt("mem_count_trial_electric", 0);
        CanonTrialController.instance!.SetToDefault();
        Assert.Equal(8, Catalogue.idxCurrCanon);
    }

    [Fact]
    public void A_cannon_chosen_for_the_run_is_worn_without_touching_the_save_or_its_trials()
    {
        var host = new HeadlessHost(GameWorld.Game);
        using (host)
        {
            host.Store.SetInt("currentCanonIndex", 3);
            // Set before the build so that the scene starts with cannon 7 instead of the stored 3.
            CanonSciptableObject.cannonForRun = 7;
            host.Build("1", () => ArenaScene.Build());
            host.Step();
            // Both trial steps are run because either might otherwise swap the cannon or write to
            // the store; the saved choice must still be 3 afterwards.
            CanonTrialController.instance!.SetToDefault();
            CanonTrialController.instance!.CheckTrial();

            Assert.Equal(7, Catalogue.idxCurrCanon);
            Assert.Equal(Sprites.CannonGun(7), SpriteOf(3));
            Assert.Equal(3, host.Store.GetInt("currentCanonIndex", -1));
        }
    }
}

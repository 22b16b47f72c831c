/*
 * Checks what the game writes to its saved store at start-up and how the helpers and keys on top
 * of it change and read values. The start-up tests go through StartApp, which builds the arena
 * scene over a database file and steps one frame, so a second call on the same path acts as a
 * restart. The helper tests need no scene: they create a bare host, change values through
 * PlayerprefController or StoreKeys, and read the result back from the host's store by its raw key
 * name.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Tests.Progression;

public sealed class PlayerDataStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own file name
    /// and no values leak from one to the next.
    /// </summary>
    readonly string _storePath = Path.Combine(Path.GetTempPath(), "orbfall-store-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        // SQLite can leave a write-ahead log and a shared-memory file beside the database, so
        // those two are removed along with it.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(_storePath + suffix)) File.Delete(_storePath + suffix);
    }

    HeadlessHost StartApp()
    {
        var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { StorePath = _storePath });
        host.Build("1", () => ArenaScene.Build());
        host.Step();
        return host;
    }

    [Fact]
    public void A_first_start_writes_the_start_up_values_and_grants_one_of_each_item()
    {
        using var host = StartApp();
        var s = host.Store;
        // The fallback of -1 tells a stored 0 from a missing key: with a fallback of 0 this check
        // would pass even if nothing had been written.
        Assert.Equal(0, s.GetInt("coin", -1));
        Assert.Equal(0, s.GetInt("high_score", -1));
        Assert.Equal(1f, s.GetFloat("damage", -1f));
        Assert.Equal(5, s.GetInt("bullet per second", -1));
        Assert.Equal(20, s.GetInt("bps money", -1));
        Assert.Equal(20, s.GetInt("damage money", -1));
        Assert.Equal(0, s.GetInt("rated", -1));
        Assert.Equal(0, s.GetInt("currentCanonIndex", -1));
        Assert.Equal(1, s.GetInt("currentLevel", -1));
        Assert.Equal(1, s.GetInt("sound", -1));
        Assert.Equal(0, s.GetInt("music", -1));
        Assert.True(s.HasKey("gear"));
        Assert.Equal(0, s.GetInt("gear", -1)); // only a build named "Zublo New" starts with gems
        Assert.Equal(1, s.GetInt("mem_purchase_cn_0"));
        Assert.Equal(1, s.GetInt("is_free_item"));
        Assert.Equal([1, 1, 1, 1], new[] { s.GetInt("bomb"), s.GetInt("pow"), s.GetInt("shield"), s.GetInt("magnet") });
    }

    [Fact]
    public void A_second_start_keeps_every_value_but_owns_the_first_cannon_again_and_grants_nothing()
    {
        // The block disposes the first host before the second opens the same file, so the second
        // reads what was kept on disk.
        using (var first = StartApp())
        {
            first.Store.SetInt("coin", 345);
            first.Store.SetFloat("damage", 2.5f);
            first.Store.SetInt("bullet per second", 17);
            first.Store.SetInt("gear", 12);
            // The cannon is set to not owned and two items are used up, so the second start can
            // show the difference: the cannon comes back as 1, the items stay at 0, and the
            // untouched pow keeps its 1.
            first.Store.SetInt("mem_purchase_cn_0", 0);
            first.Store.SetInt("bomb", 0);
            first.Store.SetInt("magnet", 0);
        }
        using var second = StartApp();
        var s = second.Store;
        Assert.Equal(345, s.GetInt("coin"));
        Assert.Equal(2.5f, s.GetFloat("damage"));
        Assert.Equal(17, s.GetInt("bullet per second"));
        Assert.Equal(12, s.GetInt("gear"));
        Assert.Equal(1, s.GetInt("mem_purchase_cn_0"));
        Assert.Equal(0, s.GetInt("bomb"));
        Assert.Equal(1, s.GetInt("pow"));
        Assert.Equal(0, s.GetInt("magnet"));
    }

    [Theory]
    [InlineData(30, -50, 30)]
    [InlineData(30, -30, 0)]
    [InlineData(30, 5, 35)]
    [InlineData(null, 7, 7)]
    public void AddIntValue_stores_the_sum_only_when_it_is_not_negative(int? stored, int added, int expected)
    {
        using var host = new HeadlessHost(GameWorld.Game);
        // A null case leaves the key missing, and the sum then starts from 0: 0 + 7 = 7. With 30
        // stored, -50 would give -20, so 30 stays, while -30 gives exactly 0, which is stored.
        if (stored is int v) host.Store.SetInt("coin", v);
        PlayerprefController.AddIntValue(StoreKeys.Coin, added);
        Assert.Equal(expected, host.Store.GetInt("coin", -1));
    }

    [Fact]
    public void AddIntValue_on_a_missing_key_with_a_negative_value_leaves_it_missing()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        PlayerprefController.AddIntValue(StoreKeys.Bomb, -1);
        // The sum 0 - 1 is negative and is not stored, and the refusal must not create the key
        // with a 0 either.
        Assert.False(host.Store.HasKey("bomb"));
    }

    [Fact]
    public void AddFloatValue_starts_from_zero_and_has_no_bound()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        PlayerprefController.AddFloatValue(StoreKeys.Damage, 0.5f);
        Assert.Equal(0.5f, host.Store.GetFloat("damage"));
        PlayerprefController.AddFloatValue(StoreKeys.Damage, -2f);
        Assert.Equal(-1.5f, host.Store.GetFloat("damage"));
    }

    [Fact]
    public void A_setting_without_its_own_value_reads_its_remote_default()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        Assert.Equal(0, StoreKeys.Vibration.Get());
        host.Store.SetInt("default_vibrate", 1);
        Assert.Equal(1, StoreKeys.Vibration.Get());
        // A stored 0 still wins over the remote default of 1: what counts is whether the setting
        // has its own value, not whether that value is nonzero.
        host.Store.SetInt("vibration", 0);
        Assert.Equal(0, StoreKeys.Vibration.Get());
    }
}

/*
 * Checks how a remote configuration is read into the store and the live components, and what stays
 * in force when it is missing, damaged or out of range. RemoteConfigFixture prepares the store,
 * serves the text, builds the services and the arena and steps the world, so a test starts with
 * the configuration already read. Stored turns the changed values into one line of text, which
 * lets a test compare many settings at once. Tests of the country and the installation day build
 * their own hosts because they change the device or the clock before the start. The last test
 * feeds mutated texts straight to parserConfig.
 */
using System.Text;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Tests.Services;

/// <summary>The services and the arena with a configuration served by the remote configuration port.</summary>
sealed class RemoteConfigFixture : IDisposable
{
    public readonly HeadlessHost host = new(GameWorld.Game);

    /// <summary>
    /// The order matters: stored values and the served text must be in place before Build, because
    /// the services read the store and start the fetch as they come up. A null text serves nothing
    /// and makes the fetch fail, while an empty string is served and then refused as a
    /// configuration.
    /// </summary>
    public RemoteConfigFixture(string? served = null, Action<IPersistentStore>? before = null)
    {
        before?.Invoke(host.Store);
        if (served != null)
            host.RemoteConfig.Serve(new Dictionary<string, string> { [FIRhelper.ConfigKey] = served }, DateTimeOffset.UnixEpoch);
        host.Build("1", () =>
        {
            ServicesContent.Build();
            GameScene.Build();
        });
        // A few steps let the fetch finish and its text be read before the test looks at the
        // results.
        host.Step(5);
    }

    public IPersistentStore store => host.Store;
    /// <summary>
    /// This is the static instance, while store and lines belong to the one fixture, so a test
    /// should keep a single fixture alive at a time.
    /// </summary>
    public static FIRhelper remote => FIRhelper.Instance!;
    public IReadOnlyList<string> lines => host.Log.Lines;

    public void Dispose() => host.Dispose();
}

public sealed class RemoteConfigTests
{
    /// <summary>Every key, with values unlike the built-in defaults.</summary>
    const string Full = """
        {
          "ver": 105, "ver_play": 1,
          "numover_show_full": 3, "deltal_show_full": 90,
          "deltal_show_gift": 30, "total_times_show_gift": 12,
          "default_vibrate": 1, "is_post_data": 1,
          "per_add_money": 50, "per_drop_coin": "40",
          "k_x_money_end": 3, "k_x_money_off_gift": 4,
          "k4maxlose1": 0, "k4maxlose2": 7, "is_drop_item_play": 1, "is_use_item_play": 1,
          "is_use_xcoin_play": 0, "use_new_caculator_ball": 1, "use_rate_get_coin": 1,
          "is_Show_Start": 1,
          "special_day": { "type_day": 2 },
          "linkog": "Orb Run,https://example.org/run,https://example.org/run.png;;bad entry;Orb Jump,https://example.org/jump,https://example.org/jump.png"
        }
        """;

    /// <summary>The stored values a configuration changes, as the store holds them.</summary>
    static string Stored(IPersistentStore s) => string.Join(" ",
        $"ver={s.GetInt("mem_verapp", 100)} verplay={s.GetInt("mem_ver_play")}",
        $"full={s.GetInt("mem_media_numOverShowFull")}/{s.GetInt("mem_media_deltalshowfull", 1000)}",
        $"gift={s.GetInt("mem_media_deltalshowGift", 1000)}/{s.GetInt("mem_media_totalShowGift", 30)}",
        $"vibrate={s.GetInt("default_vibrate")} post={s.GetInt("mem_post_data")}",
        $"money={s.GetInt("per_add_money", 75)}/{s.GetInt("per_drop_coin", 65)}/{s.GetInt("k_x_money_end", 2)}/{s.GetInt("k_x_money_off_gift", 2)}",
        $"lose={s.GetInt("k4maxlose1", 5)}/{s.GetInt("k4maxlose2", 5)}",
        $"items={s.GetInt("isDropItemPlay")}{s.GetInt("isUseItemPlay")}{s.GetInt("isUsexCoinPlay", 1)}{s.GetInt("useNewCaculatorBall")}{s.GetInt("useRateRetCoin")}",
        $"start={s.GetInt("isShowStart")} special={s.GetInt("mem_special_bg", -1)} games={s.GetString("mem_list_other_game").Length}");

    [Fact]
    public void A_fetched_configuration_sets_every_key_in_the_store_and_the_live_components()
    {
        using var f = new RemoteConfigFixture(Full);
        var r = RemoteConfigFixture.remote;

        // The intervals come in seconds and are stored in milliseconds, so 90 becomes 90000. The
        // text "40" is taken as a number, and k4maxlose1 stays 5 because 0 is below its range. The
        // 133 is the length of the whole games text: the store keeps it as served, with its empty
        // and bad entries.
        Assert.Equal("ver=105 verplay=1 full=3/90000 gift=30000/12 vibrate=1 post=1 money=50/40/3/4 lose=5/7 items=11011 start=1 special=2 games=133", Stored(f.store));
        Assert.Equal((105, 1, 1, 5, 7, 1, 1, 0, 1, 1, 1), (r.verapp, r.verplay, r.isPostData, r.k4maxlose1, r.k4maxlose2, r.isDropItemPlay, r.isUseItemPlay,
            r.isUsexCoinPlay, r.useNewCaculatorBall, r.useRateRetCoin, r.isShowStart));
        var ads = MediationAdsHelper.Instance!;
        Assert.Equal((3, 90000, 30000, 12), (ads.numOverShowFull, ads.deltalshowfull, ads.deltalshowGift, ads.totalShowGift));
        // The money share is stored as a percentage and used as a fraction, so 50 becomes 0.5.
        Assert.Equal((0.5f, 40, 3, 4), (MainMenuUI.kAddMoney, MainMenuUI.kDropCoin, MainMenuUI.kXmoneyEndgame, MainMenuUI.kXmoneyOffline));
        Assert.Equal(2, Background.instance!.statusSpacial);
        // Four entries stand between the semicolons, but the empty one and the one without
        // addresses are dropped from the live list.
        Assert.Equal(["Orb Run", "Orb Jump"], r.listOtherGame.Select(g => g.name));
        Assert.Equal("https://example.org/jump.png", r.listOtherGame[1].avatar);
        Assert.Equal(1, f.host.RemoteConfig.Fetches);
        var lines = f.lines.ToList();
        // The second parserConfig line is written only when the reading reaches its end, so it
        // tells a full reading from one that stopped early.
        Assert.True(lines.IndexOf("mysdk: Fetch completed successfully!") < lines.IndexOf("mysdk: parserConfig0")
            && lines.IndexOf("mysdk: parserConfig0") < lines.IndexOf("mysdk: parserConfig1"), "fetched, then read to its end");
        Assert.Contains("mysdk: parserConfig isPostData = 1", lines);
        Assert.Contains("mysdk: getconfig isShowStart=1", lines);
    }

    /// <summary>
    /// Missing keys have different effects. A required key ends the reading, while values read
    /// before it stay applied. Without k4maxlose1 the help block is passed over and the reading
    /// goes on, so start is still 1; with k4maxlose1 there but use_rate_get_coin gone, the reading
    /// ends inside the block and start stays 0. In both cases the block leaves items at 00100,
    /// since the coin switch is 1 by default.
    /// </summary>
    [Theory]
    // Without "default_vibrate" the reading stops after the rewarded-video keys: the later keys keep their stored values.
    [InlineData("default_vibrate", "ver=105 verplay=1 full=3/90000 gift=30000/12 vibrate=0 post=0 money=75/65/2/2 lose=5/5 items=00100 start=0 special=-1 games=0")]
    // The first key missing: nothing changes.
    [InlineData("ver", "ver=100 verplay=0 full=0/1000 gift=1000/30 vibrate=0 post=0 money=75/65/2/2 lose=5/5 items=00100 start=0 special=-1 games=0")]
    // One key of the help block missing: the block applies nothing and the reading stops before the start advert.
    [InlineData("use_rate_get_coin", "ver=105 verplay=1 full=3/90000 gift=30000/12 vibrate=1 post=1 money=50/40/3/4 lose=5/5 items=00100 start=0 special=-1 games=0")]
    // Optional keys missing: the rest still applies; without a play version the items stay off.
    [InlineData("ver_play", "ver=105 verplay=0 full=3/90000 gift=30000/12 vibrate=1 post=1 money=50/40/3/4 lose=5/7 items=11011 start=1 special=2 games=133")]
    [InlineData("k4maxlose1", "ver=105 verplay=1 full=3/90000 gift=30000/12 vibrate=1 post=1 money=50/40/3/4 lose=5/5 items=00100 start=1 special=2 games=133")]
    [InlineData("linkog", "ver=105 verplay=1 full=3/90000 gift=30000/12 vibrate=1 post=1 money=50/40/3/4 lose=5/7 items=11011 start=1 special=2 games=0")]
    public void Keys_are_read_in_order_and_a_missing_required_key_ends_the_reading(string missing, string stored)
    {
        // The text is decoded, cut and encoded again, so the keys that remain keep their good
        // values.
        var config = (Dictionary<string, object?>)MiniJson.Decode(Full)!;
        config.Remove(missing);
        using var f = new RemoteConfigFixture(MiniJson.Encode(config));

        Assert.Equal(stored, Stored(f.store));
        // The stored switch is what the configuration said; in force only with a play version.
        Assert.Equal(missing == "ver_play" ? 0 : f.store.GetInt("isUseItemPlay"), RemoteConfigFixture.remote.isUseItemPlay);
    }

    /// <summary>
    /// A bad value is passed over by itself, unlike a missing required key. The interval 99999999
    /// is refused because 1000 times as many milliseconds do not fit an int; full=3/1000 then shows
    /// the new count beside the old interval. A text that is no number, a fraction, a boolean and a
    /// switch of 2 are refused in the same way.
    /// </summary>
    [Theory]
    [InlineData("\"deltal_show_full\": -5", "full=3/1000", "deltal_show_full")]
    [InlineData("\"deltal_show_full\": 99999999", "full=3/1000", "deltal_show_full")]
    [InlineData("\"numover_show_full\": \"three\"", "full=0/90000", "numover_show_full")]
    [InlineData("\"per_add_money\": 150", "money=75/40/3/4", "per_add_money")]
    [InlineData("\"per_drop_coin\": 40.5", "money=50/65/3/4", "per_drop_coin")]
    [InlineData("\"k_x_money_end\": true", "money=50/40/2/4", "k_x_money_end")]
    [InlineData("\"default_vibrate\": 7", "vibrate=0", "default_vibrate")]
    [InlineData("\"is_use_item_play\": 2", "items=10011", "is_use_item_play")]
    [InlineData("\"special_day\": 2", "special=-1", "special_day")]
    [InlineData("\"special_day\": { \"type_day\": \"spring\" }", "special=-1", "type_day")]
    [InlineData("\"linkog\": 12", "games=0", "linkog")]
    public void A_value_of_the_wrong_kind_or_out_of_range_keeps_its_stored_value_and_the_rest_applies(string bad, string expected, string warned)
    {
        // The key is the text between the first two quotes of the bad pair.
        var key = bad[1..bad.IndexOf('"', 1)];
        // The pattern takes the old value as an object, a quoted text or a run up to the next
        // comma or line end. Dollar signs are doubled because they have a meaning of their own in
        // a replacement.
        var text = System.Text.RegularExpressions.Regex.Replace(Full, "\"" + key + "\": (\\{[^}]*\\}|\"[^\"]*\"|[^,\\n]+)", bad.Replace("$", "$$"));
        // Without this check a pattern that matched nothing would leave the good configuration in
        // place and test the wrong text.
        Assert.Contains(bad, text);
        using var f = new RemoteConfigFixture(text);

        var stored = Stored(f.store);
        Assert.Contains(expected, stored);
        // The start switch is read after the help block, so a 1 here and the closing log line show
        // that the reading went on past the bad value.
        Assert.Contains("start=1", stored);
        Assert.Contains("mysdk: parserConfig1", f.lines);
        // The filter on the quoted key leaves other warnings out of the count. For the spring case
        // the warning names the inner key type_day, not the object around it.
        Assert.Single(f.host.Log.LinesAt(LogLevel.Warning), l => l.Contains('"' + warned + '"'));
    }

    [Fact]
    public void A_huge_other_games_list_and_unknown_keys_are_logged_and_change_nothing()
    {
        // A list with too many games is refused as a whole and not cut to the limit, so the game
        // stored earlier is still the only one.
        var games = string.Concat(Enumerable.Range(0, 60).Select(i => $"Game {i},https://example.org/{i},https://example.org/{i}.png;"));
        // The slice ends just before the last quote of the text, so that quote closes the new
        // value as well. The unknown key is put in beside a known one to show that it costs a
        // warning and nothing else.
        var text = Full.Replace("\"is_Show_Start\": 1,", "\"is_Show_Start\": 1, \"surprise\": [1, 2],")
            .Replace(Full[Full.IndexOf("\"linkog\"")..Full.LastIndexOf('"')], "\"linkog\": \"" + games);
        using var f = new RemoteConfigFixture(text, s => s.SetString("mem_list_other_game", "Kept,https://example.org/k,https://example.org/k.png"));

        Assert.Equal(["Kept"], RemoteConfigFixture.remote.listOtherGame.Select(g => g.name));
        Assert.StartsWith("Kept,", f.store.GetString("mem_list_other_game"));
        Assert.Contains(f.host.Log.LinesAt(LogLevel.Warning), l => l.Contains("\"surprise\""));
        Assert.Contains(f.host.Log.LinesAt(LogLevel.Warning), l => l.Contains("\"linkog\" names 60 games"));
    }

    /// <summary>
    /// The cases are a text that is not JSON, JSON of the wrong kind, an object without keys and
    /// nothing at all. Each leaves the defaults and is logged in full after the error words.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{}")]
    [InlineData("")]
    public void A_text_that_is_no_configuration_object_changes_nothing(string text)
    {
        using var f = new RemoteConfigFixture(text);
        Assert.Equal("ver=100 verplay=0 full=0/1000 gift=1000/30 vibrate=0 post=0 money=75/65/2/2 lose=5/5 items=00100 start=0 special=-1 games=0", Stored(f.store));
        Assert.Contains("mysdk: parserConfig err " + text, f.lines);
    }

    [Fact]
    public void Offline_the_stored_values_stay_in_force_and_the_game_starts()
    {
        // Nothing is served, so the fetch fails and the values stored by an earlier run count. The
        // play version is stored as well, because the item switch would read 0 without it.
        using var f = new RemoteConfigFixture(before: s =>
        {
            s.SetInt("mem_ver_play", 1);
            s.SetInt("isUseItemPlay", 1);
            s.SetInt("per_add_money", 60);
        });
        var r = RemoteConfigFixture.remote;

        Assert.Contains("mysdk: Fetch failed for unknown reason", f.lines);
        Assert.Equal((1, 1), (r.verplay, r.isUseItemPlay));
        Assert.Equal(0.6f, MainMenuUI.kAddMoney);
        Assert.Equal(1, r.statusInitFir);
    }

    /// <summary>
    /// The first row stores the item switch as 1 with play version 0, and the live switch must read
    /// 0. The last row has the version but the switch off. The other values are taken from the
    /// store as they are, so a stored k4maxlose2 of 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0)]
    [InlineData(1, 1, 1, 1, 7)]
    [InlineData(1, 0, 1, 1, 5)]
    public void Stored_switches_are_read_when_the_service_starts_and_no_play_version_turns_the_items_off(int verPlay, int useItems, int dropItems, int newBall, int lose2)
    {
        using var f = new RemoteConfigFixture(before: s =>
        {
            s.SetInt("mem_ver_play", verPlay);
            s.SetInt("isUseItemPlay", useItems);
            s.SetInt("isDropItemPlay", dropItems);
            s.SetInt("useNewCaculatorBall", newBall);
            s.SetInt("k4maxlose2", lose2);
        });
        var r = RemoteConfigFixture.remote;
        Assert.Equal((verPlay, verPlay == 1 ? useItems : 0, dropItems, newBall, lose2), (r.verplay, r.isUseItemPlay, r.isDropItemPlay, r.useNewCaculatorBall, r.k4maxlose2));
    }

    /// <summary>
    /// Both an empty store and the word "default" count as unknown and make the service ask the
    /// device, whose code is kept in lower case: DE becomes de. A known country wins over the
    /// device and keeps its case, so VN stays VN.
    /// </summary>
    [Theory]
    [InlineData("", "", "default")]
    [InlineData("", "FR", "fr")]
    [InlineData("default", "DE", "de")]
    [InlineData("VN", "DE", "VN")]
    public void The_country_is_asked_while_none_is_known_and_kept_once_found(string stored, string system, string country)
    {
        var host = new HeadlessHost(GameWorld.Game);
        try
        {
            // The country has to be set on the device before Build, and the fixture's hook hands
            // out only the store, so this test makes its own host.
            host.Device.CountryCode = system;
            if (stored.Length > 0) host.Store.SetString("mem_countryId", stored);
            host.Build("1", ServicesContent.Build);
            Assert.Equal(country, FIRhelper.Instance!.countryId);
            Assert.Equal(country, host.Store.GetString("mem_countryId"));
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void The_installation_day_is_1_on_the_first_start_and_2_a_start_36_hours_later()
    {
        var first = new HeadlessHost(GameWorld.Game);
        string stored;
        try
        {
            first.Build("1", ServicesContent.Build);
            Assert.Equal(1, FIRhelper.Instance!.day_play_game);
            // The first start stamps its own clock time in milliseconds, and later starts count
            // their day from that stamp.
            stored = first.Store.GetString("first_run_for_count_day");
            Assert.Equal(first.Clock.UtcMilliseconds.ToString(), stored);
        }
        finally
        {
            first.Dispose();
        }
        // The second host has its own store and a clock 36 hours on, so the stamp is copied over
        // by hand. One and a half days after the first start is day 2.
        var later = new HeadlessHost(GameWorld.Game, new HeadlessOptions { Start = new HeadlessOptions().Start.AddHours(36) });
        try
        {
            later.Store.SetString("first_run_for_count_day", stored);
            later.Build("1", ServicesContent.Build);
            Assert.Equal(2, FIRhelper.Instance!.day_play_game);
        }
        finally
        {
            later.Dispose();
        }
    }

    /// <summary>
    /// The rows of 21 and 19 minutes lie on either side of the 20-minute wait, and the third has
    /// waited long enough but has posting switched off.
    /// </summary>
    [Theory]
    [InlineData(1, 21, true)]
    [InlineData(1, 19, false)]
    [InlineData(0, 21, false)]
    public void The_user_data_post_sends_the_counters_and_play_record_when_switched_on_and_20_minutes_passed(int postData, int minutesSince, bool posts)
    {
        // The default start time is also the time at which the fixture's host begins, so the
        // stored stamp lies exactly the given minutes in the past.
        var start = new HeadlessOptions().Start;
        using var f = new RemoteConfigFixture(before: s =>
        {
            s.SetInt("mem_post_data", postData);
            s.SetString("mem_time_post_data", start.AddMinutes(-minutesSince).ToUnixTimeMilliseconds().ToString());
            s.SetString("mem_data_play_4_log", "4,3,60,1");
            s.SetInt("mem_count_play", 9);
        });
        // The post is not made during the start itself, so the world runs on for 11 seconds to
        // give it its chance, also in the rows that expect none.
        f.host.StepSeconds(11f);

        var posted = f.host.Analytics.Entries.Where(e => e.kind == "user_data").ToList();
        Assert.Equal(posts ? 1 : 0, posted.Count);
        Assert.Equal(posts ? 1 : 0, f.lines.Count(l => l == "mysdk: postDataUser 0"));
        if (!posts) return;
        var record = (Dictionary<string, object?>)MiniJson.Decode(posted[0].value!)!;
        // Decoded whole numbers are compared as long, hence 9L for the play count.
        Assert.Equal(("4,3,60,1", 9L), ((string)record["levels"]!, (long)record["plays"]!));
        // The time of this post is kept, so the next waits another 20 minutes.
        Assert.InRange(long.Parse(f.store.GetString("mem_time_post_data")), start.ToUnixTimeMilliseconds(), f.host.Clock.UtcMilliseconds);
    }

    [Fact]
    public void A_messaging_token_is_kept_and_messages_are_only_logged()
    {
        using var f = new RemoteConfigFixture(before: s => s.SetString("get_gcm_id", "old-token"));
        Assert.True(f.host.Messaging.registered, "messaging is attached once the services are up");
        Assert.Equal("old-token", RemoteConfigFixture.remote.gcm_id);

        // An empty token must not wipe the one already stored.
        f.host.Messaging.SendToken("");
        f.host.Step(3);
        Assert.Equal("old-token", f.store.GetString("get_gcm_id"));

        f.host.Messaging.SendToken("pl_0123456789abcdef");
        f.host.Messaging.SendMessage("backend", new Dictionary<string, string> { ["kind"] = "news" });
        f.host.Step(3);
        // The live field and the store have to change together, or the next start would bring back
        // the old token.
        Assert.Equal(("pl_0123456789abcdef", "pl_0123456789abcdef"), (RemoteConfigFixture.remote.gcm_id, f.store.GetString("get_gcm_id")));
        var lines = f.lines.ToList();
        // The log lines of the message are found by their heading and then compared in order, so a
        // line put between them fails the test.
        var at = lines.IndexOf("mysdk: Receied a new message");
        Assert.Equal(["mysdk: from: backend", "mysdk: data:", "  kind: news"], lines.Skip(at + 1).Take(3));
    }

    /// <summary>Texts made from the full configuration: values swapped for odd ones, keys dropped, bytes cut, flipped and repeated.</summary>
    static IEnumerable<string> FuzzTexts(int count, int seed)
    {
        // The seed makes the sequence repeatable; the texts are made one at a time as the caller
        // asks for them.
        var random = new Random(seed);
        // The values probe kinds and edges: one past the largest int, the smallest int, a number
        // far too large, a fraction, 101 for the percentages, numbers written as text, and very
        // long texts. The day type of 1000 is above the 99 allowed in the check below.
        object?[] odd = [null, true, -1, -2147483648L, 2147483648L, 1e300, -0.5, 0, 101, "", "12", "-7", "x", new List<object?> { 1 },
            new Dictionary<string, object?> { ["type_day"] = 1000 }, new string(';', 200), new string('a', 40000)];
        var keys = ((Dictionary<string, object?>)MiniJson.Decode(Full)!).Keys.ToArray();
        for (var i = 0; i < count; i++)
        {
            // A fresh copy is decoded for each text, because the changes below alter the
            // dictionary in place.
            var config = (Dictionary<string, object?>)MiniJson.Decode(Full)!;
            for (var n = random.Next(1, 5); n > 0; n--)
            {
                var key = keys[random.Next(keys.Length)];
                switch (random.Next(3))
                {
                    case 0: config[key] = odd[random.Next(odd.Length)]; break;
                    case 1: config.Remove(key); break;
                    // Here an odd value goes under a key that is not in the full configuration, so
                    // unknown keys are mixed in too.
                    default: config["k" + random.Next(100)] = odd[random.Next(odd.Length)]; break;
                }
            }
            var text = MiniJson.Encode(config);
            // About a third of the texts are damaged after encoding as well, so many of them are
            // no longer valid JSON; the others test values in well-formed texts.
            if (random.Next(3) == 0)
            {
                var bytes = new StringBuilder(text);
                for (var n = random.Next(1, 4); n > 0 && bytes.Length > 0; n--)
                {
                    var at = random.Next(bytes.Length);
                    switch (random.Next(3))
                    {
                        // The length is cut to what is left after the position, since removing
                        // past the end would throw. The copy in the default case is limited in the
                        // same way.
                        case 0: bytes.Remove(at, Math.Min(random.Next(1, 8), bytes.Length - at)); break;
                        case 1: bytes[at] = "{}[]\",:-.0e\\"[random.Next(12)]; break;
                        default: bytes.Insert(at, bytes.ToString(at, Math.Min(random.Next(1, 16), bytes.Length - at))); break;
                    }
                }
                text = bytes.ToString();
            }
            yield return text;
        }
    }

    [Fact]
    public void Thousands_of_mutated_configurations_never_throw_and_never_leave_a_stored_value_out_of_range()
    {
        // One fixture takes the 4000 texts in turn, so each meets the values left by those before
        // it. The check after each text ties a bad value to the text that caused it.
        using var f = new RemoteConfigFixture();
        var s = f.store;
        var r = RemoteConfigFixture.remote;
        foreach (var text in FuzzTexts(4000, seed: 17))
        {
            r.parserConfig(text);
            // Problems are collected first and reported together, so that a failure shows the
            // damaged text and the values out of range in one message.
            var problems = new List<string>();
            void InRange(string key, int value, int min, int max)
            {
                if (value < min || value > max) problems.Add($"{key}={value}");
            }
            // The upper bound is the whole int range, so what this guards against is a negative
            // interval, such as seconds that overflowed when turned into milliseconds.
            InRange("mem_media_deltalshowfull", s.GetInt("mem_media_deltalshowfull", 1000), 0, int.MaxValue);
            InRange("mem_media_numOverShowFull", s.GetInt("mem_media_numOverShowFull"), 0, 100000);
            InRange("mem_media_deltalshowGift", s.GetInt("mem_media_deltalshowGift", 1000), 0, int.MaxValue);
            InRange("mem_media_totalShowGift", s.GetInt("mem_media_totalShowGift", 30), 0, 100000);
            InRange("default_vibrate", s.GetInt("default_vibrate"), 0, 1);
            InRange("per_add_money", s.GetInt("per_add_money", 75), 0, 100);
            InRange("per_drop_coin", s.GetInt("per_drop_coin", 65), 0, 100);
            InRange("k_x_money_end", s.GetInt("k_x_money_end", 2), 1, 100);
            InRange("k_x_money_off_gift", s.GetInt("k_x_money_off_gift", 2), 1, 100);
            // These two are read from the live service, which starts from the defaults of 5, and
            // must never be 0.
            InRange("k4maxlose1", r.k4maxlose1, 1, 1000);
            InRange("k4maxlose2", r.k4maxlose2, 1, 1000);
            foreach (var sw in new[] { "isDropItemPlay", "isUseItemPlay", "isUsexCoinPlay", "useNewCaculatorBall", "useRateRetCoin", "isShowStart", "mem_post_data" })
                InRange(sw, s.GetInt(sw), 0, 1);
            // The -1 is the default for no special background, so it counts as valid beside the 0
            // to 99 a configuration may set.
            InRange("mem_special_bg", s.GetInt("mem_special_bg", -1), -1, 99);
            InRange("other games", r.listOtherGame.Count, 0, OtherGameModel.MaxEntries);
            // This rule joins two values: the store may hold the item switch as 1, but the live
            // one must be 0 while there is no play version, whichever of the two changed last.
            if (r.verplay == 0 && r.isUseItemPlay != 0) problems.Add("items on without a play version");
            Assert.True(problems.Count == 0, $"after {text}: {string.Join(", ", problems)}");
        }
        // The help rule still answers with what the configuration left.
        Assert.InRange(r.getMaxLose4Level(40), 1, 2000);
    }
}

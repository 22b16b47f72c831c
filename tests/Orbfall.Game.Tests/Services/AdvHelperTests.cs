/*
 * Checks how stored step lists decide which advert network shows next, how the rewarded allowance
 * is spent and refilled, and how unreadable lists are kept out. The constructor turns the direct
 * networks on and builds nothing, so a test can still change settings or the store before it calls
 * Start. Start builds the services and answers their pending loads; after that a test shows an
 * advert, closes it through Network and reads the outcome from the collected states, the load log
 * or the store. The tests of ReadSteps call a static method and need no Start.
 */
using System.Text;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Tests.Services;

/// <summary>The direct-network scheduler put in place of the mediation one by the advert account, over the scripted network.</summary>
public sealed class AdvHelperTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);
    readonly List<AD_State> _states = new();

    /// <summary>
    /// The switch has to be set before the services are built in Start; the test of the mediation
    /// scheduler turns it off again in that same gap.
    /// </summary>
    public AdvHelperTests() => _host.Ads.settings.useDirectNetworks = true;

    public void Dispose() => _host.Dispose();

    ScriptedAdNetwork Network => _host.Ads;
    static AdvHelper Direct => AdvHelper.Instance!;

    /// <summary>The services started with these stored step lists and no pacing in the way; every start-up load answered.</summary>
    void Start(string full = "0,1", string gift = "0,1", bool fill = true)
    {
        // The store is filled before Build so that the services find these lists and zero
        // intervals as they start. With fill false the loads are answered too, but nothing becomes
        // ready to show.
        StoreKeys.StepShowFull.Set(full);
        StoreKeys.StepShowGift.Set(gift);
        StoreKeys.DeltaShowFull.Set(0);
        StoreKeys.DeltaShowGift.Set(0);
        Network.settings.fill = fill;
        _host.Build("1", ServicesContent.Build);
        _host.StepSeconds(6f);
        Network.CompleteLoads();
    }

    void Record(AD_State s)
    {
        lock (_states) _states.Add(s);
    }

    string LastLoad => Network.loads[^1];

    /// <summary>
    /// The list starts with a 9 to prove that a good text replaces the old contents instead of
    /// adding to them. Only the form is checked here: 7 and -1 are accepted as numbers, and an
    /// empty text is a valid list of no steps.
    /// </summary>
    [Theory]
    [InlineData("0,1", new[] { 0, 1 })]
    [InlineData(",0,,1,", new[] { 0, 1 })]
    [InlineData(" 2 , 4 ", new[] { 2, 4 })]
    [InlineData("", new int[0])]
    [InlineData("7,-1", new[] { 7, -1 })]
    public void A_step_list_is_its_numbers_with_blank_entries_dropped(string text, int[] steps)
    {
        var list = new List<int> { 9 };
        Assert.True(AdvHelper.ReadSteps(text, list));
        Assert.Equal(steps, list);
    }

    /// <summary>
    /// One bad entry refuses the whole text, so "0,x" does not leave a 0 behind, and 99999999999 is
    /// refused because it does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("0,x")]
    [InlineData("0;1")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_step_list_that_is_not_numbers_is_refused_and_the_list_kept(string text)
    {
        var list = new List<int> { 9 };
        Assert.False(AdvHelper.ReadSteps(text, list));
        Assert.Equal([9], list);
        // One entry more than MostSteps is refused although each entry is a good number.
        Assert.False(AdvHelper.ReadSteps(string.Join(",", Enumerable.Repeat("1", AdvHelper.MostSteps + 1)), list));
        Assert.Contains(_host.Log.Lines, l => l.StartsWith("mysdk adv step list refused"));
    }

    [Fact]
    public void Interstitials_rotate_along_the_step_list_from_where_the_last_walk_stopped()
    {
        Start(full: "2,4,0");
        var shown = new List<string>();
        // Four shows over three steps make the walk wrap: step 2 is unity, 4 is vungle, 0 is
        // admob, then 2 comes again. The stored index therefore ends on 1, the step after the last
        // one used.
        for (var i = 0; i < 4; i++)
        {
            // The call goes through the mediation helper, which proves that it hands the request
            // on to the direct scheduler. The load must be completed at the end of each round, or
            // that network would have nothing ready when its turn returns.
            Assert.True(MediationAdsHelper.Instance!.showFull(true, Record), $"show {i}");
            Network.CloseShown(true);
            // The adapter that showed loads its next interstitial.
            shown.Add(LastLoad[(LastLoad.IndexOf('#') + 1)..]);
            Network.CompleteLoads();
        }
        Assert.Equal(["unity", "vungle", "admob", "unity"], shown);
        Assert.Equal(1, StoreKeys.IdxShowFull.Get());
        Assert.Equal([AD_State.AD_SHOW, AD_State.AD_CLOSE, AD_State.AD_SHOW, AD_State.AD_CLOSE], _states.Take(4));
    }

    [Fact]
    public void With_nothing_loaded_a_walk_visits_every_step_and_fails()
    {
        Start(fill: false);
        Assert.False(Direct.showFull(true));
        // After trying both steps the index is back at 0, where it began. The -2 below means that
        // nothing could be shown, unlike the -1 of a used-up allowance, and the callback is not
        // called.
        Assert.Equal(0, StoreKeys.IdxShowFull.Get());
        Assert.Equal(-2, Direct.showGift(Record));
        Assert.False(Direct.isGift4Show());
        Assert.Empty(_states);
    }

    [Fact]
    public void A_chartboost_step_always_fails_and_the_next_network_shows()
    {
        // Step 3 fails and the walk goes on to step 1 within the same call, so the caller still
        // gets true.
        Start(full: "3,1");
        Assert.True(Direct.showFull(false, Record));
        Network.CloseShown(true);
        Assert.EndsWith("#facebook", LastLoad);
    }

    [Theory]
    [InlineData(true, AD_State.AD_REWARD)]
    [InlineData(false, AD_State.AD_REWARD_FAIL)]
    public void A_rewarded_video_reports_as_the_mediation_one_does_and_uses_up_the_allowance(bool watched, AD_State result)
    {
        Start(gift: "5,2");
        var left = Direct.countShowGift;
        Assert.True(MediationAdsHelper.Instance!.isGift4Show());
        Assert.Equal(0, MediationAdsHelper.Instance!.showGift(Record));
        Network.CloseShown(watched);
        Assert.Equal([result, AD_State.AD_CLOSE], _states);
        Assert.Equal(left - 1, StoreKeys.CountShowGift.Get());
    }

    [Fact]
    public void The_allowance_refills_on_a_new_day_and_an_empty_allowance_answers_minus_1()
    {
        // A fresh store holds no earlier day, so the first start counts as a new day and the full
        // allowance is there before it is set to 0.
        Start();
        Assert.True(Direct.isNewDay);
        Assert.Equal(Direct.totalShowGift, Direct.countShowGift);
        Direct.countShowGift = 0;
        Assert.Equal(-1, Direct.showGift(Record));
    }

    [Fact]
    public void Without_the_switch_the_mediation_scheduler_serves_the_screens()
    {
        Network.settings.useDirectNetworks = false;
        Start();
        Assert.Null(AdvHelper.InUse);
        // Loads made for a direct network carry its name after a '#', so a log without that sign
        // shows that no direct adapter has loaded.
        Assert.DoesNotContain(Network.loads, l => l.Contains('#'));
        Assert.Contains(Network.settings.rewardedId, Network.loads);
    }

    /// <summary>Thousands of generated and mutated step texts from the configuration: none throws, and the stored list always reads back as the list in use.</summary>
    [Fact]
    public void Fuzzed_step_lists_never_throw_and_only_readable_lists_are_stored()
    {
        Start();
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var random = new Random(64);
        string[] seeds = ["0,1", "2,4,0", ",,3,", "5", "-1,2147483647"];
        const string alphabet = "0123456789,- ;x.\t";
        for (var i = 0; i < 10000; i++)
        {
            var seed = seeds[random.Next(seeds.Length)];
            // Every third text grows from nothing, the others from a seed that reads well or
            // nearly so. One to five edits follow, each a deletion about one time in three and
            // otherwise an insertion.
            var text = new StringBuilder(i % 3 == 0 ? "" : seed);
            var edits = random.Next(1, 6);
            for (var e = 0; e < edits; e++)
            {
                var at = text.Length == 0 ? 0 : random.Next(text.Length);
                if (random.Next(3) == 0 && text.Length > 0) text.Remove(at, 1);
                else text.Insert(at, alphabet[random.Next(alphabet.Length)]);
            }
            try
            {
                Direct.ongetFull(1, 0, text.ToString());
                Direct.ongetGift(0, 30, text.ToString());
            }
            catch (Exception ex)
            {
                throw new Xunit.Sdk.XunitException($"'{text}' threw {ex}");
            }
            var stored = new List<int>();
            // A refused text must leave the store and the live list unchanged together, so the two
            // are compared after each round. The same list object serves both reads because
            // ReadSteps replaces its contents.
            Assert.True(AdvHelper.ReadSteps(StoreKeys.StepShowFull.Get(), stored), StoreKeys.StepShowFull.Get());
            Assert.Equal(Direct.listStepShowFull, stored);
            Assert.True(AdvHelper.ReadSteps(StoreKeys.StepShowGift.Get(), stored));
            Assert.Equal(Direct.listStepShowGift, stored);
        }
    }
}

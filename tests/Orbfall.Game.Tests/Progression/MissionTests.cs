/*
 * Checks the daily missions, the quest rewards they open, and the marker on the title's missions
 * button. MissionsFixture starts the game from the splash, clears away greeting popups, and offers
 * taps and shortcuts to the live objects. Nearly all state is store counters and flags: tests
 * write them, let the controller or an opened popup evaluate them, and read back flags, gold and
 * texts. A paid mission raises "m_Complete", which in turn opens the quest's three rewards. The
 * date test keeps the store in a file, so that several fixtures in turn act as restarts of one
 * game.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Tests.Progression;

/// <summary>The game as the window opens it, on a store that may be kept in a file between starts.</summary>
sealed class MissionsFixture : IDisposable
{
    public readonly HeadlessHost host;

    public MissionsFixture(DateTimeOffset? start = null, string? storePath = null, Action<IPersistentStore>? before = null)
    {
        host = new HeadlessHost(GameWorld.Game, new HeadlessOptions
        {
            ScreenWidth = 540,
            ScreenHeight = 960,
            FrameSeconds = 0.05f,
            StorePath = storePath,
            Start = start ?? new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero),
        });
        // Runs between creating the store and loading the first scene, so values such as damage
        // are in place when the game starts.
        before?.Invoke(host.Store);
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.StepSeconds(1f);
        // A return after hours is greeted by the offline gift, and from the third start by the daily gift; both are closed out of the way.
        if (Orbfall.Screens.MainUI.instance?.popupoff is { popUp.activeSelf: true } offline)
        {
            // Collecting adds gold, so a test that checks gold sets "coin" after building the
            // fixture.
            offline.CollectButton();
            host.StepSeconds(2f);
        }
        // Hidden without collecting, so the daily gift changes no gold or gems here.
        Orbfall.Screens.MainUI.instance?.DailyGiftControll?.gameObject.SetActive(false);
    }

    public IPersistentStore store => host.Store;
    public static Game_Controller controller => Game_Controller.instance!;
    public static DailyMissionUI quest => DailyMissionUI.instance!;

    public static GameObject Named(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no shown object '{name}'");

    /// <summary>The title screen's missions button.</summary>
    public void OpenMissions()
    {
        Tap(Named("dailyQuestButton").GetComponent<Button>()!);
        Assert.True(quest.gameObject.activeInHierarchy, "the missions popup opens");
    }

    public void CloseMissions()
    {
        // Switched off directly instead of by a button. Opening the popup again is what makes it
        // look at the date and the stored values anew.
        quest.gameObject.SetActive(false);
        host.Step();
    }

    /// <summary>
    /// Does not ask whether the button is usable: tests tap locked and already taken rewards on
    /// purpose and expect nothing to happen.
    /// </summary>
    public void Tap(Button button)
    {
        host.Tap(button.rectTransform.GetScreenRect().center);
        host.Step();
    }

    public bool markerShown => controller.statusImage!.gameObject.activeInHierarchy;

    public void Dispose() => host.Dispose();
}

public sealed class MissionTests
{
    /// <summary>Store values that leave every mission open, whatever the variant.</summary>
    static void AllOpen(IPersistentStore s)
    {
        foreach (var key in new[] { "m_score", "m_Ball_Dead", "m_Upgrade_BPS", "m_Upgrade_Damage", "m_Challenge", "m_Survival", "m_Pass" })
            s.SetInt(key, 0);
    }

    /// <summary>
    /// The score goal grows with the whole part of damage: 1.5 gives 5000 for variant 1, and 7.3
    /// gives 7 x 5000 = 35000. On panel 3, 6 + 4 upgrades reach variant 1 while 10 + 9 miss variant
    /// 2; 20 damage upgrades reach variant 4 but not variant 3. Variant 7 is outside the drawn
    /// range of 1 to 4 and must stay open whatever the counters say.
    /// </summary>
    [Theory]
    // panel, variant, damage, counters ("key=value;..."), reached
    [InlineData(1, 1, 1.5f, "m_score=4999", false)]
    [InlineData(1, 1, 1.5f, "m_score=5000", true)]
    [InlineData(1, 2, 1.5f, "m_score=9999", false)]
    [InlineData(1, 2, 1.5f, "m_score=10000", true)]
    [InlineData(1, 1, 7.3f, "m_score=34999", false)]
    [InlineData(1, 1, 7.3f, "m_score=35000", true)]
    [InlineData(2, 1, 1f, "m_Ball_Dead=500", true)]
    [InlineData(2, 2, 1f, "m_Ball_Dead=999", false)]
    [InlineData(3, 1, 1f, "m_Upgrade_BPS=6;m_Upgrade_Damage=4", true)]
    [InlineData(3, 2, 1f, "m_Upgrade_BPS=10;m_Upgrade_Damage=9", false)]
    [InlineData(3, 3, 1f, "m_Upgrade_BPS=19;m_Upgrade_Damage=20", false)]
    [InlineData(3, 4, 1f, "m_Upgrade_Damage=20", true)]
    [InlineData(4, 1, 1f, "m_Challenge=30;m_Survival=20", true)]
    [InlineData(4, 2, 1f, "m_Challenge=60;m_Survival=39", false)]
    [InlineData(4, 3, 1f, "m_Survival=50", false)]
    [InlineData(4, 4, 1f, "m_Survival=50", true)]
    [InlineData(5, 1, 1f, "m_Pass=4", false)]
    [InlineData(5, 1, 1f, "m_Pass=5", true)]
    [InlineData(3, 7, 1f, "m_Upgrade_BPS=99;m_Upgrade_Damage=99", false)]
    public void A_bookkeeping_pass_counts_a_mission_whose_goal_the_stored_counters_reach(int panel, int variant, float damage, string counters, bool reached)
    {
        using var f = new MissionsFixture();
        var s = f.store;
        AllOpen(s);
        s.SetFloat("damage", damage);
        // The other panels hold missions their zero counters cannot reach.
        s.SetInt("missionID", 2);
        // Fixed variants replace the drawn ones, so the outcome does not vary from run to run.
        s.SetInt("missionID2", 2);
        s.SetInt("missionID3", 2);
        s.SetInt("missionID4", 2);
        // The first panel's key has no number, and the fifth has no variant to store, so its rows
        // differ in the counter alone.
        if (panel < 5) s.SetInt(panel == 1 ? "missionID" : "missionID" + panel, variant);
        foreach (var pair in counters.Split(';'))
        {
            var kv = pair.Split('=');
            s.SetInt(kv[0], int.Parse(kv[1]));
        }
        // Starting from 3 shows that a reached mission adds one to the status; an open one leaves
        // it at 3.
        s.SetInt("m_CompleteStatus", 3);

        MissionsFixture.controller.SetCompleteStatus();

        Assert.Equal(reached ? 4 : 3, s.GetInt("m_CompleteStatus"));
        // The per-panel flag is read after this second call, which the bookkeeping pass alone does
        // not stand in for.
        MissionsFixture.controller.CheckDailyQuestButton();
        Assert.Equal(reached ? 1 : 0, s.GetInt("isComplete" + panel));
    }

    [Fact]
    public void A_reached_mission_pays_d_times_50_gold_once_and_counts_for_the_quest()
    {
        // The whole part of damage 1.5 is 1, so the reward is 1 x 50.
        using var f = new MissionsFixture(before: s => s.SetFloat("damage", 1.5f));
        var s = f.store;
        s.SetInt("missionID", 2);
        s.SetInt("m_score", 12000);
        s.SetInt("missionID2", 1);
        s.SetInt("m_Ball_Dead", 10);
        s.SetInt("m_CompleteStatus", 4);
        // Set once the game is running, after any gold from the start; one payment makes it 30 +
        // 50 = 80.
        s.SetInt("coin", 30);
        f.OpenMissions();

        var scorePanel = MissionPanel.instance!;
        var ballPanel = MissionPanel2.instance!;
        Assert.Equal("Earn 10000 points", scorePanel.missionCompleteText!.text);
        Assert.True(scorePanel.missionCompleteText.gameObject.activeInHierarchy, "the reached mission shows its completed text");
        Assert.True(scorePanel.rewardButton!.IsInteractable(), "a reached mission's reward can be taken");
        Assert.Equal("50", scorePanel.rewardText!.text);
        Assert.False(ballPanel.rewardButton!.IsInteractable(), "an open mission's reward cannot be taken, though its flag is 0");
        Assert.Equal("10/500", ballPanel.progessText!.text);
        Assert.Equal(10f / 500f, ballPanel.progessBar!.fillAmount, 4);

        f.Tap(scorePanel.rewardButton);
        f.Tap(scorePanel.rewardButton);
        // Calling the handler goes past the disabled button, so the taken flag has to be checked
        // in the handler too.
        scorePanel.RewardButtonClicks();

        Assert.Equal(80, s.GetInt("coin"));
        Assert.Equal(1, s.GetInt("receive"));
        Assert.Equal(1, s.GetInt("m_Complete"));
        Assert.Equal(0, s.GetInt("m_CompleteStatus"));
        Assert.Equal(50, s.GetInt("mem_total_m_earn"));
        Assert.False(scorePanel.rewardButton.IsInteractable(), "a taken reward cannot be taken again");
        Assert.True(scorePanel.doneText!.gameObject.activeInHierarchy, "a taken reward shows its done text");

        f.CloseMissions();
        f.OpenMissions();
        Assert.False(MissionPanel.instance!.rewardButton!.IsInteractable(), "the taken flag holds when the popup opens again");
    }

    /// <summary>
    /// With damage 1.5 the first reward is 100 gold, the second 200 and the third one gem. With 7.3
    /// the gold is seven times as much, 7 x 300 = 2100, and the gems are 5.
    /// </summary>
    [Theory]
    // damage, rewards taken today, segments shown, usable quest buttons, gold and gems after pressing all three
    [InlineData(1.5f, 0, 0, "---", 0, 0)]
    [InlineData(1.5f, 1, 1, "x--", 100, 0)]
    [InlineData(1.5f, 2, 2, "x--", 100, 0)]
    [InlineData(1.5f, 3, 3, "xx-", 300, 0)]
    [InlineData(1.5f, 5, 5, "xxx", 300, 1)]
    [InlineData(7.3f, 5, 5, "xxx", 2100, 5)]
    public void The_quest_opens_its_rewards_at_1_3_and_5_and_each_pays_once(float damage, int completed, int segments, string usable, int gold, int gems)
    {
        using var f = new MissionsFixture(before: s => s.SetFloat("damage", damage));
        var s = f.store;
        s.SetInt("coin", 0);
        s.SetInt("gear", 0);
        f.OpenMissions();
        // Written while the popup is open; a single frame must be enough for the panel to show it.
        s.SetInt("m_Complete", completed);
        f.host.Step();
        var q = MissionsFixture.quest;

        GameObject[] bars = [q.bar1!, q.bar2!, q.bar3!, q.bar4!, q.bar5!];
        Assert.Equal(segments, bars.Count(b => b.activeSelf));
        Button[] buttons = [q.rewardButton1!, q.rewardButton2!, q.rewardButton3!];
        Assert.Equal(usable, string.Concat(buttons.Select(b => b.IsInteractable() ? 'x' : '-')));
        Assert.Equal(damage <= 5f ? "1" : "5", q.rewardButtonText3!.text);

        foreach (var b in buttons) f.Tap(b);
        // The handlers are called for locked rewards as well as taken ones. The row with 0
        // completed still expects no gold, so each must check its own threshold and taken flag.
        q.rewardButton1Clicks();
        q.rewardButton2Clicks();
        q.rewardButton3Clicks();

        Assert.Equal(gold, s.GetInt("coin"));
        Assert.Equal(gems, s.GetInt("gear"));
        Assert.All(buttons, b => Assert.False(b.IsInteractable(), $"{b.name} stays unusable once taken or while locked"));
    }

    [Fact]
    public void The_marker_shows_while_a_reached_mission_or_an_opened_quest_reward_waits()
    {
        using var f = new MissionsFixture(before: s => s.SetFloat("damage", 1f));
        var s = f.store;
        // Every mission reached.
        s.SetInt("m_score", 10000);
        // The variants are drawn at the start, so the counters have to reach whichever came up:
        // 10000 points satisfy both score goals, and 50 + 50 the larger joint goal on the fourth
        // panel.
        s.SetInt("m_Ball_Dead", 1000);
        s.SetInt("m_Upgrade_BPS", 20);
        s.SetInt("m_Upgrade_Damage", 20);
        s.SetInt("m_Challenge", 50);
        s.SetInt("m_Survival", 50);
        s.SetInt("m_Pass", 5);
        var c = MissionsFixture.controller;
        c.SetCompleteStatus();
        c.CheckDailyQuestButton();
        Assert.True(f.markerShown, "reached missions wait to be paid");

        // Takes functions instead of panels, so each instance is looked up after the popup has
        // opened.
        void TakeMissions(params Func<MissionPanelBase>[] panels)
        {
            f.OpenMissions();
            foreach (var p in panels) f.Tap(p().rewardButton!);
            f.CloseMissions();
        }

        // Two paid missions bring the quest to 2, which opens its first reward (at 1) but not its
        // second (at 3).
        TakeMissions(() => MissionPanel.instance!, () => MissionPanel2.instance!);
        // Pay the three others' flags so that only the quest can light the marker.
        foreach (var n in new[] { "receive3", "receive4", "receive5" }) s.SetInt(n, 1);
        // The status is counted first and the button check follows, as at the beginning of this
        // test; the marker is read after both.
        c.SetCompleteStatus();
        c.CheckDailyQuestButton();
        Assert.True(f.markerShown, "quest reward 1 is open and not taken");

        f.OpenMissions();
        f.Tap(MissionsFixture.quest.rewardButton1!);
        f.CloseMissions();
        Assert.False(f.markerShown, "every opened reward is taken");

        // Clears the flags written by hand so the third mission can really be paid; the other two
        // are set again afterwards to keep them from lighting the marker.
        foreach (var n in new[] { "receive3", "receive4", "receive5" }) s.SetInt(n, 0);
        TakeMissions(() => MissionPanel3.instance!);
        foreach (var n in new[] { "receive4", "receive5" }) s.SetInt(n, 1);
        c.SetCompleteStatus();
        c.CheckDailyQuestButton();
        Assert.True(f.markerShown, "the third mission reward opens quest reward 2");

        f.OpenMissions();
        f.Tap(MissionsFixture.quest.rewardButton2!);
        f.CloseMissions();
        Assert.False(f.markerShown, "quest reward 2 is taken");
        // Flags written straight to the store do not count: three missions were paid through their
        // buttons.
        Assert.Equal(3, s.GetInt("m_Complete"));
    }

    [Fact]
    public void Missions_reset_on_a_later_date_only_and_a_running_game_sees_the_new_day_when_it_opens_them()
    {
        var folder = Directory.CreateTempSubdirectory("orbfall-missions-").FullName;
        var path = Path.Combine(folder, "store.db");
        // 20:00 leaves room on both sides of midnight: three hours later is still 1 December, five
        // hours later is 01:00 on the 2nd.
        var day1 = new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero);
        // Mixes mission counters, one mission's taken flag and the quest's own keys, because the
        // two groups are reset at different moments.
        void Progress(IPersistentStore s)
        {
            s.SetInt("m_score", 1234);
            s.SetInt("m_Survival", 7);
            s.SetInt("m_Pass", 2);
            s.SetInt("receive2", 1);
            s.SetInt("m_Complete", 2);
            s.SetInt("m_receive1", 1);
        }
        try
        {
            // Each block disposes its host before the next one opens the same store file.
            using (var f = new MissionsFixture(day1, path))
            {
                Assert.Equal(2026, f.store.GetInt("mem_yearGame"));
                Assert.InRange(f.store.GetInt("missionID3"), 1, 4);
                f.OpenMissions();
                Progress(f.store);
                f.CloseMissions();
                // Opening the popup twice on one date must keep the progress.
                f.OpenMissions();
                Assert.Equal(1234, f.store.GetInt("m_score"));
            }

            using (var f = new MissionsFixture(day1.AddHours(3), path))
            {
                f.OpenMissions();
                Assert.Equal(1234, f.store.GetInt("m_score"));
                Assert.Equal(2, f.store.GetInt("m_Complete"));
            }

            // 30 November has a higher day number but is an earlier date, so comparing day numbers
            // alone would wrongly clear the progress.
            using (var f = new MissionsFixture(day1.AddDays(-1), path))
            {
                f.OpenMissions();
                Assert.Equal(1234, f.store.GetInt("m_score"));
                Assert.Equal(7, f.store.GetInt("m_Survival"));
                Assert.Equal(1, f.store.GetInt("receive2"));
                Assert.Equal(2, f.store.GetInt("m_Complete"));
            }

            using (var f = new MissionsFixture(day1.AddHours(5), path))
            {
                // Past local midnight: the next start clears the day's counters and draws new missions.
                foreach (var key in new[] { "m_score", "m_Survival", "m_Pass", "receive2", "isComplete2" })
                    Assert.True(0 == f.store.GetInt(key), key + " is cleared on the new day");
                Assert.Equal(2, f.store.GetInt("mem_dayGame"));
                Assert.InRange(f.store.GetInt("missionID"), 1, 2);
                // The quest's day is reset when its panel is shown.
                Assert.Equal(2, f.store.GetInt("m_Complete"));
                // Opening the popup is what resets the quest's count and its taken rewards; the
                // start before it cleared the missions alone.
                f.OpenMissions();
                Assert.Equal(0, f.store.GetInt("m_Complete"));
                Assert.Equal(0, f.store.GetInt("m_receive1"));

                Progress(f.store);
                // A count held by the live cannon and not in the store, so clearing the store's
                // keys would not be enough.
                PlayerController.instance!.countBall = 40;
                f.CloseMissions();
                // The date changes under a running game, with no new start; opening the popup
                // alone has to bring in the new day.
                f.host.Clock.Advance(TimeSpan.FromDays(1));
                f.OpenMissions();
                Assert.Equal(0, f.store.GetInt("m_score"));
                Assert.Equal(0, f.store.GetInt("m_Complete"));
                Assert.True(0 == PlayerController.instance!.countBall, "the cannon's burst count starts the new day at 0, or the next game would store yesterday's");
                Assert.Equal("0/5", MissionPanel5.instance!.progessText!.text);
            }
        }
        finally
        {
            // Comes after the fixtures have been disposed, and also when an assertion fails, so no
            // temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}

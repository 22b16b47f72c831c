/*
 * Plays whole versus matches between two simulated players and checks what each one sees, scores
 * and is paid. Both games run side by side and are stepped together through VersusPlayers, so
 * whatever one side does reaches the other only as room messages over later frames. Singletons
 * such as MainMenuUI.instance belong to one player's world, which is why they are read inside that
 * player's Read call. Most tests call Meet to get both players into a match, let HoldFire decide
 * who scores, and then use PlayToTheEnd or StepUntil to reach the end panels. The gem sums rest on
 * an entry of 10 and a win of 19.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;

namespace Orbfall.Tests.Versus;

/// <summary>Whole matches between two players, each in a world of its own, through the in-process room service.</summary>
public sealed class VersusMatchTests
{
    /// <summary>
    /// Follows the full path once by hand instead of through Meet: search, waiting room,
    /// introduction, play, payout. Later tests take the steps before play for granted.
    /// </summary>
    [Fact]
    public void Two_players_meet_see_each_other_play_mirrored_and_the_winner_is_paid()
    {
        // Ten gems are exactly one entry, so a purse of 0 after the introduction proves that the
        // entry was charged once.
        using var p = new VersusPlayers(gemsA: 10, gemsB: 10);
        p.a.Click("online");
        p.a.Click("findOpponentButton");
        // Half a second lets Alice settle in the waiting room before Bob searches; otherwise her
        // waiting state could not be observed.
        p.StepSeconds(0.5f);
        Assert.True(p.a.IsShown("waitingRoom"), "the first player waits for an opponent");
        p.b.Click("online");
        p.b.Click("findOpponentButton");

        Assert.True(p.StepUntil(() => p.a.IsShown("vesusPanel") && p.b.IsShown("vesusPanel"), 3f), "both see the versus introduction");
        // Checks the introduction from both sides, since each game has to put its own player's
        // name under myName and the other's under oppName.
        foreach (var (player, own, other) in new[] { (p.a, "ALICE", "BOB"), (p.b, "BOB", "ALICE") })
        {
            var intro = player.Shown("vesusPanel").GetComponent<VersusPanel>()!;
            Assert.Equal(own, intro.myName!.text);
            Assert.Equal(other, intro.oppName!.text);
            Assert.False(player.IsShown("waitingRoom"));
        }
        // The entry is charged as the match is made, before either clock runs: 10 - 10 = 0.
        Assert.Equal(0, p.a.Gems);
        Assert.Equal(0, p.b.Gems);

        // The introduction plays before the clock, so playTime above 0 is the sign that real play
        // has begun on a side.
        Assert.True(p.StepUntil(() => p.a.Match.playTime > 0f && p.b.Match.playTime > 0f, 5f), "both clocks start");
        Assert.True(p.b.IsShown("Player2View"), "the opponent's half shows once the introduction ends");
        // Alice drags her cannon to the right and fires; Bob's copy of her cannon follows on his right-hand half.
        p.a.host.Press(new Vector2(400f, 300f));
        // Twenty seconds give the cannon time to travel and the held shot time to score, so the
        // comparisons below do not hold merely because everything is still zero.
        p.StepSeconds(20f);
        var aliceX = p.a.Read(() => PlayerController.instance!.transform.position.X);
        var mirroredX = p.b.Read(() => p.b.Match.opponentCanon!.transform.position.X);
        Assert.True(aliceX > 0.8f, $"Alice's cannon moved right (x {aliceX})");
        // Bob's world draws Alice's cannon shifted by OpponentOffset. One decimal place is enough
        // precision for a position that arrives by message and can trail the real one.
        Assert.Equal(aliceX + OnlineSpawner.OpponentOffset, mirroredX, 1);
        Assert.True(p.b.Read(() => p.b.Match.opponentCanon!.isTouchingScreen), "Bob sees Alice's finger down");
        var aliceScore = p.a.Read(() => MainMenuUI.instance!.score);
        // Bob's copy of the score comes from Alice's messages, so it may lag by up to 30 points
        // but must never run ahead of her real score.
        Assert.InRange(p.b.Read(() => MainMenuUI.instance!.opponentScore), aliceScore - 30, aliceScore);

        p.PlayToTheEnd();
        Assert.True(p.a.Read(() => MainMenuUI.instance!.score) > 0, "Alice scored");
        Assert.True(p.a.IsShown("WinningPanel"), "the higher score wins");
        Assert.True(p.b.IsShown("DefeatPanel"), "the lower score loses");
        // Alice paid 10 of 10 and won 19, which gives 19 gems and one trophy; Bob paid the same
        // and gets nothing back.
        Assert.Equal((19, 1), (p.a.Gems, p.a.Trophies));
        Assert.Equal((0, 0), (p.b.Gems, p.b.Trophies));
    }

    /// <summary>
    /// Neither player fires, so the match ends 0 to 0 and both sides take the winning branch. Alice
    /// pays 10 - 10 + 19 = 19, while Bob enters free and is paid only 9, 4 + 9 = 13, so both gain
    /// the same 9 over their starting purse.
    /// </summary>
    [Fact]
    public void Equal_scores_make_both_players_winners_and_a_free_entry_pays_nine()
    {
        using var p = new VersusPlayers(gemsA: 10, gemsB: 4);
        p.b.EarnFreeEntry();
        // Bob's 4 gems fall 6 short of the entry of 10, and the message states that difference.
        Assert.Equal("YOU NEED 6 GEMS TO CONTINUE", p.b.Read(() => p.b.Match.gemText!.text));

        p.Meet();
        // Still 4 after the match has started, because the free entry replaced the charge.
        Assert.Equal(4, p.b.Gems);
        p.PlayToTheEnd();

        Assert.True(p.a.IsShown("WinningPanel") && p.b.IsShown("WinningPanel"), "0 to 0: both win");
        Assert.Equal((19, 1), (p.a.Gems, p.a.Trophies));
        Assert.Equal((13, 1), (p.b.Gems, p.b.Trophies));
        Assert.False(p.b.Read(() => MultiplayerController.playFree), "the free entry is used up");
    }

    /// <summary>What an end panel shows of its payout: the gem line, the trophy beside it, the free-entry note.</summary>
    static (string gems, bool trophy, bool free) Payout(VersusPlayer player, string panelName) => player.Read(() =>
    {
        // GameObject.Find searches the world of the player being read, so the same panel name
        // gives each player's own panel. A panel without a trophyGain object counts as showing no
        // trophy.
        var panel = GameObject.Find(panelName)!.GetComponent<OnlineEndPanel>()!;
        return (panel.gemAmount!.text, panel.trophyGain?.activeInHierarchy ?? false, panel.freeEntryNote!.activeInHierarchy);
    });

    /// <summary>
    /// Both cases share the free match and its payout. Only the winner's case goes on to a second,
    /// paid match, because the loser's 4 gems cannot buy one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_free_entry_ends_with_the_first_end_panel_won_or_lost_and_the_next_entry_costs_again(bool freeMatchWon)
    {
        using var p = new VersusPlayers(gemsA: 20, gemsB: 4);
        p.b.EarnFreeEntry();
        p.Meet();
        Assert.Equal(4, p.b.Gems);
        // The player who holds fire scores and wins while the other stays at 0, so this line alone
        // decides which end panel Bob gets.
        if (freeMatchWon) p.b.HoldFire();
        else p.a.HoldFire();
        var panel = freeMatchWon ? "WinningPanel" : "DefeatPanel";
        Assert.True(p.StepUntil(() => p.b.IsShown(panel), MultiplayerController.MatchSeconds + 5f), "the match ends on the " + panel);
        // The payout is made and shown as the panel opens, before any of its buttons can be pressed.
        Assert.Equal(freeMatchWon ? (13, 1) : (4, 0), (p.b.Gems, p.b.Trophies));
        // The gem counter on screen has to agree with the stored amount at this moment, not only
        // after the panel closes.
        Assert.Equal(p.b.Gems.ToString(), p.b.Read(() => CoinUI.instance!.gearText!.text));
        Assert.Equal(freeMatchWon ? ("+9", true, true) : ("+0", false, true), Payout(p.b, panel));
        // playFree must be cleared on a loss as well as on a win; if it survived, the next entry
        // would cost nothing.
        Assert.False(p.b.Read(() => MultiplayerController.playFree), "the first end panel uses the free entry up");
        p.PlayToTheEnd();
        // The trophy total reaches the leaderboard only after a win, so a loser has no entry there
        // at all and the lookup gives null instead of 0.
        Assert.Equal(freeMatchWon ? 1L : null, p.b.Read(() => p.b.host.Leaderboards.BestOf("trophies", p.b.host.Leaderboards.OwnId)));
        // Both fingers are lifted before the next click, so a press still held from the match
        // cannot decide the second one.
        p.a.Release();
        p.b.Release();
        p.Step();

        p.b.Click("continueButton");
        if (!freeMatchWon)
        {
            Assert.True(p.b.IsShown("notEnoughGem"), "four gems do not pay the next entry");
            // The status stays undecided because the entry could not be paid, so Bob is not marked
            // as ready for another match.
            Assert.Equal(MultiplayerController.StatusUndecided, p.b.Match.myInfo.status);
            return;
        }
        p.a.Click("continueButton");
        Assert.True(p.StepUntil(() => p.a.State == GAMESTATE.PLAYING && p.b.State == GAMESTATE.PLAYING, 3f), "both play again");
        // The second entry costs the full price: 13 - 10 = 3.
        Assert.Equal(3, p.b.Gems);
        p.b.HoldFire();
        p.PlayToTheEnd();
        Assert.True(p.b.IsShown("WinningPanel"));
        // A paid win adds 19 to the 3 gems left, giving 22, and the second trophy. The panel now
        // shows +19 without the free-entry note.
        Assert.Equal((22, 2), (p.b.Gems, p.b.Trophies));
        Assert.Equal(("+19", true, false), Payout(p.b, "WinningPanel"));
        Assert.Equal(("+0", false, false), Payout(p.a, "DefeatPanel"));
    }

    /// <summary>
    /// Records the clock text, the damage factor and the countdown ring after every frame of one
    /// match, then checks the thresholds on that record. Sampling each frame catches a change that
    /// comes one shown second early or late.
    /// </summary>
    [Fact]
    public void The_clock_shows_150_first_doubles_the_damage_at_40_and_counts_down_from_10()
    {
        using var p = new VersusPlayers();
        p.Meet();
        var clock = p.a.Read(() => MainMenuUI.instance!.onlineTimerText!);
        Assert.Equal("150", p.a.Read(() => clock.text));
        var seen = new List<(string shown, float damage, bool countdown)>();
        // The loop runs until the state leaves PLAYING, so the record also holds the frame in
        // which the match ends.
        while (p.a.State == GAMESTATE.PLAYING)
        {
            p.Step();
            seen.Add(p.a.Read(() => (clock.text, MultiplayerController.O_damage, p.a.Match.circleEffect!.activeSelf)));
        }
        // The last frame showing 41 still has single damage, while every frame showing 40 must
        // have double, which pins the change to the moment the text turns.
        Assert.Equal(1f, seen.Last(s => s.shown == "41").damage);
        Assert.All(seen.Where(s => s.shown == "40"), s => Assert.Equal(2f, s.damage));
        Assert.DoesNotContain(seen, s => s.shown == "11" && s.countdown);
        Assert.Contains(seen, s => s.shown == "10" && s.countdown);
        // Empty texts are skipped, because the last value the player could read is what counts.
        Assert.Equal("0", seen.Last(s => s.shown.Length > 0).shown);
        Assert.True(p.StepUntil(() => p.a.IsShown("WinningPanel"), 2f), "the result follows the clock");
    }

    /// <summary>
    /// Alice wins and Bob's purse is empty, so his continue opens the gem panel while the defeat
    /// panel is still up. The close click then shows which of the two overlapping panels receives
    /// input.
    /// </summary>
    [Fact]
    public void Too_few_gems_to_play_again_open_the_gem_panel_over_the_end_panel_and_its_buttons_take_the_clicks()
    {
        using var p = new VersusPlayers();
        p.Meet();
        p.a.HoldFire();
        p.PlayToTheEnd();
        Assert.True(p.b.IsShown("DefeatPanel"));

        p.b.Click("continueButton");
        p.Step();
        Assert.True(p.b.IsShown("notEnoughGem"), "no gems are left for the entry");
        // Ten missing gems mean that Bob's purse stands at 0 after the paid entry and the loss.
        Assert.Equal("YOU NEED 10 GEMS TO CONTINUE", p.b.Read(() => p.b.Match.gemText!.text));
        p.b.Click("close");
        p.Step();
        Assert.False(p.b.IsShown("notEnoughGem"), "LATER takes the click: the panel lies over the end panel");
        Assert.True(p.b.IsShown("DefeatPanel"));
    }

    /// <summary>
    /// Each entry pays 10 and each win pays 19, so the purses run 20, 10, 29 after the draw, then
    /// 19 once the second match has been paid for.
    /// </summary>
    [Fact]
    public void Continue_pressed_five_seconds_apart_starts_a_second_match_in_the_same_room_on_both_sides()
    {
        using var p = new VersusPlayers(gemsA: 20, gemsB: 20);
        p.Meet();
        p.PlayToTheEnd();
        Assert.Equal((29, 29), (p.a.Gems, p.b.Gems));

        p.a.Click("continueButton");
        // A player's own status changes at the click, but the other side learns of it only through
        // a message, so Bob's copy is checked after the wait.
        Assert.Equal(MultiplayerController.StatusContinue, p.a.Match.myInfo.status);
        p.StepSeconds(5f);
        // One willing player is not enough: after five seconds Alice is still waiting and no entry
        // has been charged for a second match.
        Assert.Equal(GAMESTATE.WAIT_FOR_END, p.a.State);
        Assert.Equal(MultiplayerController.StatusContinue, p.b.Match.opponentInfo.status);
        p.b.Click("continueButton");

        Assert.True(p.StepUntil(() => p.a.State == GAMESTATE.PLAYING && p.b.State == GAMESTATE.PLAYING, 3f), "both start again");
        // Still one room: the second match reuses the existing connection and does not go through
        // a new search.
        Assert.Equal(1, p.hub.RoomsMade);
        Assert.Equal((19, 19), (p.a.Gems, p.b.Gems));
        Assert.False(p.a.IsShown("WinningPanel"));
        Assert.True(p.StepUntil(() => p.a.Match.playTime > 0f && p.b.Match.playTime > 0f, 6f), "the second match runs its clock");
        Assert.Equal("BOB", p.a.Match.opponentInfo.name);

        // Bob goes in the second match: Alice wins, and the new-opponent button her continue closed is open again.
        p.StepSeconds(3f);
        p.b.host.Rooms.Vanish();
        Assert.True(p.StepUntil(() => p.a.IsShown("WinningPanel"), 1f));
        // The 19 gems left after the second entry plus the 19 for the win give 38.
        Assert.Equal(19 + 19, p.a.Gems);
        p.a.Click("newOpponentButton");
        Assert.True(p.a.IsShown("continuePanel"), "a new opponent is searched");
    }

    /// <summary>
    /// Pausing ends the match on the paused side at once, while the other side has only silence to
    /// go by and needs a timeout. The test therefore measures the delay from the last message Alice
    /// received, not from the pause.
    /// </summary>
    [Fact]
    public void An_opponent_who_pauses_loses_at_once_and_the_other_wins_three_to_four_seconds_after_the_last_message()
    {
        using var p = new VersusPlayers();
        p.Meet();
        p.StepSeconds(5f);
        p.b.host.World.SetApplicationPaused(true);
        Assert.Equal(GAMESTATE.WAIT_FOR_END, p.b.State);
        Assert.True(p.b.IsShown("DefeatPanel"), "the player who left the game loses at once");
        Assert.Equal(0, p.b.Gems);

        // Taken right after the pause, before Alice's world runs on, so that the wait is counted
        // from the last message she heard.
        var lastHeard = p.a.Match.timeRcv;
        Assert.True(p.StepUntil(() => p.a.IsShown("WinningPanel"), 6f), "the other wins");
        var waited = p.a.Read(() => Orbfall.Services.SdkUtil.systemCurrentMiliseconds) - lastHeard;
        // The range is in milliseconds: at least 3 full seconds of silence, and 4.1 to leave room
        // for the frame in which the check runs.
        Assert.InRange(waited, 3000, 4100);
        Assert.True(p.a.IsShown("oppLeftPanel"), "the notice says the opponent went");
        Assert.Equal(19, p.a.Gems);
        Assert.Equal(1, p.a.Read(() => p.a.host.Probe.Probes));
        p.StepSeconds(0.5f);
        var panel = p.a.Shown("WinningPanel").GetComponent<OnlineEndPanel>()!;
        Assert.Equal("BOB", p.a.Read(() => panel.oppName!.text));
        // The opponent's id is already cleared here although the panel still shows BOB, so the
        // shown name must not depend on the live opponent record.
        Assert.Equal("", p.a.Match.opponentInfo.id);
    }

    /// <summary>
    /// Here the room service itself drops Bob, so Alice is told of the loss and wins within a
    /// second, without the three-second silence needed for a paused opponent.
    /// </summary>
    [Fact]
    public void An_opponent_who_vanishes_mid_match_makes_the_other_the_winner_within_a_second()
    {
        using var p = new VersusPlayers();
        p.Meet();
        p.StepSeconds(10f);
        p.b.host.Rooms.Vanish();
        Assert.True(p.StepUntil(() => p.a.IsShown("WinningPanel"), 1f), "the player left alone wins");
        Assert.True(p.a.IsShown("oppLeftPanel"), "the notice says the opponent went");
        Assert.Equal((19, 1), (p.a.Gems, p.a.Trophies));
        var covered = p.a.Read(() => p.a.Shown("oppLeftPanel").GetComponent<RectTransform>()!.GetScreenRect()
            .Intersect(p.a.Shown("WinningPanel").transform.Find("card")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect()));
        // The overlap of the two screen rectangles must have no area, so the notice can never
        // cover the card's buttons or text.
        Assert.True(covered.width * covered.height == 0f, $"the notice lies clear of the panel it comes with ({covered})");
        var panel = p.a.Shown("WinningPanel").GetComponent<OnlineEndPanel>()!;
        Assert.False(panel.continueButton!.interactable, "there is nobody to play again with");
    }

    [Fact]
    public void An_opponent_who_leaves_the_room_shows_the_notice_and_the_other_wins()
    {
        using var p = new VersusPlayers();
        p.Meet();
        p.StepSeconds(3f);
        // StopPlayingGame has to run inside Bob's world. The returned 0 has no meaning; Read just
        // needs a value.
        p.b.Read(() =>
        {
            p.b.Match.StopPlayingGame();
            return 0;
        });
        Assert.True(p.StepUntil(() => p.a.IsShown("WinningPanel"), 1f));
        Assert.True(p.a.IsShown("oppLeftPanel"), "the notice says the opponent left");
        Assert.Equal(GAMESTATE.NOPLAY, p.b.State);
    }

    [Fact]
    public void The_development_keys_do_nothing_for_a_player()
    {
        // Three gems are too few for an entry, so a key that gave gems or started a match would
        // show up in the purse or the state.
        using var p = new VersusPlayers(gemsA: 3);
        p.a.host.SetKey(Key.A, true);
        p.a.host.SetKey(Key.R, true);
        p.a.host.Step(2);
        Assert.Equal(GAMESTATE.NOPLAY, p.a.State);
        Assert.Equal(3, p.a.Gems);
    }

    /// <summary>
    /// Each case drops one pickup onto Alice's cannon and compares her world with Bob's. Her own
    /// state changes directly, and Bob's copy follows from the message her game sends.
    /// </summary>
    [Theory]
    [InlineData(ItemDrop.Power)]
    [InlineData(ItemDrop.Boss)]
    [InlineData(ItemDrop.Freeze)]
    public void A_pickup_caught_on_one_side_acts_on_both(string pickup)
    {
        using var p = new VersusPlayers();
        p.Meet();
        p.a.Read(() =>
        {
            // The drop appears 0.4 above the cannon, close enough to be caught within the half
            // second that follows.
            var at = PlayerController.instance!.transform.position + new System.Numerics.Vector3(0f, 0.4f, 0f);
            var drop = GameObject.Instantiate(p.a.Match.onlineSpawner!.powerItem!, at, 0f).GetComponent<ItemDrop>()!;
            // The object's name selects the effect, so one prefab serves all three cases.
            drop.Name(pickup);
            return 0;
        });
        p.StepSeconds(0.5f);

        switch (pickup)
        {
            case ItemDrop.Power:
                Assert.Equal(1, p.a.Match.myShootIndex);
                Assert.Equal(1, p.b.Match.oppShootIndex);
                break;
            case ItemDrop.Boss:
                // The boss lands in the opponent's arena: Alice sees it among her copies of Bob's
                // balls (Ball2), while Bob gets it as a real Ball in his own pool. Both carry 80
                // hit points.
                Assert.Contains(p.a.Read(OpponentBalls), b => b is { isBoss: true, hpNumber: 80f, level: 4 });
                Assert.Contains(p.b.Read(() => BallPool.Instance!.getListUse()), g => g.GetComponent<Ball>() is { isBoss: true, hpNumber: 80f });
                break;
            case ItemDrop.Freeze:
                // The freeze works on the catcher's own balls, so Alice sets pauseEffect and Bob
                // sets only pauseEffect2, the flag for his copy of her side.
                Assert.True(p.a.Read(() => EffectController.instance!.pauseEffect), "the catcher's own balls stop");
                Assert.True(p.b.Read(() => EffectController.instance!.pauseEffect2), "and the opponent sees them stop on its copy");
                Assert.False(p.b.Read(() => EffectController.instance!.pauseEffect));
                break;
        }
    }

    /// <summary>
    /// Must be called through a player's Read, because the tag search covers whichever world is
    /// current.
    /// </summary>
    static List<Ball2> OpponentBalls()
    {
        var found = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Ball2.Tag, found);
        return found.Select(g => g.GetComponent<Ball2>()!).ToList();
    }

    /// <summary>
    /// The missing amount is 10 minus the purse: 9 gives 1 and the singular GEM, 3 gives 7, and 0
    /// gives the whole 10.
    /// </summary>
    [Theory]
    [InlineData(9, "YOU NEED 1 GEM TO CONTINUE")]
    [InlineData(3, "YOU NEED 7 GEMS TO CONTINUE")]
    [InlineData(0, "YOU NEED 10 GEMS TO CONTINUE")]
    public void Too_few_gems_say_how_many_are_missing_and_start_nothing(int gems, string message)
    {
        using var p = new VersusPlayers(gemsA: gems);
        p.a.Click("online");
        p.a.Click("findOpponentButton");
        Assert.Equal(message, p.a.Read(() => p.a.Match.gemText!.text));
        Assert.False(p.a.Read(() => p.a.host.Rooms.IsSignedIn), "no sign-in without the entry");
        Assert.Equal(GAMESTATE.NOPLAY, p.a.State);
    }

    /// <summary>
    /// Two searches that lead nowhere come before one that succeeds, and neither may cost gems or
    /// leave a stale entry in the room service.
    /// </summary>
    [Fact]
    public void A_failed_sign_in_says_so_and_a_cancelled_search_lets_the_player_search_again()
    {
        using var p = new VersusPlayers();
        p.a.host.Rooms.SignInFails = true;
        p.a.Click("online");
        p.a.Click("findOpponentButton");
        p.Step(2);
        Assert.Equal("Log in failed", p.a.Read(() => p.a.Match.infoText!.text));
        // The blocking panel must be gone after the failure, or the second click on the search
        // button could not get through.
        Assert.False(p.a.IsShown("blankPanel"));

        p.a.host.Rooms.SignInFails = false;
        p.a.Click("findOpponentButton");
        p.Step(2);
        Assert.True(p.a.IsShown("waitingRoom"));
        p.a.Click("cancel");
        Assert.Equal(GAMESTATE.NOPLAY, p.a.State);
        Assert.False(p.a.IsShown("waitingRoom"));
        Assert.True(p.a.IsShown("onlinePanel"), "the entry panel stays for another try");

        // Nobody is left waiting: the next two players to search meet each other.
        p.b.Click("online");
        p.b.Click("findOpponentButton");
        p.a.Click("findOpponentButton");
        Assert.True(p.StepUntil(() => p.a.State == GAMESTATE.PLAYING && p.b.State == GAMESTATE.PLAYING, 3f));
        // One entry was charged in total, for the match that really started; the failed and the
        // cancelled search were free.
        Assert.Equal(0, p.a.Gems);
    }

    /// <summary>
    /// Checks the data file instead of a running game. Strength grows by StrengthStep per index and
    /// the player's own arena subtracts OwnHandicap, so the earliest entries have the least margin
    /// and must still come out at 1 or more.
    /// </summary>
    [Fact]
    public void The_shipped_ball_list_holds_a_whole_match_of_usable_balls()
    {
        var list = JsonRecords.FromJson<ListBallInfo>(FileResources.Shipped().LoadText("Versus/ballInfo")!)!;
        Assert.True(list.listBallInfo.Count >= OnlineSpawner.BallsPerMatch, $"{list.listBallInfo.Count} entries");
        for (var i = 0; i < list.listBallInfo.Count; i++)
        {
            var b = list.listBallInfo[i];
            Assert.InRange(b._size, 1, 4);
            Assert.Contains(b._dir, new[] { -1, 1 });
            Assert.True(b._number + OnlineSpawner.StrengthStep * i - OnlineSpawner.OwnHandicap >= 1, $"entry {i} is too weak for the own arena");
        }
    }

    /// <summary>
    /// The cannon for this run (7) and the saved one (3) differ on purpose. After the match the
    /// title must show 7 again without writing it over the saved 3.
    /// </summary>
    [Fact]
    public void Back_on_the_title_after_a_match_the_cannon_played_with_is_worn_again_and_the_title_balls_end_no_game()
    {
        // Alice has cannon 3 in her save and plays this run with cannon 7.
        using var p = new VersusPlayers(gemsA: 20, gemsB: 20, cannonForRunA: 7);
        p.a.Read(() =>
        {
            StoreKeys.CurrentCanonIndex.Set(3);
            return 0;
        });
        p.Meet();
        p.a.HoldFire();
        p.PlayToTheEnd();
        p.a.Release();
        // Escape takes the end panel's main-menu button.
        p.a.host.SetKey(Key.Escape, true);
        p.Step();
        // The key is let go after one frame, so Escape counts as a single press and does not act
        // again on the title screen.
        p.a.host.SetKey(Key.Escape, false);
        Assert.True(p.a.IsShown("MainUI"), "the title screen shows");
        // Compares three places at once: the chosen index, the sprite actually drawn on the
        // cannon, and the stored index, which must still be 3.
        Assert.Equal((7, Sprites.CannonGun(7), 3), p.a.Read(() => (CanonSciptableObject.instance!.idxCurrCanon,
            PlayerController.instance!.transform.GetChild(3).gameObject.GetComponent<SpriteRenderer>()!.sprite, StoreKeys.CurrentCanonIndex.Get())));
        // Twenty seconds let the title's decorative balls fall and bounce near the cannon; a hit
        // there must neither open the end screen nor submit a score.
        p.StepSeconds(20f);
        Assert.False(p.a.IsShown("endUI"), "no game ends on the title screen");
        Assert.DoesNotContain("mysdk: submitScore board=level, score=0", p.a.host.Log.Lines);
    }
}


/*
 * Drives the ranking panel of one player's title screen and checks both its rows and the scores
 * that reach the in-memory leaderboards. Tests prepare boards through Boards and the device's own
 * values through StoreKeys, end games or open the panel by a click, and read back what the scene
 * shows. Game state is reached inside Read, which runs a function in the player's game and hands
 * back its value; actions without a result return 0. Sign-in, scores and rows arrive some frames
 * after the action that causes them, so host steps stand between an action and its check.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;

namespace Orbfall.Tests.Versus;

/// <summary>The ranking panel of the title screen and the scores the game reports to the leaderboards.</summary>
public sealed class RankingTests : IDisposable
{
    /// <summary>
    /// The room hub is this player's alone, so nobody joins. "Me" is the name expected on the own
    /// row until a test renames the player.
    /// </summary>
    readonly VersusPlayer _me = new(new InProcessRoomHub(), "Me", 0, "device-me");

    InMemoryLeaderboards Boards => _me.host.Leaderboards;

    public void Dispose() => _me.Dispose();

    /// <summary>Other players 1, 2, ... with scores counting down from the top, and the player's own score.</summary>
    void SeedBoard(string board, int others, long ownScore)
    {
        // Player 1 gets 9990, and each next one 10 less. Own scores ending in 5 fall between two
        // players without a tie: 9925 lies between player 7 with 9930 and player 8 with 9920,
        // which makes place 8.
        for (var i = 1; i <= others; i++) Boards.Seed(board, $"p{i:D3}", $"Player {i}", 10_000 - i * 10);
        Boards.Seed(board, Boards.OwnId, "Me", ownScore);
    }

    /// <summary>The rows the panel shows: place text, name, score text, own flag.</summary>
    List<(string place, string name, string score, bool own)> ShownRows() => _me.Read(() =>
    {
        var panel = GameObject.Find("RankingPanel")!.GetComponent<RankingPanel>()!;
        var rows = new List<(string, string, string, bool)>();
        for (var i = 0; i < panel.content!.childCount; i++)
        {
            var child = panel.content.GetChild(i).gameObject;
            // Hidden children and children without a ListRank, such as a mark between rows, are
            // passed over. The rest keep their order in the list, which the tests compare as the
            // order of places.
            if (!child.activeInHierarchy || child.GetComponent<ListRank>() is not { } r) continue;
            rows.Add((r.sttText!.text, r.nameText!.text, r.scoreText!.text, r.isOwn));
        }
        return rows;
    });

    void OpenWorldRanking()
    {
        _me.Click("leaderboardButton");
        _me.host.Step(3);
        Assert.True(_me.IsShown("RankingPanel"));
    }

    [Theory]
    // 24 others and the player 8th: all 25 rows, the own one at its place.
    [InlineData(24, 9_925L, 8)]
    // 199 others and the player 150th: the best 18, then the own row at 150 and the 11 below it.
    [InlineData(199, 8_505L, 150)]
    public void The_world_tab_shows_the_leaderboard_with_the_own_row_at_its_place(int others, long ownScore, int ownPlace)
    {
        SeedBoard("level", others, ownScore);
        OpenWorldRanking();
        var rows = ShownRows();
        var ownRows = rows.Where(r => r.own).ToList();
        Assert.Equal([(ownPlace.ToString(), "Me", ownScore.ToString())], ownRows.Select(r => (r.place, r.name, r.score)));
        Assert.False(_me.IsShown("offlinePane"));
        // The panel holds 30 rows. 25 players fit without a break, while 200 leave one between the
        // best and the rows around the own place.
        Assert.True(others + 1 > 30 == _me.IsShown("rankGap"), "a mark stands between places that do not follow on");
        if (others + 1 <= 30)
        {
            Assert.Equal(others + 1, rows.Count);
            Assert.Equal(Enumerable.Range(1, others + 1).Select(n => n.ToString()), rows.Select(r => r.place));
            Assert.Equal(ownPlace - 1, rows.FindIndex(r => r.own));
        }
        else
        {
            Assert.Equal(30, rows.Count);
            Assert.Equal(18, rows.FindIndex(r => r.own));
            // 18 best places and 12 from the own one on fill the 30 rows: 1 to 18, then 150 to
            // 161. Counted from zero, the own row is therefore at index 18.
            int[] places = [.. Enumerable.Range(1, 18), .. Enumerable.Range(ownPlace, 12)];
            Assert.Equal(places.Select(n => n.ToString()), rows.Select(r => r.place));
            Assert.Equal(("Player 1", "9990"), (rows[0].name, rows[0].score));
        }
        // The counter moves over many frames, so the test steps until it arrives and fails after
        // 400 steps.
        Assert.True(_me.host.StepUntil(() => _me.Read(() => GameObject.Find("RankingPanel")!.GetComponent<RankingPanel>()!.rankEffect!.pos) == ownPlace, 400), "the place counter runs to the own place");
    }

    [Fact]
    public void The_boards_show_the_name_chosen_for_versus_even_after_a_sign_in_under_another()
    {
        // A session opened in the background before the player chose a name, as the messaging does at start.
        _me.Read(() =>
        {
            Boards.SignIn("Player devi", _ => { });
            return 0;
        });
        _me.host.Step(2);
        Boards.Seed("level", "p-ann", "Ann", 9);
        Boards.Seed("level", Boards.OwnId, "Player devi", 4);
        OpenWorldRanking();
        // The board holds the own score under "Player devi", yet the own row must carry the name
        // chosen for versus.
        Assert.Equal([("Ann", false), ("Me", true)], ShownRows().Select(r => (r.name, r.own)));

        // Renamed on the entry panel: the next score goes to the board under the new name.
        _me.Read(() =>
        {
            MultiplayerController.instance!.SetDisplayName("Mel");
            Orbfall.Services.SocialHelper.Instance!.submitScore(Orbfall.Services.LEADER_BOARD_TYPE.TYPE_LB_LEVEL, 12);
            return 0;
        });
        _me.host.Step(3);
        _me.Click("levelTab");
        _me.host.Step(3);
        // 12 points now beat Ann's 9, so the own row moves to the top as well as changing its
        // name. Clicking the tab makes the open panel load the board again.
        Assert.Equal([("Mel", "12", true), ("Ann", "9", false)], ShownRows().Select(r => (r.name, r.score, r.own)));
    }

    [Fact]
    public void A_score_reported_at_a_games_end_waits_for_the_service_and_opening_the_ranking_brings_it_up()
    {
        // With this set the service stays down until something asks for it, which here is the
        // opening of the panel and not the report of a score.
        Boards.DownUntilAsked = true;
        Boards.Seed("level", "p-ann", "Ann", 9);
        _me.Read(() =>
        {
            Orbfall.Services.SocialHelper.Instance!.submitScore(Orbfall.Services.LEADER_BOARD_TYPE.TYPE_LB_LEVEL, 12);
            return 0;
        });
        _me.host.Step(3);
        Assert.False(Boards.IsSignedIn, "the end of a game is no reason to bring the service up");

        OpenWorldRanking();
        Assert.False(_me.IsShown("offlinePane"));
        // The 12 was reported while the service was down. Seeing it here shows that it was kept
        // and sent once the panel signed in.
        Assert.Equal([("Me", "12", true), ("Ann", "9", false)], ShownRows().Select(r => (r.name, r.score, r.own)));
    }

    [Fact]
    public void The_world_trophies_count_the_wins_over_bots_and_leave_them_out_at_the_switch()
    {
        // Ann's five trophies are four wins over bots and one over a player; Bob and the player won theirs over players.
        foreach (var (board, ann) in new[] { ("trophies", 5), ("trophies_no_bots", 1) })
        {
            // The two boards differ in Ann's score alone, so a change of order after the switch
            // comes from her four wins over bots.
            Boards.Seed(board, "p-ann", "Ann", ann);
            Boards.Seed(board, "p-bob", "Bob", 3);
            Boards.Seed(board, Boards.OwnId, "Me", 2);
        }
        OpenWorldRanking();
        Assert.False(_me.IsShown("botWinsTab"), "the switch belongs to the trophies");
        string Place()
        {
            // Waits out the full run of the place counter with a little to spare, because its text
            // passes through other places on the way.
            _me.host.StepSeconds(NewRankEffect.Seconds + 0.2f);
            return _me.Read(() => GameObject.Find("RankingPanel")!.GetComponent<RankingPanel>()!.rankEffect!.test!.text);
        }
        Assert.Equal("-", Place()); // no level played: no place on that board
        _me.Click("trophyTab");
        _me.host.Step(2);
        // The label names what is being shown now, not what a click would change to: it reads WITH
        // BOTS while Ann still has all five.
        string Switch() => _me.Read(() => UiParts.LabelOf(GameObject.Find("botWinsTab")!.GetComponent<Button>()!).text);
        Assert.Equal("WITH BOTS", Switch());
        Assert.Equal([("Ann", "5"), ("Bob", "3"), ("Me", "2")], ShownRows().Select(r => (r.name, r.score)));
        Assert.Equal("3", Place());

        _me.Click("botWinsTab");
        _me.host.Step(2);
        Assert.Equal("NO BOTS", Switch());
        Assert.Equal([("Bob", "3"), ("Me", "2"), ("Ann", "1")], ShownRows().Select(r => (r.name, r.score)));
        // Ann falls from 5 to 1 and from first to last, which lifts the player from place 3 to
        // place 2 with the same two trophies.
        Assert.Equal("2", Place());
        _me.Click("localTab");
        _me.host.Step(2);
        Assert.False(_me.IsShown("botWinsTab"), "this device's records have no bot wins to leave out");
    }

    [Fact]
    public void Ended_games_are_stored_as_records_and_offline_the_panel_says_so_and_shows_them()
    {
        Boards.Offline = true;
        // The scores come out of order, so the sorted rows below cannot simply be the order of
        // play.
        foreach (var score in new[] { 120, 900, 450 }) EndEndlessGame(score);
        var stored = _me.Read(StoreKeys.DataRankingLevel.Get);
        Assert.Contains("\"listLevel\"", stored);
        Assert.Contains("\"score\":900", stored);

        _me.Read(() => { MainMenuUI.instance!.endUI!.SetActive(false); return 0; });
        OpenWorldRanking();
        _me.Click("scoreTab");
        _me.host.Step(2);
        Assert.True(_me.IsShown("offlinePane"), "the panel says it is offline");
        var rows = ShownRows();
        // Offline the rows are this device's own records, sorted by score. The own mark goes to
        // the game played last, 450, and not to the best one.
        Assert.Equal([("1", "900", false), ("2", "450", true), ("3", "120", false)], rows.Select(r => (r.place, r.score, r.own)));
        AssertNoticeCoversNoRow();
    }

    /// <summary>The offline notice leaves every shown row's visible part (what the list's view lets through) uncovered.</summary>
    void AssertNoticeCoversNoRow() => _me.Read(() =>
    {
        var panel = GameObject.Find("RankingPanel")!.GetComponent<RankingPanel>()!;
        var notice = panel.offlinePane!.GetComponent<RectTransform>()!.GetScreenRect();
        var view = panel.content!.parent!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        for (var i = 0; i < panel.content.childCount; i++)
        {
            var row = panel.content.GetChild(i).gameObject;
            if (!row.activeInHierarchy || row.GetComponent<ListRank>() is not { } rank) continue;
            // The row is first cut to the list's view, since a part scrolled out of it cannot be
            // covered. What is left may touch the notice at an edge, because an overlap without
            // area counts as none.
            var covered = row.GetComponent<RectTransform>()!.GetScreenRect().Intersect(view).Intersect(notice);
            Assert.True(covered.width * covered.height == 0f, $"the offline notice covers the row of place {rank.sttText!.text}: {covered}");
        }
        return 0;
    });

    [Fact]
    public void Bests_made_while_offline_reach_their_boards_at_the_next_sign_in()
    {
        Boards.Offline = true;
        _me.Read(() =>
        {
            // Being on level 6 means that 5 levels are cleared, and 5 is the number expected on
            // the level board at the end.
            StoreKeys.CurrentLevel.Set(6);
            return 0;
        });
        EndEndlessGame(2_500);
        _me.host.Step(3);
        // Three frames after the game the board still has nothing; the best waits on the device.
        Assert.Null(Boards.BestOf("endless", Boards.OwnId));

        Boards.Offline = false;
        Boards.Seed("endless", "p-ann", "Ann", 9_000);
        _me.Read(() => { MainMenuUI.instance!.endUI!.SetActive(false); return 0; });
        OpenWorldRanking();
        _me.Click("scoreTab");
        _me.host.Step(3);
        Assert.Equal([("1", "Ann", "9000", false), ("2", "Me", "2500", true)], ShownRows());
        // Signing in brings up the level best along with the endless one, though the score tab was
        // the one opened. Without any trophies nothing is written to their board, not even a 0.
        Assert.Equal((5L, (long?)null), (Boards.BestOf("level", Boards.OwnId)!.Value, Boards.BestOf("trophies", Boards.OwnId)));
    }

    [Theory]
    [InlineData("levelTab", 1, 4_000, null)]
    [InlineData("levelTab", 8, 4_000, "7")]
    [InlineData("scoreTab", 8, 0, null)]
    [InlineData("scoreTab", 8, 4_000, "4000")]
    public void Offline_a_device_without_records_shows_its_best_so_far_as_its_own_row(string tab, int levelToPlay, int highScore, string? shown)
    {
        Boards.Offline = true;
        _me.Read(() =>
        {
            StoreKeys.CurrentLevel.Set(levelToPlay);
            StoreKeys.HighScore.Set(highScore);
            return 0;
        });
        OpenWorldRanking();
        _me.Click(tab);
        _me.host.Step(2);
        // On level 1 nothing is cleared yet and a high score of 0 is no record, so both give an
        // empty list. Level 8 gives 7 cleared levels. A tab looks at its own value alone: a high
        // score of 4000 adds no row to the level tab. The single row takes place 1.
        Assert.Equal(shown == null ? [] : [("1", "Me", shown, true)], ShownRows());
    }

    [Fact]
    public void A_lost_endless_game_reports_the_best_score_and_a_won_level_the_levels_cleared()
    {
        _me.Read(() =>
        {
            StoreKeys.HighScore.Set(3_000);
            return 0;
        });
        EndEndlessGame(1_200);
        _me.host.Step(2);
        // The game ended with 1200, below the stored best of 3000, and the board receives the
        // best.
        Assert.Equal(3_000L, Boards.BestOf("endless", Boards.OwnId));
        Assert.Null(Boards.BestOf("level", Boards.OwnId));

        _me.Read(() =>
        {
            MainMenuUI.instance!.endUI!.SetActive(false);
            StoreKeys.CurrentLevel.Set(7);
            Game_Controller.gameMode = Game_Controller.ModeLevel;
            // Showing the win panel is what sets off the report. Level 7 has just been won at that
            // moment, so 7 is reported, while a device merely standing on level 7 has cleared 6.
            MainMenuUI.instance.winUI!.SetActive(true);
            return 0;
        });
        _me.host.Step(2);
        Assert.Equal(7L, Boards.BestOf("level", Boards.OwnId));
    }

    /// <summary>An endless game ends with this score: its end panel opens, as the game opens it.</summary>
    void EndEndlessGame(int score) => _me.Read(() =>
    {
        // Mode and score have to be set before the end panel opens, because its opening is what
        // stores the record and reports the best.
        Game_Controller.gameMode = Game_Controller.ModeEndless;
        MainMenuUI.instance!.score = score;
        MainMenuUI.instance.OpenEndUI();
        return 0;
    });
}

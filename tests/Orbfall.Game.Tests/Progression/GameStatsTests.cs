/*
 * Checks how finished games are recorded, queried and shown. A game ended through the arena's
 * display, or a hand-made one given to GameStats.Record, goes into the host's store; All reads the
 * games back oldest first, and Best, Recent and GoldByDay are views of them. The screen tests go
 * through the title and the controls panel to the statistics screen and compare its texts and
 * visible parts. Each test has its own host, so each begins with no recorded games.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Tests.Arena;
using Orbfall.Tests.Screens;

namespace Orbfall.Tests.Progression;

public sealed class GameStatsTests
{
    /// <summary>
    /// The stored level is 4 in each row, yet the endless game is expected to record 0: a level
    /// belongs to level mode. Both the win and the end screen must record exactly one game.
    /// </summary>
    [Theory]
    [InlineData(Game_Controller.ModeEndless, false, 0)]
    [InlineData(Game_Controller.ModeLevel, false, 4)]
    [InlineData(Game_Controller.ModeLevel, true, 4)]
    public void A_lost_or_won_game_is_recorded_with_its_mode_score_level_gold_duration_and_date(string mode, bool won, int level)
    {
        using var arena = new ArenaFixture();
        Game_Controller.gameMode = mode;
        StoreKeys.CurrentLevel.Set(4);
        var display = arena.display!;
        display.score = 420;
        display.coin = 37;
        arena.host.StepSeconds(2f);
        if (won) display.OpenWinUI();
        else display.OpenEndUI();

        var game = Assert.Single(GameStats.All());
        Assert.Equal((mode, 420, level, 37), (game.mode, game.score, game.level, game.gold));
        Assert.InRange(game.seconds, 0f, 60f);
        // Exact equality holds because the clock is not stepped between the end of the game and
        // this line.
        Assert.Equal(arena.host.Clock.UtcMilliseconds, game.date.ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// A 30-second endless game at midday UTC, which keeps its date in time zones less than twelve
    /// hours from UTC.
    /// </summary>
    static FinishedGame Game(int score, int gold, string day) =>
        new(Game_Controller.ModeEndless, score, 0, gold, 30f, DateTimeOffset.Parse(day + "T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void The_best_come_by_score_the_latest_newest_first_gold_adds_up_per_day_and_only_the_newest_games_are_kept()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        GameStats.Record(Game(50, 10, "2026-12-01"));
        GameStats.Record(Game(90, 5, "2026-12-01"));
        GameStats.Record(Game(70, 20, "2026-12-03"));
        Assert.Equal([90, 70], GameStats.Best(2).Select(g => g.score));
        // Asking for five of three games gives the three, in reverse order of recording.
        Assert.Equal([70, 90, 50], GameStats.Recent(5).Select(g => g.score));
        // 1 December adds up to 10 + 5 = 15 and 3 December to 20; the day between, without games,
        // gets no entry.
        Assert.Equal([15, 20], GameStats.GoldByDay().Select(d => d.gold));

        // As many new games as are kept push out the three earlier ones. The first of them, scored
        // 1000 + 0, is then the oldest left and stands at index 0.
        for (var i = 0; i < GameStats.Kept; i++) GameStats.Record(Game(1000 + i, 0, "2026-12-04"));
        Assert.Equal(GameStats.Kept, GameStats.All().Count);
        Assert.Equal(1000, GameStats.All()[0].score);
    }

    [Fact]
    public void The_statistics_screen_lists_each_game_with_its_mode_score_level_gold_duration_and_day()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        GameScreens.ToTitle(host);
        GameStats.Record(Game(90, 5, "2026-12-01"));
        // 75.4 seconds is shown as 1:15, and the level as L4; the endless line has no level part.
        GameStats.Record(new(Game_Controller.ModeLevel, 420, 4, 37, 75.4f, DateTimeOffset.Parse("2026-12-03T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture)));
        var controls = GameScreens.OpenControls(host);
        GameScreens.Tap(host, controls.transform, "statisticsButton");
        var stats = GameScreens.Find(GameScreens.Root(controls.transform), "StatisticsUI")!;
        var screen = GameScreens.Find(stats, "card")!.gameObject.GetComponent<StatisticsUI>()!;
        Assert.True(screen.isActiveAndEnabled);
        Assert.Equal("LEVEL  420  L4  +37  1:15  12-03\nENDLESS  90  +5  0:30  12-01", screen.recentText!.text);
        // The level game is both the newest and the highest scored, so both lists come out in the
        // same order.
        Assert.Equal(screen.recentText.text, screen.bestText!.text);
    }

    [Fact]
    public void Before_the_first_game_the_statistics_screen_says_there_are_none_and_shows_its_plots_once_there_is_one()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        // Language 3 gives the German texts expected below; it is stored before the title is
        // loaded.
        host.Store.SetInt("mem_set_lang", 3);
        GameScreens.ToTitle(host);
        var controls = GameScreens.OpenControls(host);
        var root = GameScreens.Root(controls.transform);
        // Asks for activeInHierarchy, so a part under a hidden parent counts as not shown. The
        // lookup is repeated at each call.
        bool Shown(string name) => GameScreens.Find(root, name)!.gameObject.activeInHierarchy;

        GameScreens.Tap(host, controls.transform, "statisticsButton");
        host.Step();
        var none = GameScreens.Find(root, "noGames")!;
        Assert.True(Shown("noGames"));
        Assert.Equal("Noch keine Spiele", GameScreens.Find(none, "heading")!.gameObject.GetComponent<Text>()!.text);
        Assert.StartsWith("Beende ein Spiel", GameScreens.Find(none, "hint")!.gameObject.GetComponent<Text>()!.text);
        Assert.False(Shown("scorePlot") || Shown("goldPlot") || Shown("bestGames"), "a plot or list of no games is shown");

        // The screen is closed and opened again around the new record, since opening is when it
        // must pick up the change.
        GameScreens.Press(host, Key.Escape);
        GameStats.Record(Game(90, 5, "2026-12-01"));
        GameScreens.Tap(host, controls.transform, "statisticsButton");
        Assert.True(Shown("scorePlot") && Shown("goldPlot") && Shown("bestGames"));
        Assert.False(Shown("noGames"));
    }

    [Fact]
    public void Damaged_records_read_as_none_with_a_warning_and_the_next_game_starts_them_again()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        // JSON cut off in the middle: reading must give an empty list and a log line instead of
        // throwing.
        host.Store.SetString("stats_games", "[{\"mode\":");
        Assert.Empty(GameStats.All());
        Assert.Contains(host.Log.Lines, l => l.Contains("statistics: the stored games cannot be read"));
        GameStats.Record(Game(5, 1, "2026-12-02"));
        // One game alone remains, so recording replaced the unreadable text rather than adding to
        // it.
        Assert.Equal(5, Assert.Single(GameStats.All()).score);
    }
}

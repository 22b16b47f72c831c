using System.Globalization;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Screens;

/// <summary>The statistics screen: the best and the latest finished games, and two plots the window draws.</summary>
public sealed class StatisticsUI : Behaviour
{
    /// <summary>The pictures of the plots: the window draws them from the recorded games.</summary>
    public const string ScorePlot = "plot:score", GoldPlot = "plot:gold";

    const int Rows = 5;

    public Text? bestText, recentText;

    protected internal override void OnEnable()
    {
        var texts = MutilLanguage.Instance;
        var none = texts.getStringWithKey("no_games_yet", "No games yet");
        if (bestText != null) bestText.text = Lines(GameStats.Best(Rows), none);
        if (recentText != null) recentText.text = Lines(GameStats.Recent(Rows), none);
    }

    /// <summary>One line a game: mode, score, level, gold, how long it lasted and the day it was played (the year would not fit beside the rest).</summary>
    static string Lines(IReadOnlyList<FinishedGame> games, string none)
    {
        if (games.Count == 0) return none;
        var texts = MutilLanguage.Instance;
        return string.Join('\n', games.Select(g =>
        {
            var mode = texts.getStringWithKey(g.mode, g.mode.ToUpperInvariant());
            var level = g.level > 0 ? $"  L{g.level}" : "";
            var day = g.date.ToLocalTime().ToString("MM-dd", CultureInfo.InvariantCulture);
            var lasted = TimeSpan.FromSeconds(Math.Round(g.seconds));
            return $"{mode}  {g.score}{level}  +{g.gold}  {(int)lasted.TotalMinutes}:{lasted.Seconds:00}  {day}";
        }));
    }
}

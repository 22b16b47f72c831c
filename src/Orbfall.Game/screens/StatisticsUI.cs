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

    /// <summary>The lists and plots of the games played; shown once there is one.</summary>
    public GameObject? played;

    /// <summary>What the screen shows before the first game: that there are none yet (empty plots say nothing).</summary>
    public GameObject? noGames;

    protected internal override void OnEnable()
    {
        var any = GameStats.All().Count > 0;
        played?.SetActive(any);
        noGames?.SetActive(!any);
        if (!any) return;
        if (bestText != null) bestText.text = Lines(GameStats.Best(Rows));
        if (recentText != null) recentText.text = Lines(GameStats.Recent(Rows));
    }

    /// <summary>One line a game: mode, score, level, gold, how long it lasted and the day it was played (the year would not fit beside the rest).</summary>
    static string Lines(IReadOnlyList<FinishedGame> games)
    {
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

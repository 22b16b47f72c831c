using System.Text.Json;
using Orbfall.Platform;

namespace Orbfall.Progression;

/// <summary>One finished game: its mode, score, level, the gold it earned, how long it took and when it ended (UTC).</summary>
public readonly record struct FinishedGame(string mode, int score, int level, int gold, float seconds, DateTimeOffset date);

/// <summary>Every finished game is kept in the store (the newest <see cref="Kept"/>), for the statistics screen.</summary>
public static class GameStats
{
    public const int Kept = 500;

    public static IReadOnlyList<FinishedGame> All()
    {
        var json = StoreKeys.FinishedGames.Get();
        if (json.Length == 0) return [];
        try
        {
            return JsonSerializer.Deserialize<List<FinishedGame>>(json) ?? [];
        }
        catch (JsonException e)
        {
            Log.Warning($"statistics: the stored games cannot be read ({e.Message}); they start again from this game");
            return [];
        }
    }

    public static void Record(FinishedGame game)
    {
        var games = All().ToList();
        games.Add(game);
        if (games.Count > Kept) games.RemoveRange(0, games.Count - Kept);
        StoreKeys.FinishedGames.Set(JsonSerializer.Serialize(games));
    }

    /// <summary>The highest scores first; of equal scores the earlier game.</summary>
    public static IReadOnlyList<FinishedGame> Best(int count) => All().OrderByDescending(g => g.score).Take(count).ToList();

    /// <summary>The newest first.</summary>
    public static IReadOnlyList<FinishedGame> Recent(int count) => All().Reverse().Take(count).ToList();

    /// <summary>Gold earned per local day, the days in order.</summary>
    public static IReadOnlyList<(DateOnly day, int gold)> GoldByDay() =>
        All().GroupBy(g => DateOnly.FromDateTime(g.date.ToLocalTime().DateTime)).OrderBy(d => d.Key).Select(d => (d.Key, d.Sum(g => g.gold))).ToList();
}

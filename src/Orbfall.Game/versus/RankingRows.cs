using Orbfall.Platform;

namespace Orbfall.Versus;

/// <summary>One row the ranking panel shows: the place, the name, the score, and whether it is the player's own.</summary>
public readonly record struct RankingRow(int place, string name, long score, bool own);

/// <summary>How the rows of the ranking panel are chosen from a leaderboard or from the stored records.</summary>
public static class RankingRows
{
    /// <summary>
    /// The world list of <paramref name="rows"/> rows: the best rows, with the player's own highlighted at
    /// its place when it falls among them; further down, the best <paramref name="rows"/> − 12 rows, then
    /// the player's own row at its real place and the rows just below it. A player without a score on the
    /// board is shown last, without a place.
    /// </summary>
    public static List<RankingRow> World(IReadOnlyList<LeaderboardRow> top, LeaderboardRow? own, IReadOnlyList<LeaderboardRow> fromOwn, string ownName, int rows)
    {
        var result = new List<RankingRow>(rows);
        if (own == null)
        {
            foreach (var r in top.Take(rows - 1)) result.Add(Row(r, false));
            result.Add(new RankingRow(0, ownName, 0, true));
            return result;
        }
        if (own.Rank <= rows)
        {
            foreach (var r in top.Take(rows)) result.Add(Row(r, r.PlayerId == own.PlayerId));
            return result;
        }
        var head = OwnRowIndex(rows);
        foreach (var r in top.Take(head)) result.Add(Row(r, false));
        result.Add(Row(own, true));
        foreach (var r in fromOwn.Where(r => r.Rank > own.Rank).OrderBy(r => r.Rank).Take(rows - head - 1)) result.Add(Row(r, false));
        return result;
    }

    /// <summary>Where the player's own row stands when its place lies below the list.</summary>
    public static int OwnRowIndex(int rows) => Math.Max(rows - 12, 0);

    static RankingRow Row(LeaderboardRow r, bool own) => new(r.Rank, r.DisplayName, r.Score, own);

    /// <summary>
    /// The local list: this device's records, best first by the tab's measure (level or score), the newest
    /// highlighted at its place; when it ranks below the list it takes the last row with its real place.
    /// </summary>
    public static List<RankingRow> Local(IReadOnlyList<RankingDataLevel> records, bool byLevel, int rows)
    {
        if (records.Count == 0) return [];
        var newest = records[^1];
        var ranked = records
            .Select((r, i) => (r, i))
            .OrderByDescending(p => byLevel ? p.r.level : p.r.score)
            .ThenByDescending(p => byLevel ? p.r.score : p.r.level)
            .ThenByDescending(p => p.i) // the newer first among equals
            .Select(p => p.r)
            .ToList();
        var newestPlace = ranked.IndexOf(newest) + 1;
        var result = new List<RankingRow>(rows);
        for (var i = 0; i < ranked.Count && result.Count < rows; i++)
        {
            if (newestPlace > rows && result.Count == rows - 1) break;
            var r = ranked[i];
            result.Add(new RankingRow(i + 1, r.name, byLevel ? r.level : r.score, r == newest));
        }
        if (newestPlace > rows) result.Add(new RankingRow(newestPlace, newest.name, byLevel ? newest.level : newest.score, true));
        return result;
    }
}

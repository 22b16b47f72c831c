using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Versus;

/// <summary>One game of this device as the ranking remembers it.</summary>
public sealed class RankingDataLevel
{
    public int level;
    public string name = "";
    public int score;
}

public sealed class ListRankingDataLevel
{
    public List<RankingDataLevel> listLevel = new();
}

/// <summary>
/// The ranking records of this device: every level or endless game that ended, in the order played
/// (the last one is the newest), kept under "mem_data_ranking_level". They are the local tab of the
/// ranking panel and what it shows when the leaderboards cannot be reached.
/// </summary>
public sealed class GetRankingData : Behaviour
{
    /// <summary>Records kept; past this the weakest older one makes room.</summary>
    public const int Kept = 100;

    public ListRankingDataLevel _dataLevel = new();

    /// <summary>The player's place on the board last shown; 0 until one is known.</summary>
    public int currentPlayerRanking;

    protected internal override void Awake() => GetDataFromJson();

    public void GetDataFromJson()
    {
        var text = StoreKeys.DataRankingLevel.Get();
        _dataLevel = (text.Length > 0 ? JsonRecords.FromJson<ListRankingDataLevel>(text) : null) ?? new ListRankingDataLevel();
        _dataLevel.listLevel.RemoveAll(r => r == null);
    }

    public void SaveDataToJson() => StoreKeys.DataRankingLevel.Set(JsonRecords.ToJson(_dataLevel));

    /// <summary>Remembers a game that just ended and stores the records at once.</summary>
    public void Add(int level, string name, int score)
    {
        var list = _dataLevel.listLevel;
        list.Add(new RankingDataLevel { level = level, name = name, score = score });
        if (list.Count > Kept)
        {
            var weakest = 0;
            for (var i = 1; i < list.Count - 1; i++)
                if (Weaker(list[i], list[weakest])) weakest = i;
            list.RemoveAt(weakest);
        }
        SaveDataToJson();
    }

    static bool Weaker(RankingDataLevel a, RankingDataLevel b) => a.score < b.score || (a.score == b.score && a.level < b.level);

    /// <summary>The newest record, or null before any game ended.</summary>
    public RankingDataLevel? Newest => _dataLevel.listLevel.Count > 0 ? _dataLevel.listLevel[^1] : null;
}

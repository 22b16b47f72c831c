using Microsoft.Data.Sqlite;

namespace Orbfall.Server.Storage;

/// <summary>How many matches each player has begun on the relay: what bounds a trophy total.</summary>
public interface IMatchesPlayed
{
    void Record(string firstPlayerId, string secondPlayerId);

    long Of(string playerId);
}

/// <summary>
/// How many matches each player has begun on the relay (both players there at the start), kept beside the players in the server's
/// SQLite file. A versus win pays one trophy, so this bounds any trophy total a player may post.
/// Also each player's latest opponent and the wins over bots, so the ranking can leave those out.
/// </summary>
public sealed class MatchesPlayed : IMatchesPlayed
{
    readonly string _connectionString;

    public MatchesPlayed(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            CREATE TABLE IF NOT EXISTS matches_played (player_id TEXT PRIMARY KEY, played INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS versus_opponents (player_id TEXT PRIMARY KEY, last_opponent TEXT NOT NULL, bot_wins INTEGER NOT NULL DEFAULT 0);
            """;
        cmd.ExecuteNonQuery();
    }

    SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    /// <summary>One more match for each of the two players of a match just begun, each the other's latest opponent.</summary>
    public void Record(string firstPlayerId, string secondPlayerId)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        foreach (var (player, opponent) in new[] { (firstPlayerId, secondPlayerId), (secondPlayerId, firstPlayerId) })
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO matches_played (player_id, played) VALUES ($p, 1) ON CONFLICT (player_id) DO UPDATE SET played = played + 1;
                INSERT INTO versus_opponents (player_id, last_opponent) VALUES ($p, $o) ON CONFLICT (player_id) DO UPDATE SET last_opponent = $o;
                """;
            cmd.Parameters.AddWithValue("$p", player);
            cmd.Parameters.AddWithValue("$o", opponent);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>The player met in the latest match; null before any.</summary>
    public string? LastOpponent(string playerId) => Scalar("SELECT last_opponent FROM versus_opponents WHERE player_id = $p", playerId) as string;

    /// <summary>One more win over a bot, the latest opponent's (which no second rise may claim); answers the player's wins over bots.</summary>
    public long AddBotWin(string playerId) =>
        Scalar("UPDATE versus_opponents SET bot_wins = bot_wins + 1, last_opponent = '' WHERE player_id = $p RETURNING bot_wins", playerId) is long wins ? wins : 0;

    public long BotWins(string playerId) => Scalar("SELECT bot_wins FROM versus_opponents WHERE player_id = $p", playerId) is long wins ? wins : 0;

    public long Of(string playerId) => Scalar("SELECT played FROM matches_played WHERE player_id = $p", playerId) is long played ? played : 0;

    object? Scalar(string sql, string playerId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$p", playerId);
        return cmd.ExecuteScalar();
    }
}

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
/// </summary>
public sealed class MatchesPlayed : IMatchesPlayed
{
    readonly string _connectionString;

    public MatchesPlayed(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS matches_played (player_id TEXT PRIMARY KEY, played INTEGER NOT NULL)";
        cmd.ExecuteNonQuery();
    }

    SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    /// <summary>One more match for each of the two players of a match just begun.</summary>
    public void Record(string firstPlayerId, string secondPlayerId)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        foreach (var player in new[] { firstPlayerId, secondPlayerId })
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO matches_played (player_id, played) VALUES ($p, 1) ON CONFLICT (player_id) DO UPDATE SET played = played + 1";
            cmd.Parameters.AddWithValue("$p", player);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public long Of(string playerId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT played FROM matches_played WHERE player_id = $p";
        cmd.Parameters.AddWithValue("$p", playerId);
        return cmd.ExecuteScalar() is long played ? played : 0;
    }
}

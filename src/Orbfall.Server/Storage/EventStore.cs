using Microsoft.Data.Sqlite;

namespace Orbfall.Server.Storage;

/// <summary>
/// The analytics events players' devices upload, in a database file of their own: each batch once per
/// player (a batch sent again is recognised by its id), each event as the JSON text the device wrote.
/// </summary>
public sealed class EventStore
{
    readonly string _connectionString;

    public EventStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS event_batches (
                player_id TEXT NOT NULL,
                batch_id TEXT NOT NULL,
                received_ms INTEGER NOT NULL,
                PRIMARY KEY (player_id, batch_id));
            CREATE TABLE IF NOT EXISTS events (
                player_id TEXT NOT NULL,
                batch_id TEXT NOT NULL,
                seq INTEGER NOT NULL,
                body TEXT NOT NULL,
                PRIMARY KEY (player_id, batch_id, seq));
            """;
        cmd.ExecuteNonQuery();
    }

    SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    /// <summary>Keeps a batch of a player; false (and nothing written) when that player's batch of this id is kept already.</summary>
    public bool Add(string playerId, string batchId, IReadOnlyList<string> events)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using (var batch = c.CreateCommand())
        {
            batch.CommandText = "INSERT OR IGNORE INTO event_batches (player_id, batch_id, received_ms) VALUES ($p, $b, $t)";
            batch.Parameters.AddWithValue("$p", playerId);
            batch.Parameters.AddWithValue("$b", batchId);
            batch.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            if (batch.ExecuteNonQuery() == 0) return false;
        }
        using var add = c.CreateCommand();
        add.CommandText = "INSERT INTO events (player_id, batch_id, seq, body) VALUES ($p, $b, $s, $e)";
        var s = add.Parameters.Add("$s", SqliteType.Integer);
        var e = add.Parameters.Add("$e", SqliteType.Text);
        add.Parameters.AddWithValue("$p", playerId);
        add.Parameters.AddWithValue("$b", batchId);
        for (var i = 0; i < events.Count; i++)
        {
            s.Value = i;
            e.Value = events[i];
            add.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    }

    /// <summary>A player's events in the order they came.</summary>
    public List<string> Of(string playerId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT e.body FROM events e JOIN event_batches b ON b.player_id = e.player_id AND b.batch_id = e.batch_id
            WHERE e.player_id = $p ORDER BY b.received_ms, b.rowid, e.seq
            """;
        cmd.Parameters.AddWithValue("$p", playerId);
        using var reader = cmd.ExecuteReader();
        var list = new List<string>();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    }
}

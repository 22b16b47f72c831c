using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Orbfall.Server.Storage;

public sealed record Player(string PlayerId, string DisplayName);

public sealed record ScoreRow(int Rank, string PlayerId, string DisplayName, long Score);

/// <summary>Who a device and a session token belong to: this node's own store, or the one all nodes share.</summary>
public interface IPlayerStore
{
    /// <summary>The player of a device (made on its first sign-in), with the display name brought up to date, and a new session token.</summary>
    (Player player, string token) SignIn(string deviceId, string displayName);

    /// <summary>The player a session token belongs to, or null.</summary>
    Player? PlayerOfSession(string token);

    long PlayerCount();
}

/// <summary>
/// Players, their sessions and the leaderboards, in one SQLite file of the data folder, so a restarted
/// server keeps them. Device ids and session tokens are stored only as SHA-256 hashes: they are what
/// signs a player in.
/// </summary>
public sealed class Database : IPlayerStore
{
    /// <summary>Sessions kept per player (one per window or device signed in).</summary>
    public const int SessionsKept = 20;

    readonly string _connectionString;

    public Database(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        using var c = Open();
        Execute(c, """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS players (
                player_id TEXT PRIMARY KEY,
                device_hash TEXT NOT NULL UNIQUE,
                display_name TEXT NOT NULL,
                created_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(player_id),
                created_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(player_id),
                score INTEGER NOT NULL,
                updated_ms INTEGER NOT NULL,
                PRIMARY KEY (board, player_id));
            CREATE INDEX IF NOT EXISTS scores_rank ON scores (board, score DESC, player_id);
            """);
    }

    SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public (Player player, string token) SignIn(string deviceId, string displayName) => SignIn(deviceId, displayName, null);

    public static string NewPlayerId() => "pl_" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();

    /// <summary>The player this store knows the device as, or null.</summary>
    public string? PlayerIdOfDevice(string deviceId)
    {
        using var c = Open();
        using var find = Command(c, "SELECT player_id FROM players WHERE device_hash = $d", ("$d", Hash(deviceId)));
        return find.ExecuteScalar() as string;
    }

    /// <summary>
    /// Signs the device in as <paramref name="playerId"/> when the nodes have agreed on it (else as the
    /// player this store knows it as, or a new one) and keeps the player here too.
    /// </summary>
    public (Player player, string token) SignIn(string deviceId, string displayName, string? playerId)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        using var c = Open();
        using var tx = c.BeginTransaction();
        var deviceHash = Hash(deviceId);
        if (playerId == null)
        {
            using var find = Command(c, "SELECT player_id FROM players WHERE device_hash = $d", ("$d", deviceHash));
            playerId = find.ExecuteScalar() as string ?? NewPlayerId();
        }
        else
        {
            // A device that became another player here while the nodes were apart follows the shared one; that other keeps its scores.
            using var moved = Command(c, "UPDATE players SET device_hash = 'moved:' || player_id WHERE device_hash = $d AND player_id <> $p",
                ("$d", deviceHash), ("$p", playerId));
            moved.ExecuteNonQuery();
        }
        using (var upsert = Command(c, """
                   INSERT INTO players (player_id, device_hash, display_name, created_ms) VALUES ($p, $d, $n, $t)
                   ON CONFLICT (player_id) DO UPDATE SET device_hash = excluded.device_hash, display_name = excluded.display_name
                   """, ("$p", playerId), ("$d", deviceHash), ("$n", displayName), ("$t", now)))
            upsert.ExecuteNonQuery();
        using (var session = Command(c, "INSERT INTO sessions (token_hash, player_id, created_ms) VALUES ($h, $p, $t)",
                   ("$h", Hash(token)), ("$p", playerId), ("$t", now)))
            session.ExecuteNonQuery();
        // A player signs in for every search; only the newest sessions stay good, so the table stays small.
        using (var prune = Command(c, """
                   DELETE FROM sessions WHERE player_id = $p AND token_hash NOT IN
                   (SELECT token_hash FROM sessions WHERE player_id = $p ORDER BY created_ms DESC, rowid DESC LIMIT $keep)
                   """, ("$p", playerId), ("$keep", SessionsKept)))
            prune.ExecuteNonQuery();
        tx.Commit();
        return (new Player(playerId, displayName), token);
    }

    public Player? PlayerOfSession(string token)
    {
        using var c = Open();
        using var cmd = Command(c, """
            SELECT p.player_id, p.display_name FROM sessions s JOIN players p ON p.player_id = s.player_id
            WHERE s.token_hash = $h
            """, ("$h", Hash(token)));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Player(r.GetString(0), r.GetString(1)) : null;
    }

    public long PlayerCount()
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT count(*) FROM players");
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Keeps the player's best score on the board; answers the player's rank and best. A player signed in
    /// on another node is kept here too (under its name, its device unknown here), so the row has a name.
    /// </summary>
    public (int rank, long best) SubmitScore(string board, Player player, long score)
    {
        var playerId = player.PlayerId;
        using var c = Open();
        using (var known = Command(c, """
                   INSERT INTO players (player_id, device_hash, display_name, created_ms) VALUES ($p, 'elsewhere:' || $p, $n, $t)
                   ON CONFLICT (player_id) DO NOTHING
                   """, ("$p", playerId), ("$n", player.DisplayName), ("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())))
            known.ExecuteNonQuery();
        using (var up = Command(c, """
                   INSERT INTO scores (board, player_id, score, updated_ms) VALUES ($b, $p, $s, $t)
                   ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
                   WHERE excluded.score > scores.score
                   """, ("$b", board), ("$p", playerId), ("$s", score), ("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())))
            up.ExecuteNonQuery();
        var (rank, best) = RankOf(c, board, playerId)!.Value;
        return (rank, best);
    }

    /// <summary>Rank 1 is the best score; equal scores are ordered by player id, so ranks never tie or flicker.</summary>
    static (int rank, long best)? RankOf(SqliteConnection c, string board, string playerId)
    {
        using var cmd = Command(c, """
            SELECT (SELECT count(*) FROM scores o WHERE o.board = s.board
                      AND (o.score > s.score OR (o.score = s.score AND o.player_id < s.player_id))) + 1, s.score
            FROM scores s WHERE s.board = $b AND s.player_id = $p
            """, ("$b", board), ("$p", playerId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), r.GetInt64(1)) : null;
    }

    public List<ScoreRow> Top(string board, int count) => Rows(board, 0, count);

    /// <summary>Up to <paramref name="count"/> rows on each side of the player's own; empty when the player has no score.</summary>
    public List<ScoreRow> Around(string board, string playerId, int count)
    {
        using var c = Open();
        if (RankOf(c, board, playerId) is not { } own) return new();
        var rank = own.rank;
        var first = Math.Max(rank - 1 - count, 0);
        return Rows(board, first, rank - 1 - first + 1 + count);
    }

    List<ScoreRow> Rows(string board, int offset, int count)
    {
        using var c = Open();
        using var cmd = Command(c, """
            SELECT s.player_id, p.display_name, s.score FROM scores s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = $b ORDER BY s.score DESC, s.player_id LIMIT $n OFFSET $o
            """, ("$b", board), ("$n", count), ("$o", offset));
        using var r = cmd.ExecuteReader();
        var rows = new List<ScoreRow>();
        while (r.Read()) rows.Add(new ScoreRow(offset + rows.Count + 1, r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return rows;
    }

    public static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

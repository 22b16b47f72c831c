using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Orbfall.Platform;

/// <summary>
/// The persistent key-value store in one SQLite file. Every change is written at once, so a crash or
/// a killed process loses nothing that was set. Reads come from a cache filled at open.
/// </summary>
public sealed class SqliteStore : IPersistentStore
{
    /// <summary>
    /// These numbers are written to the kind column, so changing one would make existing files read
    /// back as the wrong type.
    /// </summary>
    enum Kind : long { Int = 0, Float = 1, Text = 2 }

    /// <summary>A value; a text with no <c>s</c> is the decimal text of <c>i</c>, made when it is read.</summary>
    readonly record struct Entry(Kind kind, long i, double f, string? s)
    {
        public string Text => s ?? i.ToString(CultureInfo.InvariantCulture);
    }

    readonly SqliteConnection _connection;
    /// <summary>
    /// Null for the in-memory store, hence the null-conditional calls.
    /// </summary>
    readonly ILogSink? _log;
    readonly string _name;
    /// <summary>
    /// Prepared once and reused by each Write, which must reset it after stepping.
    /// </summary>
    readonly sqlite3_stmt _upsert;
    readonly SqliteCommand _delete;
    readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);

    // Perf: gold is written on every coin picked up; keys are bound as cached UTF-8 and numbers as
    // numbers, so a write allocates nothing.
    readonly Dictionary<string, byte[]> _keyBytes = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards the dictionaries and the two shared statements, which hold one set of bound values at
    /// a time.
    /// </summary>
    readonly object _gate = new();

    SqliteStore(SqliteConnection connection, string name, ILogSink? log)
    {
        _connection = connection;
        _name = name;
        _log = log;
        // The table is looked up first, rather than created with IF NOT EXISTS, so that no write
        // statement runs against a read-only file that already has it.
        if (!TableExists()) Execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        // A value that cannot be read as its kind throws from here, which lets Open treat the
        // whole file as unreadable.
        ReadAll();
        Check(raw.sqlite3_prepare_v2(connection.Handle!,
            "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            out _upsert));
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        // A file known to be read-only needs no probe; any other is tested with a real write,
        // since a file can open normally and still refuse changes.
        if (raw.sqlite3_db_readonly(connection.Handle!, "main") == 1) StopSaving("the file is read-only");
        else ProbeWrite();
    }

    /// <summary>
    /// Goes from true to false and never back, so one failed write ends saving for the life of this
    /// store.
    /// </summary>
    public bool Saving { get; private set; } = true;

    bool TableExists()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        // SQLite integers come back boxed as long, so the cast must be to long; unboxing to int
        // would throw.
        return (long)cmd.ExecuteScalar()! > 0;
    }

    /// <summary>Fills the cache; a row without a key, a kind or a value reads as a missing key.</summary>
    void ReadAll()
    {
        var incomplete = ReadRows(_connection, _cache);
        if (incomplete > 0) _log?.Write(LogLevel.Warning, (incomplete == 1 ? $"store: {_name} has a row without a key or a value; it is read as missing" : $"store: {_name} has {incomplete} rows without a key or a value; they are read as missing"));
    }

    /// <summary>Reads the table's rows into <paramref name="into"/> (a later row of a key wins); answers how many rows lacked a key, a kind or a value.</summary>
    static int ReadRows(SqliteConnection connection, Dictionary<string, Entry> into)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = read.ExecuteReader();
        var incomplete = 0;
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1) || r.IsDBNull(2))
            {
                incomplete++;
                continue;
            }
            var kind = (Kind)r.GetInt64(1);
            into[r.GetString(0)] = kind switch
            {
                Kind.Int => new Entry(kind, r.GetInt64(2), 0, ""),
                Kind.Float => new Entry(kind, 0, r.GetDouble(2), ""),
                _ => new Entry(Kind.Text, 0, 0, r.GetString(2)),
            };
        }
        return incomplete;
    }

    /// <summary>The values a file that cannot serve as the store still gives, read without changing it; those before any damage.</summary>
    static List<StoredValue> Salvage(string path)
    {
        var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            ReadRows(c, rows);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or FormatException or InvalidCastException)
        {
            // A damaged file gives what it gave before the damage, or nothing.
        }
        return rows.Where(kv => kv.Key != ".write-probe").Select(kv => ToStored(kv.Key, kv.Value)).ToList();
    }

    static StoredValue ToStored(string key, Entry e) => new(key, e.kind switch
    {
        Kind.Int => (object)(int)e.i,
        Kind.Float => (float)e.f,
        _ => e.Text,
    });

    /// <summary>A write that is taken back, to find a file that opens but refuses changes.</summary>
    void ProbeWrite()
    {
        try
        {
            // ROLLBACK TO undoes the insert but leaves the savepoint open, so RELEASE is needed to
            // end it. DO NOTHING keeps an existing row with the probe key from looking like a
            // refused write.
            Execute("SAVEPOINT probe; INSERT INTO prefs (key, kind, value) VALUES ('.write-probe', 0, 0) ON CONFLICT(key) DO NOTHING; ROLLBACK TO probe; RELEASE probe");
        }
        catch (SqliteException e)
        {
            StopSaving(e.Message);
        }
    }

    /// <summary>Changes stay in this run only; said once, with what to do.</summary>
    void StopSaving(string reason)
    {
        if (!Saving) return;
        Saving = false;
        _log?.Write(LogLevel.Error, $"store: {_name} cannot be written ({reason}); progress is not saved until the file can be written (check its permissions and the free space) and the game is started again");
    }

    /// <summary>
    /// Opens the store file, creating it when missing. A file that cannot be read as a store is moved
    /// aside (never deleted), the move is logged with both paths, and a fresh store takes its place.
    /// </summary>
    public static SqliteStore Open(string path, ILogSink log)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            return OpenFile(path, log);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or FormatException or InvalidCastException)
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            // The values the old file still gives go on in the fresh one, so a table of another shape loses no progress.
            var kept = Salvage(aside);
            var fresh = OpenFile(path, log);
            var carried = kept.Count > 0 && fresh.ReplaceAll(kept) ? $", with the {kept.Count} values that could still be read" : "";
            var code = e is SqliteException se ? $"{se.SqliteErrorCode}: " : "";
            log.Write(LogLevel.Error, $"store: {path} could not be read ({code}{e.Message}); moved it to {aside} and started a fresh store{carried}");
            return fresh;
        }
    }

    static SqliteStore OpenFile(string path, ILogSink log)
    {
        var c = Connect(path);
        try
        {
            return new SqliteStore(c, path, log);
        }
        catch
        {
            // Closes the file before the exception reaches Open, which is about to move it.
            c.Dispose();
            throw;
        }
    }

    /// <summary>A store that lives only as long as the process (tests, headless runs).</summary>
    public static SqliteStore InMemory()
    {
        // The database exists only while this connection is open, so the store keeps it until
        // Dispose. The file checks in Connect are skipped.
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        return new SqliteStore(c, ":memory:", null);
    }

    static SqliteConnection Connect(string path)
    {
        // Without pooling, Dispose really closes the file instead of keeping the handle for reuse.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A read-only file is still read; the journal mode would be a write.
            var readOnly = raw.sqlite3_db_readonly(c.Handle!, "main") == 1;
            // In WAL mode, NORMAL does not sync the disk at each commit, which keeps frequent
            // small writes cheap. A commit survives a killed process, though a power cut may lose
            // the latest ones.
            cmd.CommandText = (readOnly ? "" : "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; ") + "PRAGMA quick_check;";
            using (var r = cmd.ExecuteReader())
            {
                // The last result set is quick_check's: "ok" or a list of problems.
                do
                {
                    while (r.Read())
                        if (r.FieldCount == 1 && r.GetName(0) == "quick_check" && r.GetString(0) != "ok")
                            throw new SqliteException("quick_check: " + r.GetString(0), 11);
                } while (r.NextResult());
            }
            using var probe = c.CreateCommand();
            probe.CommandText = "SELECT count(*) FROM sqlite_master";
            probe.ExecuteScalar();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        // A key stored as another kind gives the default, with no conversion: after SetFloat("x",
        // 2f), GetInt("x", 5) returns 5.
        lock (_gate) return _cache.TryGetValue(key, out var e) && e.kind == Kind.Int ? (int)e.i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _cache.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _cache.TryGetValue(key, out var e) && e.kind == Kind.Text ? e.Text : defaultValue;
    }

    public void SetInt(string key, int value) => Write(key, new Entry(Kind.Int, value, 0, ""));

    public void SetFloat(string key, float value) => Write(key, new Entry(Kind.Float, 0, value, ""));

    /// <summary>
    /// Null is stored as "", because a null value in the table would read as a missing key at the
    /// next open.
    /// </summary>
    public void SetString(string key, string value) => Write(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    // Perf: the offline gift keeps the time of leaving as text once a minute; a write of it makes no string.
    public void SetDecimalString(string key, long value) => Write(key, new Entry(Kind.Text, value, 0, null));

    void Write(string key, Entry entry)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var old) && old == entry) return;
            _cache[key] = entry;
            if (!Saving) return;
            if (!_keyBytes.TryGetValue(key, out var keyBytes)) _keyBytes[key] = keyBytes = Encoding.UTF8.GetBytes(key);
            raw.sqlite3_bind_text(_upsert, 1, keyBytes);
            raw.sqlite3_bind_int64(_upsert, 2, (long)entry.kind);
            _ = entry.kind switch
            {
                Kind.Int => raw.sqlite3_bind_int64(_upsert, 3, entry.i),
                Kind.Float => raw.sqlite3_bind_double(_upsert, 3, entry.f),
                _ => BindText(entry),
            };
            var rc = raw.sqlite3_step(_upsert);
            raw.sqlite3_reset(_upsert);
            if (rc != raw.SQLITE_DONE) StopSaving(raw.sqlite3_errmsg(_connection.Handle!).utf8_to_string());
        }
    }

    /// <summary>The text of a value as the statement's value, a decimal one formatted on the stack.</summary>
    int BindText(in Entry entry)
    {
        if (entry.s != null) return raw.sqlite3_bind_text(_upsert, 3, entry.s);
        Span<byte> digits = stackalloc byte[20];
        entry.i.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        return raw.sqlite3_bind_text(_upsert, 3, digits[..length]);
    }

    /// <summary>Every value in the store, in key order: what a save file holds.</summary>
    public IReadOnlyList<StoredValue> Entries()
    {
        lock (_gate)
            return _cache.Where(kv => kv.Key != ".write-probe").OrderBy(kv => kv.Key, StringComparer.Ordinal)
                .Select(kv => ToStored(kv.Key, kv.Value)).ToList();
    }

    /// <summary>
    /// Puts <paramref name="entries"/> in place of everything stored, in one transaction: the file holds
    /// either the old values or the new ones, never a mix. False (and nothing changed) when the file cannot take it.
    /// </summary>
    public bool ReplaceAll(IReadOnlyList<StoredValue> entries)
    {
        lock (_gate)
        {
            if (!Saving) return false;
            // Leaving the block without Commit rolls back. That also covers the ArgumentException
            // from KindOf, which goes on to the caller instead of becoming false.
            using var transaction = _connection.BeginTransaction();
            try
            {
                using (var clear = _connection.CreateCommand())
                {
                    clear.Transaction = transaction;
                    clear.CommandText = "DELETE FROM prefs";
                    clear.ExecuteNonQuery();
                }
                using var insert = _connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
                var key = insert.Parameters.Add("$key", SqliteType.Text);
                var kind = insert.Parameters.Add("$kind", SqliteType.Integer);
                // Added without a fixed type, so each row's value is bound by its own type:
                // integer, real or text.
                var value = insert.Parameters.AddWithValue("$value", DBNull.Value);
                foreach (var e in entries)
                {
                    key.Value = e.key;
                    kind.Value = (long)KindOf(e.value);
                    value.Value = e.value is float f ? (double)f : e.value;
                    // A plain insert, unlike the upsert in Write: a key given twice in entries
                    // breaks the primary key, and the whole import returns false.
                    insert.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            catch (SqliteException e)
            {
                _log?.Write(LogLevel.Error, $"store: {_name} could not take the imported values ({e.Message}); it is left as it was");
                return false;
            }
            // Touched only after the commit, so a failed import leaves the cache matching the
            // file.
            _cache.Clear();
            foreach (var e in entries)
                _cache[e.key] = e.value switch
                {
                    int i => new Entry(Kind.Int, i, 0, ""),
                    float f => new Entry(Kind.Float, 0, f, ""),
                    _ => new Entry(Kind.Text, 0, 0, (string)e.value),
                };
            return true;
        }
    }

    /// <summary>
    /// The match is on the exact type: 5 is accepted, while 5L or 5.0 throws.
    /// </summary>
    static Kind KindOf(object value) => value switch
    {
        int => Kind.Int,
        float => Kind.Float,
        string => Kind.Text,
        _ => throw new ArgumentException($"a store value is a whole number, a number or a text, not {value.GetType().Name}"),
    };

    /// <summary>
    /// The raw calls return a code instead of throwing; this turns a failure into the
    /// SqliteException that Open catches. It does not suit sqlite3_step, whose success code here is
    /// SQLITE_DONE.
    /// </summary>
    void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(_connection.Handle!).utf8_to_string(), rc);
    }

    /// <summary>
    /// True for a key of any kind, so GetInt can still return its default for a key that exists as
    /// text.
    /// </summary>
    public bool HasKey(string key)
    {
        lock (_gate) return _cache.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // Remove runs first, so the key goes from the cache even when saving has stopped; a
            // key not in the cache costs no statement.
            if (!_cache.Remove(key) || !Saving) return;
            _delete.Parameters[0].Value = key;
            try
            {
                _delete.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                StopSaving(e.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Statements are released before the connection they were prepared on. Nothing needs
            // flushing, as each change was written when it was made.
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }
}

/// <summary>One stored value: an int, a float or a string under its key.</summary>
public readonly record struct StoredValue(string key, object value);

/// <summary>The persistent store of the running world.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call and not kept in a field, so calls follow a change of the current
    /// world.
    /// </summary>
    static IPersistentStore S => World.Require.Services.Store;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetDecimalString(string key, long value) => S.SetDecimalString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static bool Saving => S.Saving;
}

/*
 * Tests the SQLite-backed key and value store, mostly against real files in a temporary folder. A
 * typical test opens the store, writes, disposes it, then opens the same path again to see what
 * reached the disk; some make or alter the file through a plain SQLite connection first. The log
 * is shared by the openings within a test, so its line counts cover them all. The failure cases
 * keep one rule: the game goes on with usable values, and the log says what happened to the file.
 */
using Microsoft.Data.Sqlite;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps tests from seeing each other's store. The folder is not
    /// created here; MakeFile and the corrupt-file test create it themselves, while others leave
    /// that to Open.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-store-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLog _log = new();

    string StorePath => Path.Combine(_folder, "store.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, and on Windows an open
        // file cannot be deleted, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Values_of_every_kind_survive_closing_and_reopening()
    {
        using (var s = SqliteStore.Open(StorePath, _log))
        {
            s.SetInt("coin", 1250);
            s.SetFloat("damage", 2.9f);
            s.SetString("mem_countryId", "VN");
            s.SetInt("bullet per second", 7);
            // A second write to a key replaces the first, so the reopened store must give 8.
            s.SetInt("bullet per second", 8);
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        using var again = SqliteStore.Open(StorePath, _log);
        Assert.Equal(1250, again.GetInt("coin"));
        Assert.Equal(2.9f, again.GetFloat("damage"));
        Assert.Equal("VN", again.GetString("mem_countryId"));
        Assert.Equal(8, again.GetInt("bullet per second"));
        Assert.False(again.HasKey("gone"));
        // An ordinary run logs nothing at all, so a line in the log is a sign of trouble.
        Assert.Empty(_log.Lines);
    }

    /// <summary>A number kept as its text is the same text a string of it makes: in the run, in the file (where older games read it) and in a save.</summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(-42L, "-42")]
    [InlineData(1767532800123L, "1767532800123")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void A_number_stored_as_text_reads_back_as_that_text_and_lies_in_the_file_as_text(long value, string text)
    {
        using (var s = SqliteStore.Open(StorePath, _log))
        {
            // The key already holds a string, so the number has to replace it rather than merely
            // fill an empty place.
            s.SetString("string_quittime", "older");
            s.SetDecimalString("string_quittime", value);
            Assert.Equal(text, s.GetString("string_quittime"));
            Assert.Equal(text, s.Entries().Single(e => e.key == "string_quittime").value);
        }
        // Reading past the store with plain SQL shows how the value is really kept. Without
        // pooling, disposing this connection lets go of the file before the store opens it again.
        using (var file = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            file.Open();
            using var read = file.CreateCommand();
            read.CommandText = "SELECT typeof(value), value FROM prefs WHERE key = 'string_quittime'";
            using var row = read.ExecuteReader();
            Assert.True(row.Read());
            // SQLite stores a type with each value, so typeof tells text from an integer that
            // would merely print the same.
            Assert.Equal(("text", text), (row.GetString(0), row.GetString(1)));
        }
        using var again = SqliteStore.Open(StorePath, _log);
        Assert.Equal(text, again.GetString("string_quittime"));
    }

    [Fact]
    public void A_missing_key_or_a_key_of_another_kind_reads_as_the_callers_default()
    {
        using var s = SqliteStore.InMemory();
        s.SetInt("coin", 5);
        s.SetString("name", "x");
        Assert.Equal(0, s.GetInt("missing"));
        Assert.Equal(-3, s.GetInt("missing", -3));
        Assert.Equal("", s.GetString("missing"));
        // The key exists but as an integer. The getters do not convert between kinds, so the
        // caller's default comes back instead of 5.
        Assert.Equal(1.5f, s.GetFloat("coin", 1.5f));
        Assert.Equal("d", s.GetString("coin", "d"));
        Assert.Equal(9, s.GetInt("name", 9));
        Assert.True(s.HasKey("coin"));
        // Keys are case-sensitive.
        Assert.False(s.HasKey("Coin"));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_on_a_fresh_store()
    {
        Directory.CreateDirectory(_folder);
        // The seeded random bytes are the same in each run, and they do not begin with SQLite's
        // file header, so the file cannot be opened as a database.
        var garbage = new byte[8192];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(StorePath, garbage);

        using (var s = SqliteStore.Open(StorePath, _log))
        {
            Assert.Equal(0, s.GetInt("coin"));
            s.SetInt("coin", 10);
        }

        // SQLite may leave -wal and -shm companions beside a database, and these can be moved
        // along with it. They are filtered out so that the database file alone is counted.
        var aside = Directory.GetFiles(_folder, "store.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        // The moved file must be byte for byte the old one, so that nothing a player might still
        // recover is lost.
        Assert.Equal(garbage, File.ReadAllBytes(aside[0]));
        var line = Assert.Single(_log.LinesAt(LogLevel.Error));
        Assert.Contains(StorePath, line);
        Assert.Contains(aside[0], line);
        using var again = SqliteStore.Open(StorePath, _log);
        Assert.Equal(10, again.GetInt("coin"));
    }

    /// <summary>A store file made by hand, as another program or an old copy could leave it.</summary>
    void MakeFile(string schema, params string[] rows)
    {
        Directory.CreateDirectory(_folder);
        using var c = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Each row is the raw SQL text of key, kind and value, which lets a test write NULLs and
        // duplicates that the store's own setters would not produce.
        cmd.CommandText = schema + ";" + string.Concat(rows.Select(r => $"INSERT INTO prefs (key, kind, value) VALUES ({r});"));
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Rows_without_a_key_a_kind_or_a_value_read_as_missing_keys_and_the_rest_of_the_store_works()
    {
        // SQLite allows NULL in a text primary key, so such rows can exist. Four of the six lack a
        // part: the key, coin's value, gem's kind and name's value. Gold and damage are whole.
        MakeFile("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value)",
            "NULL, 0, 5", "'coin', 0, NULL", "'gem', NULL, 3", "'name', 2, NULL", "'gold', 0, 7", "'damage', 1, 2.5");

        using (var s = SqliteStore.Open(StorePath, _log))
        {
            Assert.Equal((7, 2.5f), (s.GetInt("gold"), s.GetFloat("damage")));
            Assert.Equal((-1, -1, "none"), (s.GetInt("coin", -1), s.GetInt("gem", -1), s.GetString("name", "none")));
            Assert.False(s.HasKey("coin"));
            Assert.True(s.Saving);
            // The broken coin row still occupies its key in the table, so this write must replace
            // it rather than fail on the duplicate.
            s.SetInt("coin", 40);
        }
        var warning = Assert.Single(_log.Lines);
        Assert.Contains("4 rows without a key or a value", warning);
        using var again = SqliteStore.Open(StorePath, _log);
        Assert.Equal(40, again.GetInt("coin"));
        // Bad rows alone do not condemn the file: it stays in place and is written as usual.
        Assert.Empty(Directory.GetFiles(_folder, "store.db.corrupt-*"));
    }

    [Fact]
    public void A_table_the_store_cannot_write_to_is_moved_aside_and_its_values_go_on_in_a_fresh_store()
    {
        // No unique key: a value could never be replaced. A key twice: the later row is the value.
        MakeFile("CREATE TABLE prefs (key TEXT, kind INTEGER, value)", "'gold', 0, 7", "NULL, NULL, NULL", "'gem', 0, 1", "'gem', 0, 4", "'name', 2, 'Ann'");

        using (var s = SqliteStore.Open(StorePath, _log))
        {
            Assert.Equal((7, 4, "Ann"), (s.GetInt("gold"), s.GetInt("gem"), s.GetString("name")));
            s.SetInt("gold", 3);
            Assert.True(s.Saving);
        }
        Assert.Single(Directory.GetFiles(_folder, "store.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        var error = Assert.Single(_log.LinesAt(LogLevel.Error));
        Assert.Contains("moved it to", error);
        // Five rows give three values: the NULL row is dropped and the two gem rows count as one,
        // with the later 4 winning.
        Assert.Contains("3 values", error);
        using var again = SqliteStore.Open(StorePath, _log);
        Assert.Equal((3, 4), (again.GetInt("gold"), again.GetInt("gem")));
    }

    /// <summary>Ways a store file refuses writes: its permissions, which the superuser overrides, and a newer file format, which nobody does.</summary>
    public enum Refusal { Permissions, NewerFormat }

    /// <summary>Makes the closed store file refuse writes; the returned action takes the refusal back.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    Action Refuse(Refusal refusal)
    {
        switch (refusal)
        {
            case Refusal.Permissions:
                Skip.If(Environment.IsPrivilegedProcess, "the superuser writes read-only files");
                // Reading stays allowed, so the store can still load its values.
                File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.GroupRead);
                return () => File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            default:
                // Byte 18 of the file's header is the format version needed to write it; SQLite reads
                // a file of a later version but never writes it.
                const int WriteVersion = 18;
                var bytes = File.ReadAllBytes(StorePath);
                // The old byte is remembered so that the returned action can restore the file
                // exactly as it was.
                var version = bytes[WriteVersion];
                bytes[WriteVersion] = 3;
                File.WriteAllBytes(StorePath, bytes);
                return () =>
                {
                    var again = File.ReadAllBytes(StorePath);
                    again[WriteVersion] = version;
                    File.WriteAllBytes(StorePath, again);
                };
        }
    }

    [SkippableTheory]
    [InlineData(Refusal.Permissions)]
    [InlineData(Refusal.NewerFormat)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_that_refuses_writes_is_read_found_at_open_and_changes_hold_for_the_run_only(Refusal refusal)
    {
        using (var s = SqliteStore.Open(StorePath, _log)) s.SetInt("gold", 7);
        // A pooled connection opened before the refusal could still write, so it must be closed
        // before the file is changed.
        SqliteConnection.ClearAllPools();
        var takeBack = Refuse(refusal);
        try
        {
            using (var s = SqliteStore.Open(StorePath, _log))
            {
                // The refusal is noticed while opening, before a value is set, so the game can
                // tell from the start that progress will not be kept.
                Assert.False(s.Saving);
                Assert.Equal(7, s.GetInt("gold"));
                s.SetInt("gold", 9);
                s.DeleteKey("gold");
                s.SetString("name", "x");
                Assert.Equal("x", s.GetString("name"));
            }
            var line = Assert.Single(_log.LinesAt(LogLevel.Error));
            Assert.Contains($"store: {StorePath} cannot be written", line);
            Assert.Contains("progress is not saved", line);
            Assert.Empty(Directory.GetFiles(_folder, "store.db.corrupt-*"));
        }
        finally
        {
            // The file is released and made writable again even when an assertion fails, so the
            // reopening below and the clean-up can work.
            SqliteConnection.ClearAllPools();
            takeBack();
        }
        using var again = SqliteStore.Open(StorePath, _log);
        // Neither the changes to gold nor the new name reached the file: gold is still 7, as first
        // written.
        Assert.Equal((7, false), (again.GetInt("gold"), again.HasKey("name")));
    }

    [Fact]
    public void A_write_that_fails_later_is_logged_once_and_the_values_still_hold_for_the_run()
    {
        using var s = SqliteStore.Open(StorePath, _log);
        s.SetInt("gold", 1);
        // Another program takes the table away while the game runs.
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using var drop = other.CreateCommand();
            drop.CommandText = "DROP TABLE prefs";
            drop.ExecuteNonQuery();
        }

        // Eight sets, a delete and a set of another kind all come after the table is gone. They
        // must give one error line in total, not one per write.
        for (var i = 2; i < 10; i++) s.SetInt("gold", i);
        s.DeleteKey("gold");
        s.SetFloat("damage", 1.5f);

        Assert.False(s.Saving);
        Assert.Equal(1.5f, s.GetFloat("damage"));
        Assert.False(s.HasKey("gold"));
        Assert.Contains("cannot be written", Assert.Single(_log.LinesAt(LogLevel.Error)));
    }
}

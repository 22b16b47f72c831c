using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class StoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-store-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLog _log = new();

    string StorePath => Path.Combine(_folder, "store.db");

    public void Dispose()
    {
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
        Assert.Empty(_log.Lines);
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
        Assert.Equal(1.5f, s.GetFloat("coin", 1.5f));
        Assert.Equal("d", s.GetString("coin", "d"));
        Assert.Equal(9, s.GetInt("name", 9));
        Assert.True(s.HasKey("coin"));
        Assert.False(s.HasKey("Coin"));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_on_a_fresh_store()
    {
        Directory.CreateDirectory(_folder);
        var garbage = new byte[8192];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(StorePath, garbage);

        using (var s = SqliteStore.Open(StorePath, _log))
        {
            Assert.Equal(0, s.GetInt("coin"));
            s.SetInt("coin", 10);
        }

        var aside = Directory.GetFiles(_folder, "store.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllBytes(aside[0]));
        var line = Assert.Single(_log.LinesAt(LogLevel.Error));
        Assert.Contains(StorePath, line);
        Assert.Contains(aside[0], line);
        using var again = SqliteStore.Open(StorePath, _log);
        Assert.Equal(10, again.GetInt("coin"));
    }
}

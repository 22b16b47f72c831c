/*
 * Exercises exporting a store to JSON text and importing it into another store. FillPlayer gives
 * the source store its values, SaveFile.Export turns them into text, and SaveFile.Import returns
 * null on success or a message saying why it refused. The refusal cases pass the exported text
 * through a damaging function first, then compare the target's entries before and after, both in
 * memory and from disk. Stores live in a folder unique to the test instance, which Dispose
 * removes.
 */
using System.Text.Json.Nodes;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class SaveFileTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-save-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLog _log = new();

    public void Dispose()
    {
        // Pooled connections keep the database files open after a store is closed, and an open
        // file can make the folder's deletion fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    SqliteStore Open(string name) => SqliteStore.Open(Path.Combine(_folder, name), _log);

    static void FillPlayer(SqliteStore s)
    {
        s.SetInt("mem_gold_player", 123456);
        s.SetInt("mem_gem_player", 78);
        s.SetInt("mem_purchase_cn_3", 1);
        s.SetInt("mem_curr_cannon", 3);
        // The largest int, a key with a space, and text with quotes, a line break and non-ASCII
        // letters test the number and escaping edges of the JSON.
        s.SetInt("mem_best_score", int.MaxValue);
        s.SetFloat("music volume", 0.35f);
        s.SetString("mem_name", "Zoë \"ace\" 日本\n");
    }

    [Fact]
    public void An_exported_save_imported_into_an_empty_store_gives_every_value_back_and_keeps_it_after_reopening()
    {
        string json;
        using (var source = Open("a.db"))
        {
            FillPlayer(source);
            json = SaveFile.Export(source);
        }
        using (var target = Open("b.db"))
        {
            // This key is not in the export, so its absence after the import shows that an import
            // replaces the store's contents and does not merge into them.
            target.SetInt("only here", 5);
            Assert.Null(SaveFile.Import(target, json));
            Assert.False(target.HasKey("only here"));
        }
        using var a = Open("a.db");
        using var b = Open("b.db");
        Assert.Equal(a.Entries(), b.Entries());
        Assert.Equal(123456, b.GetInt("mem_gold_player"));
        Assert.Equal(0.35f, b.GetFloat("music volume"));
        Assert.Equal("Zoë \"ace\" 日本\n", b.GetString("mem_name"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the damage done to a good export, and a
    /// fragment the refusal must contain.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        { "tampered value", j => Edit(j, f => f["values"]![0]!["value"] = 999999999), "checksum does not match" },
        { "added value", j => Edit(j, f => f["values"]!.AsArray().Add(new JsonObject { ["key"] = "mem_gem_player2", ["kind"] = "int", ["value"] = 1 })), "checksum does not match" },
        { "other version", j => Edit(j, f => f["version"] = 2), "version 2; this game reads version 1" },
        { "no version", j => Edit(j, f => f.AsObject().Remove("version")), "no version" },
        { "value of an unknown kind", j => Edit(j, f => f["values"]![0]!["kind"] = "blob"), "cannot be read" },
        { "a key twice", j => Edit(j, f => f["values"]!.AsArray().Add(f["values"]![0]!.DeepClone())), "twice" },
        { "cut short", j => j[..(j.Length / 2)], "not JSON" },
        { "another program's JSON", _ => "{\"version\": 1}", "not an Orbfall save file" },
    };

    static string Edit(string json, Action<JsonNode> change)
    {
        // Parsing and writing back also drops the layout, which an import tolerates, so a refusal
        // comes from the change itself.
        var file = JsonNode.Parse(json)!;
        change(file);
        return file.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_file_changes_nothing_and_says_why(string what, Func<string, string> damage, string reason)
    {
        using var source = Open("a.db");
        FillPlayer(source);
        var json = damage(SaveFile.Export(source));
        using var target = Open("b.db");
        target.SetInt("mem_gold_player", 7);
        var before = target.Entries();
        var problem = SaveFile.Import(target, json);
        Assert.True(problem?.Contains(reason) == true, $"{what}: {problem}");
        Assert.Equal(before, target.Entries());
        // Closing the target before the reopen makes the second comparison read what reached the
        // disk.
        target.Dispose();
        using var reopened = Open("b.db");
        Assert.Equal(before, reopened.Entries());
    }

    [Fact]
    public void Reformatting_the_file_keeps_it_importable()
    {
        using var source = Open("a.db");
        FillPlayer(source);
        var compact = JsonNode.Parse(SaveFile.Export(source))!.ToJsonString();
        using var target = Open("b.db");
        Assert.Null(SaveFile.Import(target, compact));
        Assert.Equal(source.Entries(), target.Entries());
    }
}

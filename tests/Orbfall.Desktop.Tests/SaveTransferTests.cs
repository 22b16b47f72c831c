/*
 * Moves a save between data folders by running the game with its export and import options, then
 * compares the stores directly. The test fills a store, exports it, imports the file into an empty
 * folder, and finally edits the file to see the import refused. Each store is closed before the
 * game is run on its folder.
 */
using Orbfall.Platform;

namespace Orbfall.Desktop.Tests;

public sealed class SaveTransferTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "orbfall-transfer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep store.db open after the store is disposed, which
        // would make deleting the folder fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    string Folder(string name) => Path.Combine(_root, name);

    IReadOnlyList<StoredValue> Stored(string folder)
    {
        using var log = new ConsoleAndFileLog(folder, false);
        using var store = SqliteStore.Open(Path.Combine(folder, "store.db"), log);
        return store.Entries();
    }

    [Fact]
    public void A_save_exported_from_one_data_folder_and_imported_into_an_empty_one_gives_the_same_progress_and_a_tampered_one_is_refused()
    {
        var home = Folder("home");
        Directory.CreateDirectory(home);
        // The block ends before the export starts, so the values are written and the database is
        // released by then.
        using (var log = new ConsoleAndFileLog(home, false))
        using (var store = SqliteStore.Open(Path.Combine(home, "store.db"), log))
        {
            store.SetInt("mem_gold_player", 4321);
            store.SetInt("mem_gem_player", 12);
            store.SetInt("mem_purchase_cn_2", 1);
            store.SetInt("high_score", 98765);
        }
        var file = Path.Combine(_root, "save.json");

        var export = DesktopProcess.Run(null, "--data-dir", home, "--export-save", file);
        Assert.Equal(0, export.exitCode);
        Assert.Contains("save written to", export.output);

        var away = Folder("away");
        var import = DesktopProcess.Run(null, "--data-dir", away, "--import-save", file);
        Assert.Equal(0, import.exitCode);
        // The lists are compared element by element, so the order of the entries must match too.
        Assert.Equal(Stored(home), Stored(away));

        // Swapping digits for digits leaves the JSON well formed, so the refusal has to come from
        // the checksum.
        File.WriteAllText(file, File.ReadAllText(file).Replace("4321", "9999999"));
        var fresh = Folder("fresh");
        var refused = DesktopProcess.Run(null, "--data-dir", fresh, "--import-save", file);
        Assert.Equal(1, refused.exitCode);
        var line = Assert.Single(refused.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("was not imported: the save file's checksum does not match its values", line);
        // A refused import must leave nothing behind, not even the values that were not edited.
        Assert.Empty(Stored(fresh));
    }
}

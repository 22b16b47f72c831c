/*
 * Checks how save files are exported, imported and refused through the save panel, with real files
 * and a store on disk. Tests open a host with AtTheTitle, reach the panel through GameScreens, and
 * hand it files made by OtherPlayersSave or Written. An import first asks; only a yes writes the
 * store and requests a restart. Store entries compared before and after show that a refused file
 * or a declined question changes nothing.
 */
using System.Text.Json.Nodes;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;

namespace Orbfall.Tests.Screens;

public sealed class SavePanelTests : IDisposable
{
    /// <summary>
    /// The random part keeps apart test cases that run at the same time, and folders left behind by
    /// a broken run.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-saves-" + Guid.NewGuid().ToString("N"));

    public SavePanelTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Tests dispose their hosts before this runs, so the store is closed before its folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A save file of another player's progress, as the export of their game writes it.</summary>
    string OtherPlayersSave(Func<string, string>? damage = null)
    {
        using var other = SqliteStore.Open(Path.Combine(_folder, "other.db"), new RecordingLog());
        other.SetInt(StoreKeys.Coin.name, 432);
        other.SetInt(StoreKeys.Gear.name, 12);
        other.SetInt(StoreKeys.HighScore.name, 98765);
        // Written by its plain name, to check later that a purchase travels with the save too.
        other.SetInt("mem_purchase_cn_2", 1);
        var path = Path.Combine(_folder, "other-save.json");
        // Null from Write means success, as it does from Read.
        Assert.Null(SaveFile.Write(other, path));
        // The damage is done to the finished text, after the checksum was written, so a changed
        // value no longer matches it.
        if (damage != null) File.WriteAllText(path, damage(File.ReadAllText(path)));
        return path;
    }

    string Written(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The caller has to dispose the host; a second one on the same storePath then reads what the
    /// first one stored.
    /// </summary>
    static HeadlessHost AtTheTitle(string storePath)
    {
        var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { StorePath = storePath });
        GameScreens.ToTitle(host);
        return host;
    }

    /// <summary>The status line as one line: the panel breaks it to fit.</summary>
    static string Status(SaveUI saves) => saves.status!.text.Replace('\n', ' ');

    [Fact]
    public void Export_writes_the_whole_save_into_the_data_folder_and_shows_where()
    {
        using var host = AtTheTitle(Path.Combine(_folder, "store.db"));
        host.Store.SetInt(StoreKeys.Coin.name, 777);
        var saves = GameScreens.OpenSaves(host);

        GameScreens.Tap(host, saves.transform, "exportButton");

        // Single fails on no file as well as on two, so one click must write exactly one.
        var written = Assert.Single(Directory.GetFiles(Path.Combine(host.DataFolder, SaveUI.Folder)));
        Assert.Equal("orbfall-save-20261201-090000.json", Path.GetFileName(written));
        Assert.Equal($"Saved to {written}", Status(saves));
        Assert.Null(SaveFile.Read(written, out var values));
        // Comparing all entries catches a key left out of the export as well as a changed value.
        Assert.Equal(host.Store.Entries(), values);
        Assert.Contains(new StoredValue(StoreKeys.Coin.name, 777), values);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_dropped_or_typed_is_checked_asked_about_and_once_confirmed_the_game_starts_again_from_it(bool dropped)
    {
        var storePath = Path.Combine(_folder, "store.db");
        var file = OtherPlayersSave();
        // The block ends the first host before another opens the same store below, as a restart
        // would.
        using (var host = AtTheTitle(storePath))
        {
            host.Store.SetInt(StoreKeys.Coin.name, 5);
            var saves = GameScreens.OpenSaves(host);
            if (dropped)
            {
                host.DropFiles(file);
                host.Step();
            }
            else
            {
                // The import button with nothing typed opens the field; Enter in it imports what was typed.
                GameScreens.Tap(host, saves.transform, "importButton");
                // Typed text goes to the focused field, so the path would be lost if the focus
                // were elsewhere.
                Assert.Same(saves.pathField, host.World.Ui.FocusedField);
                host.World.Ui.TypeText(file);
                host.World.Ui.SubmitEdit();
                host.Step();
            }

            Assert.True(saves.confirm!.activeInHierarchy);
            Assert.Equal("432 gold, 12 gems, best score 98765", saves.confirmSummary!.text);
            Assert.Equal(5, host.Store.GetInt(StoreKeys.Coin.name)); // nothing changes before the yes
            GameScreens.Tap(host, saves.confirm.transform, "yesButton");

            // The yes writes the store at once, but the world only asks to be restarted; the test
            // plays that part by opening a new host below.
            Assert.True(host.World.RestartRequested);
            Assert.Equal(432, host.Store.GetInt(StoreKeys.Coin.name));
            Assert.Equal(1, host.Store.GetInt("mem_purchase_cn_2"));
        }
        // The world the host starts again reads the progress of the file.
        using var again = AtTheTitle(storePath);
        // The title's counters show the file's gold and gems.
        again.Step();
        Assert.Equal(("432", "12"), (CoinUI.instance!.coinText!.text, CoinUI.instance.gearText!.text));
        Assert.Equal(98765, StoreKeys.HighScore.Get());
    }

    /// <summary>
    /// Each row holds a label, a maker of the file and words the shown reason must contain. The
    /// maker takes the test instance because this static property has no folder to write into. In
    /// the first row the score 98765 becomes 9999999 under the old checksum.
    /// </summary>
    public static TheoryData<string, Func<SavePanelTests, string>, string> Refused => new()
    {
        { "tampered", t => t.OtherPlayersSave(j => j.Replace("98765", "9999999")), "checksum does not match" },
        { "another version", t => t.OtherPlayersSave(j => { var f = JsonNode.Parse(j)!; f["version"] = 2; return f.ToJsonString(); }), "version 2" },
        { "not a save", t => t.Written("notes.txt", "a shopping list"), "not a save file" },
        { "no such file", t => Path.Combine(t._folder, "missing.json"), "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_file_changes_nothing_and_says_why_in_one_line(string what, Func<SavePanelTests, string> file, string reason)
    {
        var path = file(this);
        using var host = AtTheTitle(Path.Combine(_folder, "store.db"));
        host.Store.SetInt(StoreKeys.Coin.name, 5);
        var saves = GameScreens.OpenSaves(host);
        // Taken after the 5 gold is stored, so a later difference can only come from the dropped
        // file.
        var before = host.Store.Entries();

        host.DropFiles(path);
        host.Step();

        Assert.False(saves.confirm!.activeInHierarchy, what);
        Assert.StartsWith("Not imported: ", Status(saves));
        Assert.Contains(reason, Status(saves));
        Assert.Equal(saves.refused, saves.status!.color);
        Assert.Equal(before, host.Store.Entries());
        Assert.False(host.World.RestartRequested);
    }

    [Fact]
    public void Keeping_ones_own_progress_at_the_question_changes_nothing()
    {
        using var host = AtTheTitle(Path.Combine(_folder, "store.db"));
        host.Store.SetInt(StoreKeys.Coin.name, 5);
        var saves = GameScreens.OpenSaves(host);
        var before = host.Store.Entries();
        host.DropFiles(OtherPlayersSave());
        host.Step();
        // The question has to be up first, or Escape would only test the closing of the panel.
        Assert.True(saves.confirm!.activeInHierarchy);

        GameScreens.Press(host, Key.Escape); // the question's own way back, not the panel's under it

        Assert.False(saves.confirm.activeInHierarchy);
        Assert.True(saves.gameObject.activeInHierarchy);
        Assert.Equal(before, host.Store.Entries());
        Assert.False(host.World.RestartRequested);
    }
}

/*
 * Checks how records are loaded from and saved to JSON files in the host's data folder. Loading
 * prefers the file, then a shipped text, which it also writes out as the file, and otherwise
 * returns a default record. Bad content and refused names end in a default record and a log line,
 * not an exception.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

/// <summary>Records kept as JSON files in the data folder, seeded from a shipped text of the same name.</summary>
public sealed class LoadJsonDataTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    public sealed class Record
    {
        /// <summary>
        /// A default other than 0 lets the tests tell a default record from one whose count was
        /// read or left at zero.
        /// </summary>
        public int count = 7;
        public List<int> values = new();
    }

    string FileOf(string name) => Path.Combine(_host.DataFolder, name + ".json");

    [Fact]
    public void Without_a_file_or_a_shipped_text_a_default_record_comes_back_and_nothing_is_written()
    {
        var record = LoadJsonData.LoadData<Record>("ballInfo_01");
        Assert.Equal(7, record.count);
        Assert.False(File.Exists(FileOf("ballInfo_01")));
    }

    [Fact]
    public void A_shipped_text_seeds_the_file_which_is_read_from_then_on()
    {
        _host.Resources.Texts["seeded"] = """{ "count": 3, "values": [1, 2] }""";
        Assert.Equal(3, LoadJsonData.LoadData<Record>("seeded").count);
        Assert.True(File.Exists(FileOf("seeded")));
        // The shipped text still says 3, so reading back 11 proves that an existing file wins over
        // it.
        Assert.True(LoadJsonData.SaveData("seeded", new Record { count = 11, values = [4] }));
        var back = LoadJsonData.LoadData<Record>("seeded");
        Assert.Equal(11, back.count);
        Assert.Equal([4], back.values);
    }

    /// <summary>
    /// The third text is valid JSON but an array where a record is expected, so it counts as
    /// unreadable too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    public void An_empty_or_unreadable_file_gives_a_default_record_and_says_so(string text)
    {
        File.WriteAllText(FileOf("broken"), text);
        Assert.Equal(7, LoadJsonData.LoadData<Record>("broken").count);
        Assert.Contains(_host.Log.Lines, l => l.StartsWith("Load Failed"));
        // The bad file is left as it was; loading does not overwrite it with the default record.
        Assert.Equal(text, File.ReadAllText(FileOf("broken")));
    }

    /// <summary>
    /// An empty name and a bare .. contain no separator but are refused as well. Saving reports
    /// this by returning false, loading by returning the default record.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/inner")]
    [InlineData("")]
    [InlineData("..")]
    public void A_name_with_a_path_is_refused_so_nothing_leaves_the_data_folder(string name)
    {
        Assert.False(LoadJsonData.SaveData(name, new Record()));
        Assert.Equal(7, LoadJsonData.LoadData<Record>(name).count);
        Assert.False(File.Exists(Path.Combine(_host.DataFolder, "..", "outside.json")));
        Assert.Contains(_host.Log.Lines, l => l.Contains("is not a record name"));
    }
}

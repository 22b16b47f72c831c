/*
 * Covers two ways of reading JSON: JsonRecords fills the fields of a typed record, while MiniJson
 * decodes into untyped dictionaries, lists and values whose types the caller has to check.
 */
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class JsonTests
{
    sealed class LevelRecord
    {
        public string name = "";
        public int price;
        public float damage;
        public List<int> levels = new();
    }

    [Fact]
    public void Records_round_trip_field_by_field_with_field_names_as_keys()
    {
        var text = JsonRecords.ToJson(new LevelRecord { name = "Blaster", price = 1500, damage = 1.5f, levels = [1, 2, 3] });
        Assert.Contains("\"price\":1500", text);
        var back = JsonRecords.FromJson<LevelRecord>(text)!;
        Assert.Equal(("Blaster", 1500, 1.5f), (back.name, back.price, back.damage));
        Assert.Equal([1, 2, 3], back.levels);
    }

    [Fact]
    public void Text_that_is_not_the_record_answers_null()
    {
        // The host is here for its log: a failed parse returns null instead of throwing, and
        // leaves exactly one error line.
        using var host = new HeadlessHost(GameWorld.Game);
        Assert.Null(JsonRecords.FromJson<LevelRecord>("{ not json"));
        Assert.Single(host.Log.LinesAt(LogLevel.Error));
    }

    [Fact]
    public void The_decoder_gives_dictionaries_lists_numbers_and_strings()
    {
        var value = MiniJson.Decode("""{ "a": 1, "b": 2.5, "c": "x", "d": [true, null], "e": { "f": "3.25" } }""");
        var d = Assert.IsType<Dictionary<string, object?>>(value);
        // A number without a fraction arrives as a long and one with a fraction as a double, so
        // callers must not cast blindly.
        Assert.Equal(1L, d["a"]);
        Assert.Equal(2.5, d["b"]);
        Assert.Equal("x", d["c"]);
        Assert.Equal([true, null], Assert.IsType<List<object?>>(d["d"]));
        // TryGetFloat also accepts a number held in a string, here "3.25".
        Assert.True(MiniJson.TryGetFloat(((Dictionary<string, object?>)d["e"]!)["f"], out var f));
        Assert.Equal(3.25f, f);
        // An array cut short gives null, not a partial list.
        Assert.Null(MiniJson.Decode("[1,"));
    }
}

/*
 * Pins down how LevelConfig reads and writes its one-line text and how LevelDefinitions loads and
 * saves those lines in the store. Fixed cases cover the round trip, each reason for refusal and
 * the size limits; a seeded fuzz run then checks the same rules on 20000 texts. Reading is all or
 * nothing for the level's values: a refused text returns false, logs its reason and leaves them
 * alone, though the level number is still taken over. Level and Balls build and print levels so
 * that tests can compare them by value.
 */
using System.Text;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

/// <summary>The one-line text form of a hand-made level, as the store and the editor keep it.</summary>
public sealed class LevelDefinitionTests : IDisposable
{
    /// <summary>
    /// Needed even by tests that only parse text, since refusals go to this host's log and the
    /// level keys live in its store.
    /// </summary>
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The number is fixed at 3, so a test that needs another one sets it afterwards or passes it
    /// to initWithStringData.
    /// </summary>
    static LevelConfig Level(int time, int monster, int items, int angels, params (int num, int time, int item, int mission)[] balls)
    {
        var level = new LevelConfig { level = 3, time = time, missionMonster = monster, missionItems = items, missionAngels = angels };
        foreach (var b in balls) level.listNum.Add(new NumConfig { num = b.num, time = b.time, hasItem = b.item, typeMission = b.mission });
        return level;
    }

    static string Balls(LevelConfig level) => string.Join(" ", level.listNum.Select(b => $"{b.num}/{b.time}/{b.hasItem}/{b.typeMission}"));

    /// <summary>
    /// Negative values are legal for the angel count and a ball's number, and ball order is kept.
    /// The last check writes the read level out again, so a field lost in either direction would
    /// show.
    /// </summary>
    [Fact]
    public void A_level_writes_its_fields_and_balls_in_order_and_reads_back_the_same()
    {
        var level = Level(90, 5, 2, -1, (120, 5, 1, 0), (7, 30, 0, 3), (-4, 0, 1, 2));
        var text = level.toDataString();
        Assert.Equal("90#5#2#-1#120,5,1,0;7,30,0,3;-4,0,1,2", text);

        var back = new LevelConfig();
        Assert.True(back.initWithStringData(text, 3));
        Assert.Equal((3, 90, 5, 2, -1), (back.level, back.time, back.missionMonster, back.missionItems, back.missionAngels));
        Assert.Equal(Balls(level), Balls(back));
        Assert.Equal(text, back.toDataString());
    }

    /// <summary>
    /// The trailing # leaves an empty fifth part, which reads as a single ball of zeros. The text
    /// is therefore not written back as it came: it gains 0,0,0,0. A level that never read anything
    /// writes an empty ball list.
    /// </summary>
    [Fact]
    public void A_level_without_balls_reads_back_with_one_ball_of_zeros()
    {
        var level = new LevelConfig();
        Assert.True(level.initWithStringData("0#0#0#0#", 1));
        Assert.Equal("0/0/0/0", Balls(level));
        Assert.Equal("0#0#0#0#0,0,0,0", level.toDataString());
        Assert.Equal("", new LevelConfig().listNumtoString());
        Assert.Equal("120,5,1,0", new NumConfig { num = 120, time = 5, hasItem = 1 }.toDataString());
    }

    /// <summary>
    /// Parts, balls and fields are counted from 1 in the reasons. Whole numbers take no space and
    /// no plus sign and must fit an int, which 99999999999 does not. An empty entry between two
    /// semicolons counts as a ball with 1 field.
    /// </summary>
    [Theory]
    [InlineData("1#2#3#4", "4 parts, not 5")]
    [InlineData("1#2#3#4#5,5,0,0#", "6 parts, not 5")]
    [InlineData("1#x#3#4#", "part 2 'x' is not a whole number")]
    [InlineData("1# 2#3#4#", "part 2 ' 2' is not a whole number")]
    [InlineData("+1#2#3#4#", "part 1 '+1' is not a whole number")]
    [InlineData("1#2#3#99999999999#", "part 4 '99999999999' is not a whole number")]
    [InlineData("1#2#3#4#5,5,0", "ball 1: 3 fields, not 4")]
    [InlineData("1#2#3#4#5,5,0,0;;6,6,0,0", "ball 2: 1 fields, not 4")]
    [InlineData("1#2#3#4#5,5,2,0", "ball 1: item mark 2, not 0 or 1")]
    [InlineData("1#2#3#4#5,5,0,4", "ball 1: mission type 4, not 0 to 3")]
    [InlineData("1#2#3#4#5,5.5,0,0", "ball 1: field 2 '5.5' is not a whole number")]
    public void A_malformed_level_is_refused_with_its_reason_and_keeps_what_it_held(string text, string reason)
    {
        // Every value differs from zero, so a reader that cleared or half filled the level before
        // refusing would be caught. Only the number changes, from 3 to 4.
        var level = Level(9, 8, 7, 6, (1, 2, 0, 1));
        Assert.False(level.initWithStringData(text, 4));
        Assert.Equal((4, 9, 8, 7, 6), (level.level, level.time, level.missionMonster, level.missionItems, level.missionAngels));
        Assert.Equal("1/2/0/1", Balls(level));
        Assert.Contains(_host.Log.Lines, l => l.Contains("level 4: definition refused: " + reason));
    }

    [Fact]
    public void A_four_part_text_leaves_a_new_level_empty_with_its_number()
    {
        var level = new LevelConfig();
        level.initWithStringData("1#2#3#4", 7);
        Assert.Equal((7, 0, 0, 0, 0, 0), (level.level, level.time, level.missionMonster, level.missionItems, level.missionAngels, level.listNum.Count));
    }

    /// <summary>
    /// The limit is inclusive: MostBalls is read, one more is refused.
    /// </summary>
    [Theory]
    [InlineData(LevelConfig.MostBalls, true)]
    [InlineData(LevelConfig.MostBalls + 1, false)]
    public void A_level_may_hold_up_to_a_thousand_balls(int balls, bool read)
    {
        var text = "1#1#1#1#" + string.Join(";", Enumerable.Repeat("5,5,0,0", balls));
        Assert.Equal(read, new LevelConfig().initWithStringData(text, 1));
    }

    [Fact]
    public void A_huge_line_is_refused_before_it_is_split()
    {
        var text = "1#1#1#1#" + new string('9', LevelConfig.LongestText);
        var level = new LevelConfig();
        Assert.False(level.initWithStringData(text, 2));
        Assert.Contains(_host.Log.Lines, l => l.Contains("characters, more than"));
    }

    /// <summary>
    /// Level 3 is missing, so level 4 is not reached although it is stored. The list starts with a
    /// blank level to show that Load replaces the old contents instead of adding to them.
    /// </summary>
    [Fact]
    public void The_stored_levels_load_in_order_up_to_the_first_missing_one()
    {
        StoreKeys.LevelDefinition(1).Set("10#1#2#3#5,5,0,0");
        StoreKeys.LevelDefinition(2).Set("20#0#0#0#6,6,1,2;7,7,0,0");
        StoreKeys.LevelDefinition(4).Set("40#0#0#0#");
        var levels = new List<LevelConfig> { new() };
        LevelDefinitions.Load(levels);
        Assert.Equal([(1, 10), (2, 20)], levels.Select(l => (l.level, l.time)));
        Assert.Equal("6/6/1/2 7/7/0/0", Balls(levels[1]));
    }

    /// <summary>
    /// Level 3 is well formed, but the refused level 2 ends the load before it.
    /// </summary>
    [Fact]
    public void Loading_stops_at_a_refused_level_and_keeps_the_ones_before()
    {
        StoreKeys.LevelDefinition(1).Set("10#1#2#3#5,5,0,0");
        StoreKeys.LevelDefinition(2).Set("20#zero#0#0#");
        StoreKeys.LevelDefinition(3).Set("30#0#0#0#");
        var levels = new List<LevelConfig>();
        LevelDefinitions.Load(levels);
        Assert.Equal([1], levels.Select(l => l.level));
    }

    [Fact]
    public void At_most_three_hundred_levels_are_loaded_and_a_saved_level_goes_under_its_number()
    {
        // Saves 302 levels, two over the limit. The time equals the number, so the text found
        // under key 300 shows that the right level went there.
        for (var n = 1; n <= LevelDefinitions.MostLevels + 2; n++)
        {
            var level = Level(n, 0, 0, 0);
            level.level = n;
            LevelDefinitions.Save(level);
        }
        var levels = new List<LevelConfig>();
        LevelDefinitions.Load(levels);
        Assert.Equal(LevelDefinitions.MostLevels, levels.Count);
        Assert.Equal("300#0#0#0#", StoreKeys.LevelDefinition(300).Get());
    }

    /// <summary>
    /// Thousands of generated and mutated texts: none throws; an accepted text gives a level whose
    /// values are in range and whose written form reads back to itself; a refused one changes nothing.
    /// </summary>
    [Fact]
    public void Fuzzed_level_texts_never_throw_and_never_leave_a_half_read_level()
    {
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var random = new Random(19);
        var seeds = new[]
        {
            "90#5#2#1#120,5,1,0;7,30,0,3", "0#0#0#0#", "1#2#3#4", "-5#0#0#0#-1,-2,0,0", "2147483647#0#0#-2147483648#5,5,1,1",
        };
        const string alphabet = "0123456789-#,;+ x.\u00e9\u0000";
        var accepted = 0;
        for (var i = 0; i < 20000; i++)
        {
            // One text in four is built to be well formed; the rest are damaged seeds, mostly near
            // misses that get past the first checks.
            var text = i % 4 == 0 ? Generated(random) : Mutated(random, seeds[random.Next(seeds.Length)], alphabet);
            var level = Level(1, 1, 1, 1, (1, 1, 0, 0));
            // The written form stands in for the level's whole contents, so one string comparison
            // later shows whether a refused text changed any value.
            var before = level.toDataString();
            bool read;
            try
            {
                read = level.initWithStringData(text, 5);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"'{text}' threw {e}");
            }
            if (!read)
            {
                Assert.Equal(before, level.toDataString());
                continue;
            }
            accepted++;
            Assert.InRange(level.listNum.Count, 1, LevelConfig.MostBalls);
            Assert.All(level.listNum, b => Assert.True(b.hasItem is 0 or 1 && b.typeMission is >= 0 and <= 3, text));
            var again = new LevelConfig();
            // Compares the two written forms and not the input, because an accepted input may be
            // written differently, as a level without balls is.
            Assert.True(again.initWithStringData(level.toDataString(), 5), text);
            Assert.Equal(level.toDataString(), again.toDataString());
        }
        // Guards the test itself: if nearly all texts were accepted or refused, one of the two
        // branches above would hardly be tested.
        Assert.InRange(accepted, 500, 19000);
    }

    /// <summary>
    /// The upper bounds of Next are exclusive, so the item mark is 0 or 1 and the mission 0 to 3.
    /// With no balls the text ends in #, which is still accepted.
    /// </summary>
    static string Generated(Random r)
    {
        var sb = new StringBuilder();
        for (var p = 0; p < 4; p++) sb.Append(r.Next(-50, 500)).Append('#');
        var balls = r.Next(0, 6);
        for (var b = 0; b < balls; b++)
        {
            if (b > 0) sb.Append(';');
            sb.Append(r.Next(-5, 9999)).Append(',').Append(r.Next(0, 60)).Append(',').Append(r.Next(0, 2)).Append(',').Append(r.Next(0, 4));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Makes 1 to 4 random edits: remove, insert or replace a character, or insert the seed's tail
    /// from a random point, which repeats separators and whole balls. On an empty list the guards
    /// send remove and replace to the default case, so neither indexes into nothing.
    /// </summary>
    static string Mutated(Random r, string seed, string alphabet)
    {
        var chars = new List<char>(seed);
        var edits = r.Next(1, 5);
        for (var e = 0; e < edits; e++)
        {
            var at = chars.Count == 0 ? 0 : r.Next(chars.Count);
            switch (r.Next(4))
            {
                case 0 when chars.Count > 0: chars.RemoveAt(at); break;
                case 1: chars.Insert(at, alphabet[r.Next(alphabet.Length)]); break;
                case 2 when chars.Count > 0: chars[at] = alphabet[r.Next(alphabet.Length)]; break;
                default: chars.InsertRange(at, seed.AsSpan(r.Next(seed.Length)).ToArray()); break;
            }
        }
        return new string(chars.ToArray());
    }
}

/*
 * Runs the level editor in a headless host over a real store file and checks both its fields and
 * the text it stores. Input goes through Tap, Press and Type, which use screen positions and the
 * UI's typing, so the handlers run as they do for a user. A stored level reads
 * time#monsters#items#angels#balls, with each ball as number,time,item,mission and a semicolon
 * between balls. The store file outlives a host, which lets Restart prove that a value was really
 * saved.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

/// <summary>The level editor on the game scene, driven by taps and typing as an author drives it.</summary>
public sealed class EditLevelTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own store, so no test reads levels left by
    /// another.
    /// </summary>
    readonly string _storePath = Path.Combine(Path.GetTempPath(), "orbfall-editor-" + Guid.NewGuid().ToString("N") + ".db");
    HeadlessHost _host = null!;

    public EditLevelTests() => Open();

    /// <summary>Starts the game on the editor over the store file, as --editor does.</summary>
    void Open(Action? before = null)
    {
        _host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { StorePath = _storePath });
        before?.Invoke();
        // Must be set before the scene is built below, so that the game comes up on the editor.
        EditLevel.showAtStart = true;
        _host.Build("1", () =>
        {
            ServicesContent.Build();
            GameScene.Build();
        });
        _host.Step(2);
    }

    /// <summary>
    /// The old host is disposed before the same path is opened again, so whatever the new editor
    /// shows has come from the file.
    /// </summary>
    void Restart()
    {
        _host.Dispose();
        Open();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host is disposed first so that the files are released. The trailing wildcard also
        // removes companion files that share the store's name.
        foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(_storePath) + "*")) File.Delete(f);
    }

    /// <summary>
    /// Looked up afresh on each use, because Restart replaces the whole scene and an older
    /// reference would point into a disposed host.
    /// </summary>
    static EditLevel Editor => GameObject.FindObjectOfType<EditLevel>()!;

    void Tap(Component c) => _host.Tap(c.GetComponent<RectTransform>()!.GetScreenRect().center);

    void Press(string button) => Tap(Editor.transform.GetChild(0).Find(button)!.gameObject.GetComponent<Button>()!);

    /// <summary>Taps the field, rubs out what it holds, types the text and ends the edit.</summary>
    void Type(InputField? field, string text)
    {
        // The tap gives the field focus, then one backspace for each character held clears it
        // before the new text arrives. SubmitEdit is needed because the level and list fields are
        // stored when the edit ends.
        Tap(field!);
        _host.World.Ui.TypeText(new string('\b', field!.text.Length) + text);
        _host.World.Ui.SubmitEdit();
    }

    /// <summary>
    /// An empty time leaves the time field untouched, which is how a test gets the editor's default
    /// of 30.
    /// </summary>
    void AddBall(int number, string time = "")
    {
        Type(Editor.ENewNumber, number.ToString());
        if (time.Length > 0) Type(Editor.ENewTime, time);
        Press("addBall");
    }

    static string Stored(int level) => StoreKeys.LevelDefinition(level).Get();

    [Fact]
    public void With_nothing_stored_the_editor_shows_level_1_empty_and_a_ball_added_with_no_time_gets_30_and_is_kept()
    {
        Assert.Equal("1", Editor.Elevel!.text);
        Assert.Equal("of 1", Editor.totalLv!.text);
        Assert.Equal("of 0", Editor.totalNum!.text);
        Assert.Equal("", Editor.EListNumber!.text);

        AddBall(50);
        Assert.Equal("0#0#0#0#50,30,0,0", Stored(1));
        Assert.Equal(("0", "50", "30"), (Editor.EListIdx!.text, Editor.EListNumber.text, Editor.EListTime!.text));
        Assert.Equal("", Editor.ENewNumber!.text);

        Restart();
        Assert.Equal(("0", "50", "30", "of 1"), (Editor.EListIdx!.text, Editor.EListNumber!.text, Editor.EListTime!.text, Editor.totalNum!.text));
    }

    /// <summary>
    /// Text that is not a number, such as the x typed for angels, is stored as 0. Editing the list
    /// number changes the shown ball in place, from 12 to 13, and adds none.
    /// </summary>
    [Fact]
    public void Typed_level_values_are_kept_when_the_edit_ends()
    {
        Type(Editor.EtimeLevel, "90");
        Type(Editor.EMSMonster, "4");
        Type(Editor.EMSAngels, "x");
        Assert.Equal("90#4#0#0#", Stored(1));
        AddBall(12, "15");
        Type(Editor.EListNumber, "13");
        Assert.Equal("90#4#0#0#13,15,0,0", Stored(1));
    }

    /// <summary>
    /// Two levels exist, so 0, 3 and abc all fall back to 2 and only 1 is accepted. No submit is
    /// sent: the text still stands at 0.5 s and has been read by 1.0 s. The field counts from 1
    /// while levelCurr counts from 0.
    /// </summary>
    [Theory]
    [InlineData("0", "2")]
    [InlineData("3", "2")]
    [InlineData("abc", "2")]
    [InlineData("1", "1")]
    public void The_level_field_is_read_0_8_seconds_after_typing_and_a_level_that_does_not_exist_puts_the_shown_number_back(string typed, string shownAfter)
    {
        Press("addLevel");
        Assert.Equal("2", Editor.Elevel!.text);
        Tap(Editor.Elevel);
        _host.World.Ui.TypeText("\b" + typed);
        _host.StepSeconds(0.5f);
        Assert.Equal(typed, Editor.Elevel.text);
        _host.StepSeconds(0.5f);
        Assert.Equal(shownAfter, Editor.Elevel.text);
        Assert.Equal(int.Parse(shownAfter) - 1, Editor.levelCurr);
    }

    /// <summary>
    /// Ball indexes count from 0, so index 2 of 10 to 14 is ball 12, and after the removal 13 takes
    /// its place. The second press of nextBall stays on the last index, 3; removing that ball moves
    /// the view back to index 2.
    /// </summary>
    [Fact]
    public void Removing_ball_2_of_5_shows_the_former_ball_3_and_stores_4()
    {
        for (var i = 0; i < 5; i++) AddBall(10 + i, (20 + i).ToString());
        Type(Editor.EListIdx, "2");
        Assert.Equal("12", Editor.EListNumber!.text);
        Press("removeBall");
        Assert.Equal(("2", "13", "23", "of 4"), (Editor.EListIdx!.text, Editor.EListNumber.text, Editor.EListTime!.text, Editor.totalNum!.text));
        Assert.Equal("0#0#0#0#10,20,0,0;11,21,0,0;13,23,0,0;14,24,0,0", Stored(1));

        Press("nextBall");
        Press("nextBall");
        Assert.Equal("3", Editor.EListIdx.text);
        Press("removeBall");
        Assert.Equal(("2", "13"), (Editor.EListIdx.text, Editor.EListNumber.text));
    }

    [Fact]
    public void Removing_the_only_ball_empties_the_fields_and_stores_a_level_without_balls()
    {
        AddBall(7);
        Press("removeBall");
        Assert.Equal(("", "", "", "of 0"), (Editor.EListIdx!.text, Editor.EListNumber!.text, Editor.EListTime!.text, Editor.totalNum!.text));
        Assert.Equal("0#0#0#0#", Stored(1));
    }

    /// <summary>
    /// Index 1 puts 99 between 10 and 11 and shows it. Index 8 is past the end, so 99 lands at
    /// index 2. With -1 the stored text and the shown index stay as they were.
    /// </summary>
    [Theory]
    [InlineData("1", "10,30,0,0;99,30,0,0;11,30,0,0", "1")]
    [InlineData("8", "10,30,0,0;11,30,0,0;99,30,0,0", "2")]
    [InlineData("-1", "10,30,0,0;11,30,0,0", "1")]
    public void A_ball_is_inserted_at_its_index_an_index_past_the_end_appends_and_a_negative_one_inserts_nothing(string index, string balls, string shown)
    {
        AddBall(10);
        AddBall(11);
        Type(Editor.ENewIdx, index);
        Type(Editor.ENewNumber, "99");
        Press("insertBall");
        Assert.Equal("0#0#0#0#" + balls, Stored(1));
        Assert.Equal(shown, Editor.EListIdx!.text);
    }

    /// <summary>
    /// The item mark is the third field of a ball and the mission the fourth: monster is 1, angel
    /// is 3. Choosing angel replaces monster, and tapping angel again returns the mission to 0.
    /// </summary>
    [Fact]
    public void The_item_tick_toggles_and_the_mission_ticks_exclude_each_other()
    {
        AddBall(5);
        var item = Editor.TickHas!.transform.parent!.gameObject.GetComponent<Button>()!;
        var monster = Editor.TickItem[0]!.transform.parent!.gameObject.GetComponent<Button>()!;
        var angel = Editor.TickItem[2]!.transform.parent!.gameObject.GetComponent<Button>()!;
        Tap(item);
        Tap(monster);
        Assert.Equal("0#0#0#0#5,30,1,1", Stored(1));
        Assert.True(Editor.TickHas.activeSelf && Editor.TickItem[0]!.activeSelf);
        Tap(angel);
        Assert.Equal("0#0#0#0#5,30,1,3", Stored(1));
        Assert.Equal([false, false, true], Editor.TickItem.Select(t => t!.activeSelf));
        Tap(angel);
        Tap(item);
        Assert.Equal("0#0#0#0#5,30,0,0", Stored(1));
        Assert.All(Editor.TickItem, t => Assert.False(t!.activeSelf));
    }

    /// <summary>
    /// Stepping back from level 1 stays on level 1.
    /// </summary>
    [Fact]
    public void Levels_are_added_with_the_next_number_and_stepped_through()
    {
        AddBall(5);
        Press("addLevel");
        AddBall(6);
        Assert.Equal(("2", "of 2"), (Editor.Elevel!.text, Editor.totalLv!.text));
        Assert.Equal("0#0#0#0#6,30,0,0", Stored(2));
        Press("prevLevel");
        Assert.Equal(("1", "5"), (Editor.Elevel.text, Editor.EListNumber!.text));
        Press("prevLevel");
        Assert.Equal("1", Editor.Elevel.text);
        Press("nextLevel");
        Assert.Equal(("2", "6"), (Editor.Elevel.text, Editor.EListNumber!.text));
    }

    [Fact]
    public void Play_level_starts_a_level_game_of_the_balls_the_author_wrote()
    {
        Type(Editor.EtimeLevel, "60");
        AddBall(42, "5");
        AddBall(77, "5");
        // Fetched before the press, because the next check needs the object after play has
        // switched it off.
        var editor = Editor;
        Press("play");
        Assert.False(editor.gameObject.activeSelf);
        Assert.Equal(Game_Controller.ModeLevel, Game_Controller.gameMode);
        Assert.True(_host.StepUntil(() => BallPool.Instance!.getListUse().Count > 0, 300), "the first ball enters");
        var numbers = new List<float>();
        Assert.True(_host.StepUntil(() =>
        {
            // Only balls that came from the spawner count, and each number is noted once although
            // the condition runs again on every step. The list therefore keeps the order of entry.
            foreach (var g in BallPool.Instance!.getListUse())
                if (g.GetComponent<Ball>() is { ballType: Ball.FromSpawner } b && !numbers.Contains(b.hpNumber)) numbers.Add(b.hpNumber);
            return numbers.Count == 2;
        }, 300), "the second ball enters half a second later");
        Assert.Equal([42f, 77f], numbers);
        Assert.Equal(3 + 7, LevelSpawnBall.totalBallInLevel);
        Assert.Equal(1, StoreKeys.CurrentLevel.Get());
    }
}

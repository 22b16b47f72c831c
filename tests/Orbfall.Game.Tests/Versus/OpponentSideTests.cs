/*
 * Plays a versus match against a scripted opponent and checks how balls enter, weigh, split and
 * take hits in both arenas. The ScriptedMatch gets a ball list as JSON, from which the spawner
 * feeds the own arena with Ball objects and the opponent's half with Ball2 objects. Play lets time
 * pass and Send delivers a message as the opponent would. The match has to exist before the static
 * controllers are read, and tests that place balls themselves stay clear of the first wave ball at
 * 3.7 seconds or tell theirs apart by its place.
 */
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Tests.Versus;

/// <summary>The versus waves of both arenas, the opponent's balls and the effects that cross over.</summary>
public sealed class OpponentSideTests
{
    /// <summary>A list whose entries all have <paramref name="number"/> points and <paramref name="size"/>, entering on the left.</summary>
    static string List(int number, int size, int entries = 20) =>
        "{ \"listBallInfo\": [" + string.Join(",", Enumerable.Repeat($"{{ \"_size\": {size}, \"_number\": {number}, \"_dir\": 1 }}", entries)) + "] }";

    static List<Ball> OwnBalls() => BallPool.Instance!.getListUse().Select(b => b.GetComponent<Ball>()!).ToList();

    /// <summary>
    /// Searches the scene by tag instead of reading the spawner's own list, so a ball left in the
    /// scene would be found even if the spawner had dropped it.
    /// </summary>
    static List<Ball2> OpponentBalls()
    {
        var found = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Ball2.Tag, found);
        return found.Select(g => g.GetComponent<Ball2>()!).ToList();
    }

    [Fact]
    public void The_first_ball_comes_after_3_7_seconds_weaker_in_the_own_arena_and_later_ones_grow_by_four()
    {
        using var m = new ScriptedMatch(List(30, 1));
        // The play display shows half a second after the room; the driver starts with it.
        while (!MainMenuUI.instance!.gameObject.activeSelf) m.Play(1f / 30f);
        m.Play(3.6f);
        Assert.Empty(OwnBalls());
        m.Play(0.2f);
        // At 3.8 seconds entry 0 is out on both sides: 30 points on the opponent's half, and 30 -
        // 15 = 15 in the own arena.
        Assert.Equal([15f], OwnBalls().Select(b => b.hpNumber));
        Assert.Equal([30f], OpponentBalls().Select(b => b.hpNumber));
        var spawner = MultiplayerController.instance!.onlineSpawner!;

        // Six balls later: entry 5 of the own arena has 30 + 20 - 15 points, and the opponent's half counts the own arena's balls.
        m.Play(5 * 3.7f);
        // 3.8 + 18.5 = 22.3 seconds, just past the sixth ball at 6 * 3.7 = 22.2.
        Assert.Equal(6, spawner.ballCount);
        Assert.Equal(35f, OwnBalls().Max(b => b.hpNumber));
        // The opponent's half grows by four per entry as well but without the 15 taken off: 30 + 5
        // * 4 = 50.
        Assert.Contains(50f, OpponentBalls().Select(b => b.hpNumber));
        Assert.All(OpponentBalls(), b => Assert.True(b.transform.position.X > 6f, "the opponent's balls stay on its half"));
    }

    [Fact]
    public void Every_fourth_ball_of_the_own_arena_from_the_third_is_special_and_none_of_the_opponents()
    {
        using var m = new ScriptedMatch(List(200, 1));
        var specials = new List<int>();
        var spawner = MultiplayerController.instance!.onlineSpawner!;
        var placed = new List<bool>();
        // Eight balls need 8 * 3.7 = 29.6 seconds, so the limit of 60 seconds at 30 frames a
        // second is reached just when balls fail to come.
        for (var frame = 0; frame < 60 * 30 && spawner.ballCount < 8; frame++)
        {
            var before = spawner.ballCount;
            m.Play(1f / 30f);
            // A rise of the count marks the frame in which a ball entered; the check relies on the
            // pool listing the newest ball last.
            if (spawner.ballCount > before) placed.Add(OwnBalls().Last().isSpecialBall);
        }
        Assert.Equal([false, false, true, false, false, false, true, false], placed);
        Assert.All(OpponentBalls(), b => Assert.False(b.isSpecialBall));
    }

    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(2, 3, 3)]
    public void A_heavy_arena_holds_back_its_next_ball(int size, int ownPlaced, int opponentPlaced)
    {
        // Nobody shoots, so the balls stay. A size-3 ball weighs 8: the opponent's half (which stops above 7)
        // waits after one, the own arena (above 8) after two; size-2 balls (2 each) hold nothing back.
        using var m = new ScriptedMatch(List(1000, size));
        while (!MainMenuUI.instance!.gameObject.activeSelf) m.Play(1f / 30f);
        // 11.5 seconds span three spawn times, at 3.7, 7.4 and 11.1, so a side that holds nothing
        // back has placed 3 balls.
        m.Play(3 * 3.7f + 0.4f);
        var spawner = MultiplayerController.instance!.onlineSpawner!;
        Assert.Equal((ownPlaced, opponentPlaced), (spawner.ballCount, spawner.ballCount2));
    }

    [Fact]
    public void A_boss_enters_the_side_it_is_sent_to_with_80_points_and_never_splits_on_the_opponents_half()
    {
        using var m = new ScriptedMatch(List(30, 1));
        var effects = EffectController.instance!;
        // The argument is the side that receives the boss: 2 is the opponent's half, 1 the own
        // arena. No wave ball is due yet, so the boss is the single ball on its side.
        effects.SendBoss(2);
        effects.SendBoss(1);
        var boss2 = Assert.Single(OpponentBalls());
        Assert.Equal((80f, 4, true), (boss2.hpNumber, boss2.level, boss2.isBoss));
        Assert.Equal(7.8f, boss2.transform.position.X, 1);
        var boss = Assert.Single(OwnBalls());
        Assert.Equal(-4.2f, boss.transform.position.X, 1);
        m.Play(1f);

        // Emptying the points by hand replaces the shooting. An ordinary ball of level 4 would
        // leave two smaller ones, so an empty half shows that the boss did not split.
        boss2.currentHp = 0f;
        m.host.Step(2);
        Assert.Empty(OpponentBalls());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 0)]
    public void An_opponent_ball_bursts_into_two_smaller_ones_unless_it_is_of_the_smallest_size(int size, int children)
    {
        using var m = new ScriptedMatch(List(30, 1));
        var spawner = MultiplayerController.instance!.onlineSpawner!;
        // One second is short of the first wave ball at 3.7, so the ball placed next is the one
        // found at index 0.
        m.Play(1f);
        spawner.PlaceOpponentBall(new System.Numerics.Vector3(12f, 2f, 0f), 9, size, 1, Ball.FromSpawner, isBoss: false);
        m.host.Step();
        OpponentBalls()[0].currentHp = 0f;
        m.host.Step(2);
        var left = OpponentBalls();
        Assert.Equal(children, left.Count);
        // From 9 points and size 2 come two balls of 4 points, half without the fraction, and size
        // 1. A ball of size 1 leaves none, and this check then passes on an empty list.
        Assert.All(left, b => Assert.Equal((4f, size - 1), (b.hpNumber, b.level)));
    }

    [Fact]
    public void The_opponents_cannon_fires_where_the_messages_put_it_and_its_bullets_hurt_its_balls_without_scoring()
    {
        using var m = new ScriptedMatch(List(30, 1));
        var spawner = MultiplayerController.instance!.onlineSpawner!;
        // The opponent's half shows once the versus introduction is over.
        m.Play(4.5f);
        spawner.PlaceOpponentBall(new System.Numerics.Vector3(12.5f, 2f, 0f), 500, 4, 1, Ball.FromBall, isBoss: false);
        m.host.Step();
        var target = OpponentBalls()[0];
        // The message gives the cannon's place in the opponent's own coordinates, while its half
        // is drawn 12 units to the right, hence the subtraction. The aim is taken anew for each
        // message because the ball keeps moving.
        for (var i = 0; i < 60; i++) m.Send(VersusMessages.IngameMessage(target.transform.position.X - 12f, true, 0));
        Assert.True(target.currentHp < 500f, "the imitated fire hits the opponent's ball");
        // The score belongs to the player, so hits by the imitated cannon must leave it at 0.
        Assert.Equal(0, MainMenuUI.instance!.score);
    }

    [Fact]
    public void The_ball_list_saved_to_the_data_folder_reads_back_entry_for_entry()
    {
        // The entries differ in each field and follow no sorted order, so a swapped field or a
        // changed order would show.
        var entries = new[] { (4, 90, 1), (1, 12, -1), (3, 47, -1), (2, 5, 1) };
        var list = "{ \"listBallInfo\": [" + string.Join(",", entries.Select(e => $"{{ \"_size\": {e.Item1}, \"_number\": {e.Item2}, \"_dir\": {e.Item3} }}")) + "] }";
        using var m = new ScriptedMatch(list);
        m.Play(1f);

        MultiplayerController.instance!.onlineSpawner!.SaveDataToJson();

        Assert.True(File.Exists(Path.Combine(m.host.DataFolder, OnlineSpawner.SavedListName + ".json")));
        // The loader takes the bare list name, while the file checked above carries the .json
        // ending.
        var back = Orbfall.Waves.LoadJsonData.LoadData<ListBallInfo>(OnlineSpawner.SavedListName);
        Assert.Equal(entries, back.listBallInfo.Select(b => (b._size, b._number, b._dir)));
    }
}

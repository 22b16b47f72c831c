/*
 * Tests the in-play items: the row of buttons above the cannon, the stock behind them, and the
 * pickups that give the same effects. The constructor fills the store, starts the remote helper
 * and only then starts an endless game, so each test begins with the row ready. Input matters
 * throughout: a held finger runs the game at full speed, while a lifted one slows it and shows the
 * buttons. Effects last for a set time, so tests tap, check, hold the finger and step past the
 * end.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Services;
using Orbfall.Versus;

namespace Orbfall.Tests.Arena;

public sealed class ItemTests : IDisposable
{
    readonly ArenaFixture _arena;

    /// <summary>A game with in-play items as the remote switch left them in the store, and the stock given.</summary>
    public ItemTests()
    {
        // The game is not started here, because the item switches and the stock must be in the
        // store first.
        _arena = new ArenaFixture(startGame: false);
        var store = _arena.host.Store;
        store.SetInt("mem_ver_play", 1);
        store.SetInt("isUseItemPlay", 1);
        store.SetInt("isDropItemPlay", 1);
        foreach (var (key, n) in new[] { ("pow", 2), ("shield", 1), ("bomb", 1), ("magnet", 1) }) store.SetInt(key, n);
        store.SetInt("bullet per second", 5);
        // Added after the keys are stored and given a step to start, before the game that relies
        // on it begins.
        new GameObject("FIRhelper").AddComponent<FIRhelper>();
        _arena.host.Step();
        // The mode is static and has to be set before the game starts.
        Game_Controller.gameMode = Game_Controller.ModeEndless;
        _arena.StartGame(5);
        _arena.host.Step();
    }

    public void Dispose() => _arena.Dispose();

    HeadlessHost Host => _arena.host;
    static ItemParrent Holder => ItemParrent.instance!;
    static ItemBase Button(int i) => Holder.listItem[i];

    /// <summary>Lifts the finger so the game slows and the buttons show, then taps one.</summary>
    void Tap(int button)
    {
        Host.Release();
        Host.Step(3);
        // The position is read only after the steps above, because the row follows the cannon and
        // may have moved. The tap ends with the finger up, so the game stays slowed until a test
        // calls Hold.
        Host.PressWorld(Button(button).transform.position);
        Host.Step();
        Host.Release();
        Host.Step();
    }

    /// <summary>A smallest ball (it bursts without children), held still.</summary>
    static Ball StillBall(int hp, float x, float y)
    {
        var ball = BallPool.Instance!.getBall(x, y, 0f, hp, 1, 0, 1, Ball.FromSpawner, false, false);
        // The ball comes from the pool with a tween on it. Cancelling that keeps the ball at the
        // given place while the test steps.
        Tween.Cancel(ball.gameObject);
        return ball;
    }

    [Fact]
    public void The_buttons_show_only_while_the_game_runs_slowed_and_a_used_one_is_half_seen()
    {
        Assert.True(Holder.gameObject.activeInHierarchy);
        _arena.Hold(1f, 0f);
        Host.Step(3);
        Assert.All(Holder.listItem, b => Assert.Equal(0f, b.spriteRenderer!.color.a));
        // Being invisible is not enough: with its collider on, a hidden button could still catch
        // the finger that steers the cannon.
        Assert.All(Holder.listItem, b => Assert.False(b.polygonCollider2D!.enabled));

        Host.Release();
        Host.Step(3);
        Assert.All(Holder.listItem, b => Assert.Equal(1f, b.spriteRenderer!.color.a));
        Assert.All(Holder.listItem, b => Assert.True(b.polygonCollider2D!.enabled));

        Tap(ItemParrent.Shield);
        Host.Step();
        Assert.Equal(ItemBase.UsedAlpha, Button(ItemParrent.Shield).spriteRenderer!.color.a);
    }

    [Fact]
    public void The_row_rides_with_the_cannon_above_it()
    {
        _arena.Hold(0.8f, 0f);
        Host.StepSeconds(1f);
        // The cannon was pulled to one side first, so an equal X shows that the row followed it.
        Assert.Equal(_arena.cannon.transform.position.X, Holder.transform.position.X, 3);
        Assert.True(Holder.transform.position.Y > _arena.cannon.transform.position.Y + 1f);
    }

    [Fact]
    public void Holding_a_used_button_neither_moves_the_cannon_nor_ends_the_slow_motion()
    {
        // The first tap uses the magnet up, so the press that follows lands on a spent button.
        Tap(ItemParrent.Magnet);
        Host.Step(3);
        var x = _arena.cannon.transform.position.X;
        Host.PressWorld(Button(ItemParrent.Magnet).transform.position);
        Host.Step(5);
        Assert.Equal(x, _arena.cannon.transform.position.X, 4);
        // A press elsewhere would end the slow motion and steer. On a spent button it is still
        // taken by the button, which answers only with the log line.
        Assert.True(Time.timeScale < 1f);
        Assert.Contains(Host.Log.Lines, l => l.Contains("not enough item magnet"));
    }

    [Fact]
    public void A_pow_fires_120_a_second_once_a_game_and_gives_back_the_stored_rate_from_the_first_volley()
    {
        Tap(ItemParrent.Pow);
        Assert.Equal(1, Host.Store.GetInt("pow", -1));
        Assert.Equal(PowItem.PowFireRate, _arena.cannon.bps);
        // The volleys are grouped by size: 20 volleys of 6 bullets make the 120 a second.
        Assert.Equal("6x20", string.Join(" ", _arena.cannon.listNumBullet.GroupBy(n => n).Select(g => $"{g.Key}x{g.Count()}")));

        // One pow is left in stock, so this refusal comes from the limit of one use a game and not
        // from the count.
        Tap(ItemParrent.Pow);
        Assert.Equal(1, Host.Store.GetInt("pow", -1));
        Assert.Contains(Host.Log.Lines, l => l.Contains("not enough item pow"));

        // With the finger held the game runs at full speed, so the effect's seconds pass as
        // stepped. Slowed, they would take longer and the effect could still be running.
        _arena.Hold(0f, 0f);
        Host.StepSeconds(ItemContent.PowSeconds + 0.5f);
        // The 5 is the rate the constructor stored.
        Assert.Equal(5, _arena.cannon.bps);
        Assert.Equal(state.NOTUSE, Button(ItemParrent.Pow).itemState);
    }

    [Fact]
    public void Without_stock_a_button_shows_its_empty_look_and_a_tap_only_says_so()
    {
        Host.Store.SetInt("shield", 0);
        // The row was filled with one shield in stock, so it is told to read the store again.
        Holder.ActiveItem();
        Assert.Equal(Sprites.ItemShieldEmpty, Button(ItemParrent.Shield).spriteRenderer!.sprite);

        Tap(ItemParrent.Shield);

        Assert.Contains(Host.Log.Lines, l => l.Contains("not enough item shield"));
        Assert.True(PlayerController.canHurt);
        Assert.Equal(0, Host.Store.GetInt("shield", -1));
    }

    [Fact]
    public void Stock_spent_since_the_button_was_shown_is_not_used_and_never_goes_below_zero()
    {
        // Unlike the test before, the row is not refreshed. The button still looks stocked, so the
        // tap itself has to check the store, or the count would drop to -1.
        Host.Store.SetInt("shield", 0);

        Tap(ItemParrent.Shield);

        Assert.Equal(0, Host.Store.GetInt("shield", -1));
        Assert.True(PlayerController.canHurt);
        Assert.Equal(state.NOTUSE, Button(ItemParrent.Shield).itemState);
        Assert.Contains(Host.Log.Lines, l => l.Contains("not enough item shield"));
    }

    [Fact]
    public void A_shield_lets_balls_through_while_it_lasts()
    {
        Tap(ItemParrent.Shield);
        Assert.False(PlayerController.canHurt);
        Assert.True(_arena.cannon.shield!.activeSelf);
        // Holding the finger restores full speed, so that the shield's time runs out within the
        // seconds stepped.
        _arena.Hold(0f, 0f);
        Host.StepSeconds(ItemContent.ShieldSeconds + 0.5f);
        Assert.True(PlayerController.canHurt);
        Assert.False(_arena.cannon.shield!.activeSelf);
    }

    [Fact]
    public void A_bomb_bursts_every_ball_in_play_and_every_ball_that_enters_while_it_lasts_each_counted()
    {
        StillBall(50, -1f, 2f);
        StillBall(80, 1f, 2f);
        // Compared as a difference, so bursts counted earlier do not matter.
        var before = _arena.cannon.countBall;
        Tap(ItemParrent.Bomb);
        Host.Step(2);
        Assert.Equal(before + 2, _arena.cannon.countBall);
        Assert.Contains(Sounds.Bombfx, Host.Audio.Played);

        // Enters while the bomb is still running. A bomb that acted only at the tap would leave
        // this ball alone and the count at two.
        StillBall(200, 0f, 3f);
        Host.Step(2);
        Assert.Equal(before + 3, _arena.cannon.countBall);

        _arena.Hold(2f, 0f);
        Host.StepSeconds(ItemContent.BombSeconds + 0.5f);
        // The same ball as before, at the same place, but after the bomb's time has run out.
        var late = StillBall(200, 0f, 3f);
        Host.Step(2);
        Assert.True(late.gameObject.activeSelf, "after the bomb balls stay");
    }

    [Fact]
    public void The_magnet_pulls_coins_to_the_cannon_which_collects_them()
    {
        Tap(ItemParrent.Magnet);
        var gold = _arena.display!.coin;
        // Placed 1.5 to the side as well as above, so falling straight down would not bring it to
        // the cannon.
        Assert.True(PoolController.instance!.coinPool!.TryGet(_arena.cannon.transform.position + new Vector3(1.5f, 1.2f, 0f), 0f, out var coin));
        Host.StepSeconds(1f);
        Assert.False(coin.activeSelf);
        Assert.True(_arena.display.coin > gold);
    }

    [Fact]
    public void The_end_of_a_game_ends_the_running_effects()
    {
        Tap(ItemParrent.Pow);
        Tap(ItemParrent.Shield);
        // Both effects still have time left, so the values below are restored by this call and not
        // by their timers.
        Holder.DisableItemEffect();
        Assert.Equal(5, _arena.cannon.bps);
        Assert.True(PlayerController.canHurt);
        Assert.All(Holder.listItem, b => Assert.Equal(state.NOTUSE, b.itemState));
    }

    [Theory]
    [InlineData("shield")]
    [InlineData("power")]
    [InlineData("bomb")]
    public void A_pickup_caught_outside_a_match_gives_its_named_item_without_spending_stock(string name)
    {
        // Placed just above the cannon, so that it drops onto it within the second stepped below.
        var drop = GameObject.Instantiate(Holder.itemDrop!, _arena.cannon.transform.position + new Vector3(0f, 1.2f, 0f), 0f);
        drop.GetComponent<ItemDrop>()!.Name(name);
        Host.StepSeconds(1f);

        Assert.True(drop.IsDestroyed, "the cannon caught the pickup");
        var effect = name switch { "shield" => ItemParrent.Shield, "power" => ItemParrent.Pow, _ => ItemParrent.Bomb };
        Assert.Equal(state.COUNTDOWN, Button(effect).itemState);
        // The stock stays at the 1 set in the constructor, even in the shield case, since a pickup
        // is not paid for from it.
        Assert.Equal(1, Host.Store.GetInt("shield", -1));
        if (name == "shield") Assert.False(PlayerController.canHurt);
        if (name == "power") Assert.Equal(PowItem.PowFireRate, _arena.cannon.bps);
    }

    [Fact]
    public void A_pickup_that_no_one_catches_falls_to_the_floor_blinks_and_is_gone()
    {
        var drop = GameObject.Instantiate(Holder.itemDrop!, new Vector3(-2f, 2f, 0f), 0f);
        Host.Step();
        // With no name given, the pickup draws one itself. The draw is random, so the three names
        // are all accepted.
        Assert.Contains(drop.GetComponent<ItemDrop>()!.itemName, new[] { "power", "boss", "freeze" });
        // Slowed, with the finger lifted.
        Host.StepSeconds(4.15f / 1.5f / 0.7f + 0.2f);
        // The wait comes to 4.15 / 1.5 / 0.7, about 3.95 seconds, plus 0.2 to spare. The 0.7
        // allows for the slowed game.
        Assert.Equal(ItemDrop.RestY, drop.transform.position.Y, 3);
        Host.StepSeconds(1.5f);
        Assert.True(drop.IsDestroyed);
    }

    [Fact]
    public void In_a_match_a_freeze_pickup_freezes_the_own_balls_and_a_power_pickup_gives_the_bonus_once()
    {
        var match = new GameObject("Multiplayer").AddComponent<MultiplayerController>();
        // The game was started as endless. Switching the static mode now makes the pickups act by
        // the match rules.
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        void Catch(string name)
        {
            var drop = GameObject.Instantiate(Holder.itemDrop!, _arena.cannon.transform.position + new Vector3(0f, 2.2f, 0f), 0f);
            var pickup = drop.GetComponent<ItemDrop>()!;
            // The pickup draws its own name in this step. The wanted one is then written over it,
            // while the pickup is still above the cannon.
            Host.Step();
            pickup.itemName = name;
            Host.StepSeconds(1.5f);
            Assert.True(drop.IsDestroyed);
        }

        Catch("freeze");
        Assert.True(EffectController.instance!.pauseEffect);
        Catch("power");
        Assert.Equal(1, match.myShootIndex);
        Catch("power");
        // Still 1: a second power pickup is caught and removed but does not raise the bonus again.
        Assert.Equal(1, match.myShootIndex);
    }
}

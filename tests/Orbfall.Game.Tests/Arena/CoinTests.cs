/*
 * Follows pooled coins from drop to rest, collection or the end of a game. DropCoin takes a coin
 * at a given place, and the host's steps let it jump, fall and settle under gravity. The side a
 * coin jumps to is not fixed, so the tests read it, or the resting place, from the coin and aim by
 * that. A collected or removed coin becomes inactive, which makes it free in the pool again.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Tests.Arena;

public sealed class CoinTests
{
    /// <summary>
    /// Fails at once when the pool has no free coin, so callers can rely on the returned object.
    /// </summary>
    static GameObject DropCoin(ArenaFixture arena, Vector3 at)
    {
        Assert.True(PoolController.instance!.coinPool!.TryGet(at, 0f, out var coin));
        return coin;
    }

    [Fact]
    public void A_coin_jumps_to_one_side_falls_and_comes_to_rest_on_the_floor_inside_the_walls()
    {
        using var arena = new ArenaFixture();
        var coin = DropCoin(arena, new Vector3(1.5f, 1f, 0f));
        arena.host.Step();
        var rb = coin.GetComponent<Rigidbody2D>()!;
        var side = MathF.Sign(rb.velocity.X);
        Assert.Equal(3f, MathF.Abs(rb.velocity.X), 3);
        // The jump starts at 5 upwards, and one step of gravity has already acted: 5 - 9.81 x 0.02
        // = 4.80.
        Assert.Equal(5f - 9.81f * ArenaFixture.Step, rb.velocity.Y, 3);

        arena.host.StepSeconds(4f);
        Assert.True(coin.activeSelf, "an uncollected coin stays");
        var p = coin.transform.position;
        Assert.Equal(Tuning.GroundY + CoinContent.CoinRadius, p.Y, 1);
        Assert.True(MathF.Abs(p.X) < EdgeControll.Instance!.posx1 + 0.11f, $"the walls keep the coin in the arena, x = {p.X}");
        Assert.Equal(side, MathF.Sign(p.X - 1.5f));
        Assert.Equal(0f, rb.velocity.Y, 2);
    }

    [Fact]
    public void A_reused_coin_starts_its_jump_from_rest()
    {
        using var arena = new ArenaFixture();
        var coin = DropCoin(arena, new Vector3(0f, 3f, 0f));
        arena.host.StepSeconds(0.8f);
        // By now the coin is falling. Deactivating it frees it, and a speed left over from that
        // fall would show up in the velocity check after the next drop.
        coin.SetActive(false);
        var again = DropCoin(arena, new Vector3(-1f, 1f, 0f));
        Assert.Same(coin, again);
        arena.host.Step();
        Assert.Equal(5f - 9.81f * ArenaFixture.Step, again.GetComponent<Rigidbody2D>()!.velocity.Y, 3);
    }

    [Fact]
    public void A_coin_in_the_air_disappears_in_the_frame_the_end_panel_is_flagged()
    {
        using var arena = new ArenaFixture();
        var coin = DropCoin(arena, new Vector3(1f, 2f, 0f));
        arena.host.Step(10);
        Assert.True(coin.activeSelf);
        Assert.True(coin.transform.position.Y > Tuning.GroundY + 1f, "still in the air");

        Game_Controller.isRealEnd = true;
        arena.host.Step();
        Assert.False(coin.activeSelf);
        Assert.Equal(PoolController.instance!.coinPool!.Count, PoolController.instance.coinPool.FreeCount);
    }

    [Fact]
    public void The_cannon_rolls_onto_a_resting_coin_credits_it_shows_its_value_and_returns_it_to_the_pool()
    {
        using var arena = new ArenaFixture();
        // The coin's value depends on the stored damage and rate; 3 and 20 make it worth 4.
        StoreKeys.Damage.Set(3f);
        StoreKeys.BulletPerSecond.Set(20);
        var coin = DropCoin(arena, new Vector3(1.5f, 0f, 0f));
        arena.host.StepSeconds(3f);
        Assert.True(coin.activeSelf);
        var restX = coin.transform.position.X;

        // The finger goes to where the coin actually lies, as its side could not be known
        // beforehand.
        arena.Hold(restX, -2f);
        Assert.True(arena.host.StepUntil(() => !coin.activeSelf, maxFrames: 500), "the cannon reached the coin");
        Assert.Equal(4, arena.display!.coin);
        Assert.Equal(4, StoreKeys.Coin.Get());
        Assert.Contains(arena.host.World.Render.texts, t => t.text == "4$");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_coin_that_comes_to_rest_against_a_side_wall_is_whole_in_view_and_can_be_collected(float side)
    {
        using var arena = new ArenaFixture();
        var edge = EdgeControll.Instance!.posx1;
        // Each coin jumps to a side of its own; some reach the wall.
        var coins = Enumerable.Range(0, 6).Select(i => DropCoin(arena, new Vector3(side * (edge - 0.3f), 0.5f * i, 0f))).ToList();
        arena.host.StepSeconds(5f);
        Assert.All(coins, c => Assert.True(MathF.Abs(c.transform.position.X) + CoinContent.CoinRadius <= edge + 1e-3f,
            $"a coin rests at x = {c.transform.position.X}, partly outside the view's edge at {side * edge}"));
        // Multiplying by side makes the outermost coin the maximum at either wall: for side -1, an
        // x of -2 counts as 2.
        var atWall = coins.MaxBy(c => side * c.transform.position.X)!;
        Assert.Equal(side * (edge - CoinContent.CoinRadius), atWall.transform.position.X, 1);

        // The cannon stops 0.2 short of the edge, so this also proves that it can touch a coin
        // lying against the wall from there.
        arena.Hold(side * edge, -2f);
        Assert.True(arena.host.StepUntil(() => !atWall.activeSelf, maxFrames: 600), "the cannon reached the coin at the wall");
    }
}

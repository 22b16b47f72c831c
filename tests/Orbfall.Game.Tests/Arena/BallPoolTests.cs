/*
 * Checks how BallPool hands out, takes back and adds balls. Take asks for an ordinary or special
 * ball of 12 hit points through getBall, and freeBall or freeAll moves it from the list in use
 * back to listFree. Each test gets its own arena, whose stock is still in its warm-up when the
 * test begins; running 1.6 seconds takes it past that.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class BallPoolTests : IDisposable
{
    readonly ArenaFixture _arena = new();

    public void Dispose() => _arena.Dispose();

    static BallPool Pool => BallPool.Instance!;

    static Ball Take(bool special = false) => Pool.getBall(0f, 1f, 0f, 12, 2, 0, 1, Ball.FromSpawner, special, false);

    [Fact]
    public void The_stock_waits_out_of_sight_and_is_hidden_after_its_warm_up()
    {
        Assert.Equal(BallContent.InitialStock, Pool.listFree.Count);
        _arena.host.StepSeconds(1.6f);
        Assert.All(Pool.listFree, g => Assert.False(g.activeSelf));
        Assert.All(Pool.listFree, g => Assert.Equal(-102f, g.transform.position.X, 1e-3f));
    }

    [Fact]
    public void A_ball_handed_out_during_the_warm_up_stays_in_play_where_it_was_put()
    {
        var ball = Take();
        // Cancelling the entry movement leaves the warm-up as the one thing that could still move
        // or hide the ball.
        Tween.Cancel(ball.gameObject);
        ball.transform.position = new(1f, 1f, 0f);
        _arena.host.StepSeconds(1.6f);
        Assert.True(ball.gameObject.activeSelf);
        Assert.Equal(1f, ball.transform.position.X);
    }

    /// <summary>
    /// A second entry in listFree would let the pool hand the same ball to two callers, so the free
    /// list must hold it once.
    /// </summary>
    [Fact]
    public void Returning_a_ball_twice_does_nothing_the_second_time()
    {
        var a = Take();
        var b = Take();
        Pool.freeBall(a);
        Pool.freeBall(a);
        Assert.Equal([b.gameObject], Pool.getListUse());
        Assert.Single(Pool.listFree, a.gameObject);
        Assert.False(a.gameObject.activeSelf);
    }

    /// <summary>
    /// A special ball has an empty label and shows its marker, the last child. Both must be undone
    /// when the ball is reused, so its label reads 12 again.
    /// </summary>
    [Fact]
    public void A_special_ball_returned_by_freeAll_comes_back_ordinary()
    {
        var special = Take(special: true);
        Assert.Equal("", special.textNumber.GetComponent<WorldText>()!.text);
        Pool.freeAll();
        Assert.Empty(Pool.getListUse());
        // The returned ball is the last free one; take the others first.
        while (Pool.listFree.Count > 1) Take();
        var again = Take();
        Assert.Same(special, again);
        Assert.False(again.isSpecialBall);
        Assert.False(again.transform.GetChild(again.transform.childCount - 1).gameObject.activeSelf, "special marker");
        Assert.Equal("12", again.textNumber.GetComponent<WorldText>()!.text);
    }

    /// <summary>
    /// Once the added copy is returned it is the one free ball, so the next Take must give back
    /// that same object.
    /// </summary>
    [Fact]
    public void When_every_ball_is_in_play_a_new_copy_joins_the_pool_for_good()
    {
        while (Pool.listFree.Count > 0) Take();
        var grown = Take();
        Assert.Equal(BallContent.InitialStock + 1, Pool.countUse());
        Assert.True(grown.gameObject.activeInHierarchy);
        Pool.freeBall(grown);
        Assert.Same(grown, Take());
    }

    [Fact]
    public void A_returned_ball_stops_moving()
    {
        // The movement is left running here, unlike in the tests that cancel it, so that returning
        // the ball has something to stop.
        var ball = Take();
        _arena.host.Step(5);
        Pool.freeBall(ball);
        var x = ball.transform.position.X;
        _arena.host.Step(5);
        Assert.Equal(x, ball.transform.position.X);
    }
}

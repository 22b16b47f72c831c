/*
 * Checks the pair of demonstration balls that a component brings in when its object is activated.
 * The test follows one life cycle: show, let the balls move, hide, and show again. The balls are
 * found among the world's roots because they stay out of the pool's list of balls in use.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Tests.Arena;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

public sealed class SpawnDemoBallTests
{
    [Fact]
    public void Each_time_it_is_shown_two_new_demonstration_balls_come_in_from_the_sides()
    {
        using var arena = new ArenaFixture(startGame: false);
        var holder = new GameObject("demo");
        // The holder is inactive while the component is added, so that SetActive(true) below is
        // the moment that brings in the balls.
        holder.SetActive(false);
        holder.AddComponent(new SpawnDemoBall { ball = BallContent.BallTemplate() });

        holder.SetActive(true);
        var demos = arena.host.World.Roots.Select(g => g.GetComponent<Ball>()).OfType<Ball>().ToList();
        Assert.Equal(2, demos.Count);
        // The entry positions are kept now, since the balls move on once the world steps.
        var entries = demos.Select(b => b.transform.position).ToList();
        foreach (var ball in demos)
        {
            Assert.DoesNotContain(ball.gameObject, BallPool.Instance!.getListUse());
            Assert.Equal(Ball.FromSpawner, ball.ballType);
            Assert.InRange(ball.level, 1, SpawnDemoBall.MaxLevel);
            Assert.InRange(ball.hpNumber, 1f, SpawnDemoBall.MaxHp);
            var p = ball.transform.position;
            Assert.Equal((SpawnPosition.SideX, SpawnPosition.Height), (MathF.Abs(p.X), p.Y));
            // A ball entering on the right must head left and one on the left must head right, or
            // it would leave the arena.
            Assert.Equal(p.X > 0 ? -1 : 1, ball.directionHorizontal);
        }

        arena.host.StepSeconds(1.2f);
        for (var i = 0; i < 2; i++)
            Assert.True(MathF.Abs(demos[i].transform.position.X) < MathF.Abs(entries[i].X) - 1f, "it moved in towards the middle");

        // They leave with the component (the title screen), and two new ones come when it shows again.
        holder.SetActive(false);
        // Hiding alone is not checked; the balls must be gone after one more step of the world.
        arena.host.Step();
        Assert.All(demos, b => Assert.True(b.gameObject.IsDestroyed));
        holder.SetActive(true);
        Assert.Equal(2, arena.host.World.Roots.Count(g => g.GetComponent<Ball>() != null && !g.IsDestroyed));
    }
}

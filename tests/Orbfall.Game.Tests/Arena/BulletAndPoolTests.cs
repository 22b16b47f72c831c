/*
 * Checks how bullets fly, choose their sprite and return to their pool, and how the arena's pools
 * are filled and warmed up. The arena tests build an ArenaFixture with startGame: false, so
 * nothing moves until a test steps the host by hand, and then read positions, active flags and
 * pool counts. The fixture has to come first, because the pools and the background are reached
 * through static instances that exist only once the arena is built. The last test needs no arena
 * and builds a small scene on its own host.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Tests.Arena;

public sealed class BulletAndPoolTests
{
    [Fact]
    public void A_bullet_fired_at_21_degrees_turns_straight_up_above_minus_0_6_and_vanishes_above_6_ready_for_reuse()
    {
        using var arena = new ArenaFixture(startGame: false);
        arena.cannon.CallBulletFromPool(21f);
        var bullet = Assert.Single(arena.FlyingBullets());
        var t = bullet.transform;
        var lastX = t.position.X;
        // Stays NaN until the step that crosses the line, so the end of the test can tell a bullet
        // that straightened from one that vanished too early.
        var straightX = float.NaN;
        for (var i = 0; i < 100 && bullet.activeSelf; i++)
        {
            // Read before the step and compared with the height after it, this separates three
            // cases: still below, just crossed, and already above. The crossing step only records
            // X, because the bullet may still have drifted in it.
            var below = t.position.Y <= -0.6f;
            arena.host.Step();
            if (!bullet.activeSelf) break;
            if (t.position.Y <= -0.6f)
            {
                Assert.True(t.position.X < lastX, "below -0.6 it drifts left");
                // The shot angle less 90: 21 - 90 = -69. Straight up is therefore -90.
                Assert.Equal(-69f, t.rotationZ, 3);
            }
            else if (below) straightX = t.position.X; // the step that crossed
            else
            {
                Assert.Equal(-90f, t.rotationZ);
                Assert.Equal(straightX, t.position.X);
            }
            lastX = t.position.X;
        }
        Assert.False(float.IsNaN(straightX), "the bullet crossed y = -0.6");
        Assert.False(bullet.activeSelf);
        // lastX comes from the last step in which the bullet was still active, so exact equality
        // shows no drift from the crossing to the end.
        Assert.True(lastX == straightX);

        arena.cannon.CallBulletFromPool(0f);
        Assert.Same(bullet, Assert.Single(arena.FlyingBullets()));
    }

    public enum Look { Theme, Background, Strong, Unchanged }

    /// <summary>
    /// The index -1 would throw if it were used on sprites4theme, so the endless row also proves
    /// that the index is ignored there. In a match the damage decides: 1 gives the background's
    /// look, 2 the strong one, and 1.5 leaves the sprite alone.
    /// </summary>
    [Theory]
    [InlineData("level", 1f, 2, Look.Theme)]
    [InlineData("endless", 1f, -1, Look.Background)]
    [InlineData("online", 1f, 3, Look.Background)]
    [InlineData("online", 2f, 3, Look.Strong)]
    [InlineData("online", 1.5f, 3, Look.Unchanged)]
    public void setType_picks_the_theme_look_the_backgrounds_look_or_in_a_match_the_look_of_its_damage(string mode, float matchDamage, int idx, Look expected)
    {
        using var arena = new ArenaFixture(startGame: false);
        var backgroundLook = Background.instance!.getTypeBullet();
        // If the background used look 2, the Background and Strong rows would expect the same
        // sprite and prove nothing.
        Assert.NotEqual(2, backgroundLook);
        Game_Controller.gameMode = mode;
        MultiplayerController.O_damage = matchDamage;
        PoolController.instance!.bulletPool!.TryGet(Vector3.Zero, -90f, out var g);
        var bullet = g.GetComponent<Bullet>()!;
        var sr = g.GetComponentInChildren<SpriteRenderer>()!;
        // A marker that setType has to overwrite; the Unchanged row expects to find it again.
        sr.sprite = "before";
        bullet.setType(idx);
        var want = expected switch
        {
            Look.Theme => bullet.sprites4theme[idx],
            Look.Background => bullet.sprites4theme[backgroundLook],
            Look.Strong => bullet.sprites4theme[2],
            _ => "before",
        };
        Assert.Equal(want, sr.sprite);
    }

    [Fact]
    public void A_double_bullet_splits_once_into_two_straight_bullets_above_minus_1_1()
    {
        using var arena = new ArenaFixture(startGame: false);
        var small = GameObject.CreateTemplate("small");
        small.AddComponent<Bullet>().speed = 5f;
        var tpl = GameObject.CreateTemplate("double");
        var d = tpl.AddComponent<DoubleBullet>();
        d.speed = 10f;
        d.heigh = 10f;
        d.bullet = small;
        var shot = GameObject.Instantiate(tpl, new Vector3(0.5f, -1.5f, 0f), -90f);
        arena.host.Step(3); // three steps of 0.2 units: above -1.1 in the second
        Assert.True(shot.IsDestroyed);
        // The template is called "small" too, so the count of two also relies on templates staying
        // out of Roots.
        var halves = arena.host.World.Roots.Where(r => r.name == "small").ToList();
        Assert.Equal(2, halves.Count);
        // The halves start 0.1 to each side of the shot's x of 0.5. Rounding absorbs float error,
        // and sorting makes the order of creation irrelevant.
        Assert.Equal([0.4f, 0.6f], halves.Select(h => MathF.Round(h.transform.position.X, 4)).Order());
        Assert.All(halves, h => Assert.Equal(-90f, h.transform.rotationZ));
    }

    [Fact]
    public void The_arena_has_seven_pools_in_order_and_only_bullets_and_missiles_grow()
    {
        using var arena = new ArenaFixture(startGame: false);
        var pc = PoolController.instance!;
        var pools = new[] { pc.bulletPool, pc.coinPool, pc.dustParPool, pc.explosionDayPool, pc.exPlosionNightPool, pc.hitParPool, pc.missleBulletPool };
        Assert.All(pools, p => Assert.NotNull(p));
        Assert.Equal([true, false, false, false, false, false, true], pools.Select(p => p!.grow));
        Assert.All(pools, p => Assert.Equal(p!.Count, p.FreeCount));
        Assert.Same(pc.bulletPool, arena.host.World.Pools.Find("bullet"));

        // A fixed pool runs dry; the bullet pool makes another copy.
        var coins = pc.coinPool!;
        for (var i = 0; i < coins.Count; i++) Assert.True(coins.TryGet(new Vector3(0f, 10f + i, 0f), 0f, out _));
        Assert.False(coins.TryGet(Vector3.Zero, 0f, out _));
        var size = pc.bulletPool!.Count;
        // The loop runs size + 1 times because of the <=, so its last turn asks an empty pool and
        // forces exactly one new copy.
        for (var i = 0; i <= size; i++) Assert.True(pc.bulletPool.TryGet(new Vector3(0f, -100f, 0f), 0f, out _));
        Assert.Equal(size + 1, pc.bulletPool.Count);
    }

    [Fact]
    public void The_warm_up_shows_four_explosions_of_each_set_out_of_sight_after_3_s_and_hides_them_0_5_s_later()
    {
        using var arena = new ArenaFixture(startGame: false);
        var pc = PoolController.instance!;
        int Shown(ObjectPool p) => p.Copies.Count(g => g.activeSelf);
        // The checks straddle the two moments: 2.9 s is before the show at 3 s, 3.1 s is after it,
        // and 3.6 s is after the hiding at 3.5 s.
        arena.host.StepSeconds(2.9f);
        Assert.Equal(0, Shown(pc.explosionDayPool!) + Shown(pc.exPlosionNightPool!));
        arena.host.StepSeconds(0.2f);
        Assert.Equal(4, Shown(pc.explosionDayPool!));
        Assert.Equal(4, Shown(pc.exPlosionNightPool!));
        Assert.All(pc.list, g => Assert.Equal(new Vector3(-100f, -100f, 0f), g.transform.position));
        arena.host.StepSeconds(0.5f);
        Assert.Equal(0, Shown(pc.explosionDayPool!) + Shown(pc.exPlosionNightPool!));
        Assert.Empty(pc.list);
    }

    [Fact]
    public void A_decorative_bullet_rises_2000_units_a_second()
    {
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { FrameSeconds = 0.02f });
        UI_Bullet deco = null!;
        host.Build("t", () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var rt = new GameObject("deco", canvas.transform).AddComponent<RectTransform>();
            deco = rt.gameObject.AddComponent<UI_Bullet>();
        });
        // Ten steps of 0.02 s make 0.2 s, and 0.2 x 2000 = 400 units, so the very first step must
        // already move it.
        host.Step(10);
        Assert.Equal(new Vector2(0f, 400f), deco.rectTransform!.anchoredPosition);
    }
}

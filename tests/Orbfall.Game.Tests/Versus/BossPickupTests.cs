/*
 * Joins two players in a versus match, drops a boss pickup onto the cannon of player a and follows
 * the boss on both screens. Read runs a function inside one player's game, so the static instances
 * used in it are that player's. The same boss is a Ball2 on the opponent's half for a and a Ball
 * from the pool for b.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Tests.Versus;

/// <summary>The pickup that sends a boss to the opponent, seen on the catcher's screen and on the opponent's.</summary>
public sealed class BossPickupTests
{
    static Ball? OwnBoss() => BallPool.Instance!.getListUse().Select(g => g.GetComponent<Ball>()!).FirstOrDefault(b => b.isBoss);

    static Ball2? OpponentBoss() =>
        MultiplayerController.instance!.onlineSpawner!.opponentBalls.Select(g => g.GetComponent<Ball2>()!).FirstOrDefault(b => b.isBoss);

    [Fact]
    public void A_caught_boss_pickup_enters_the_opponents_half_on_the_catchers_screen_and_the_opponents_own_arena_on_its_screen()
    {
        using var p = new VersusPlayers();
        p.Meet();
        var drop = p.a.Read(() =>
        {
            var at = PlayerController.instance!.transform.position + new Vector3(0f, 0.4f, 0f);
            var pickup = GameObject.Instantiate(p.a.Match.onlineSpawner!.powerItem!, at, 0f).GetComponent<ItemDrop>()!;
            pickup.Name(ItemDrop.Boss);
            return pickup.gameObject;
        });

        // The frame limit turns a boss that fails to come into a failed assertion instead of an
        // endless loop.
        Ball2? sent = null;
        Ball? received = null;
        for (var frame = 0; frame < 30 && (sent == null || received == null); frame++)
        {
            p.Step();
            // Each as it enters: where it comes in, before it has moved on.
            sent ??= p.a.Read(OpponentBoss);
            received ??= p.b.Read(OwnBoss);
        }

        Assert.NotNull(sent);
        Assert.NotNull(received);
        Assert.Equal((80f, 4, 1), (sent.hpNumber, sent.level, sent.directionHorizontal));
        Assert.Equal((80f, 4, 1), (received.hpNumber, received.level, received.directionHorizontal));
        // Both positions name the same entry point: a draws the opponent's half 12 units to the
        // right, and -4.2 + 12 = 7.8.
        Assert.InRange(sent.transform.position.X, 7.8f - 0.25f, 7.8f + 0.25f);
        Assert.InRange(received.transform.position.X, -4.2f - 0.25f, -4.2f + 0.25f);
        Assert.True(p.a.Read(() => drop.IsDestroyed), "the pickup is used up");
        // A further second leaves time for a boss sent back by mistake to show up on the wrong
        // side.
        p.StepSeconds(1f);
        Assert.Null(p.a.Read(OwnBoss));
        Assert.Null(p.b.Read(OpponentBoss));
        Assert.Contains("pvp: Opponent spawn boss", p.b.host.Log.Lines);
        Assert.DoesNotContain("pvp: Opponent spawn boss", p.a.host.Log.Lines);
    }
}

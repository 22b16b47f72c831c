/*
 * Covers two timed arena effects: a pooled explosion that goes back by itself, and a freeze that
 * holds the balls of one side. xUnit creates the class anew for each test, so each one has its own
 * host, and time passes only through the steps it asks for.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class ExplosionAndEffectTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_pooled_explosion_takes_a_colour_of_its_set_and_a_whole_turn_and_goes_back_after_two_seconds()
    {
        ObjectPool pool = null!;
        // Two objects that cannot grow in number serve three rounds, so without a return the third
        // TryGet would find nothing free.
        _host.Build("arena", () => pool = _host.World.Pools.Create(ArenaEffectsContent.BuildExplosionNight(), "night", 2, grow: false, makeAllAtOnce: true, shared: false));

        for (var round = 0; round < 3; round++)
        {
            Assert.True(pool.TryGet(new Vector3(1f, 2f, 0f), 0f, out var boom), "a shown explosion was not returned in time");
            var explosion = boom.GetComponent<Explosion>()!;
            var color = explosion.sr!.color;
            Assert.Contains(color, ArenaEffectsContent.NightExplosionColors);
            Assert.Equal(color, explosion.ps!.startColor);
            // Being equal to its own floor means the turn is in whole degrees.
            Assert.Equal(MathF.Floor(boom.transform.localRotationZ), boom.transform.localRotationZ);
            Assert.InRange(boom.transform.localRotationZ, 0f, 359f);
            Assert.True(explosion.ps.isPlaying, "the sparks did not burst");
            Assert.Equal(new Vector3(1f, 2f, 0f), boom.GetComponent<ExplosionControl>()!.originalPos);

            // The two waits bracket the lifetime: still active at 1.9 s, gone at 2.1 s.
            _host.StepSeconds(1.9f);
            Assert.True(boom.activeSelf);
            _host.StepSeconds(0.2f);
            Assert.False(boom.activeSelf);
        }
        Assert.Equal(2, pool.FreeCount);
    }

    [Fact]
    public void A_freeze_holds_the_balls_of_its_side_for_six_seconds()
    {
        GameObject own = null!, other = null!;
        EffectController fx = null!;
        _host.Build("arena", () =>
        {
            // The tag decides the side: Freezze(1) holds "ball" and leaves "ball 2" moving.
            own = new GameObject("ball") { tag = "ball" };
            other = new GameObject("ball2") { tag = "ball 2" };
            fx = ArenaEffectsContent.BuildEffectController(null);
        });
        Tween.MoveX(own, 10f, 20f);
        Tween.MoveX(other, 10f, 20f);

        fx.Freezze(1);
        Assert.True(fx.pauseEffect);
        Assert.False(fx.pauseEffect2);
        Assert.True(fx.textStatus[EffectController.MessageFreeze]!.activeSelf, "the freeze message is not shown");
        _host.StepSeconds(3f);
        // The freeze came before the first step, so the held ball must still be at exactly 0.
        Assert.Equal(0f, own.transform.position.X);
        Assert.True(other.transform.position.X > 0f, "the other side froze too");

        // This brings the total to 6.2 s, just past the end of the freeze.
        _host.StepSeconds(3.2f);
        Assert.False(fx.pauseEffect);
        var x = own.transform.position.X;
        _host.Step(10);
        Assert.True(own.transform.position.X > x, "the ball did not move again after six seconds");
        Assert.False(fx.textStatus[EffectController.MessageFreeze]!.activeSelf, "the message did not go away");
    }
}

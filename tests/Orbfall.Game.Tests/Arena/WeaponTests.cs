/*
 * Fires the special cannons in a full arena and checks what each does to balls, pools, sounds and
 * beams. A test makes the arena for one cannon number, places motionless balls where needed, holds
 * the finger down and steps time; volleys and beams then come from the game's own update. Results
 * are read from the shared pools, the cannon's beam objects and the audio log. Balls must be
 * placed after the arena exists, because the pool and the player are reached through static
 * instances. Arenas are disposed at the end of each test.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class WeaponTests
{
    const int Laser = 1, Missiles = 2, Fireworks = 7, Electric = 8, Sound = 9;

    /// <summary>
    /// Takes a ball from the game's pool, so the weapons find it as they would any ball in play,
    /// then cancels its tweens so that they cannot alter it while a test measures.
    /// </summary>
    static Ball StillBall(int hp, int level, float x, float y)
    {
        var ball = BallPool.Instance!.getBall(x, y, 0f, hp, level, 0, 1, Ball.FromSpawner, false, false);
        Tween.Cancel(ball.gameObject);
        return ball;
    }

    /// <summary>The arena with the cannon in use and the effect sounds (the game scene's title screen brings those).</summary>
    static ArenaFixture Arena(int cannon)
    {
        // The fixture comes first: it starts the world that the sound object is then added to.
        var arena = new ArenaFixture(cannon: cannon);
        var sound = new GameObject("EffectSound");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<Orbfall.Screens.EffectSound>();
        return arena;
    }

    /// <summary>
    /// Pooled copies are switched off and reused, not removed, so being active is what marks one as
    /// in flight. The list is a snapshot and does not follow later frames.
    /// </summary>
    static List<GameObject> Shown(ObjectPool pool) => pool.Copies.Where(g => g.activeInHierarchy).ToList();

    static PoolController Pools => PoolController.instance!;

    /// <summary>
    /// Read anew at each call, as the tip moves with the arm; tests step a frame first and then
    /// keep the value.
    /// </summary>
    static Vector3 RightTip => PlayerController.instance!.rightArm!.transform.GetChild(0).position;

    [Fact]
    public void The_laser_burns_while_the_finger_is_down_with_its_sound_at_most_every_0_4_s_and_goes_out_when_it_lifts()
    {
        using var arena = Arena(Laser);
        var beams = arena.cannon.laser;
        Assert.Equal(2, beams.Length);
        Assert.All(beams, b => Assert.False(b.activeSelf));

        arena.Hold(0f, 0f);
        arena.host.StepSeconds(1.3f);
        Assert.All(beams, b => Assert.True(b.activeSelf));
        var played = arena.host.Audio.Played.Count(s => s == Sounds.LaserHit);
        // Sounds 0.4 s apart fit at 0, 0.4, 0.8 and 1.2 s, which makes four in 1.3 s; three allows
        // for a later start.
        Assert.InRange(played, 3, 4);

        arena.host.Release();
        arena.host.Step();
        Assert.All(beams, b => Assert.False(b.activeSelf));
    }

    [Fact]
    public void A_ball_in_the_laser_loses_its_damage_every_tenth_of_a_second()
    {
        using var arena = Arena(Laser);
        arena.host.Store.SetFloat("damage", 1f);
        arena.host.Step();
        var tip = RightTip;
        var ball = StillBall(1000, 1, tip.X, tip.Y + 2.5f);
        arena.Hold(0f, 0f);
        // Gives the beam time to light and reach the ball before the first reading, so the
        // measured second holds only steady burning.
        arena.host.StepSeconds(0.2f);
        var before = ball.currentHp;
        arena.host.StepSeconds(1f);
        // One second holds ten ticks of damage 1, so about 10 is lost; the range allows one tick
        // more or less at the ends.
        Assert.InRange(before - ball.currentHp, 9f, 11f);
    }

    [Fact]
    public void The_electric_beam_shocks_the_ball_it_meets_and_jumps_to_the_nearest_other_within_reach()
    {
        using var arena = Arena(Electric);
        arena.host.Step();
        var tip = RightTip;
        var struck = StillBall(1000, 1, tip.X, 0.5f);
        // Offset by 1.6 and 0.7 from the struck ball, a squared distance of 3.05, within the
        // squared reach of 9. The third ball is offset by 2.4 and 2, which gives 9.76 and is out
        // of reach.
        var near = StillBall(1000, 1, tip.X - 1.6f, 1.2f);
        StillBall(1000, 1, tip.X - 2.4f, 2.5f);
        arena.Hold(0f, 0f);
        arena.host.StepSeconds(1f);

        var beam = arena.cannon.electric[1].GetComponent<ElectricBullet>()!;
        Assert.Same(struck.gameObject, beam.hit.collider!.gameObject);
        // Three points make two stretches: tip to struck ball, then struck ball to the next.
        // Without a jump there are two points.
        Assert.Equal(3, beam.lr!.positionCount);
        Assert.Equal(near.transform.position.XY(), beam.hit2!.transform.position.XY());
        Assert.True(struck.currentHp < 1000f && near.currentHp < 1000f, "both balls are shocked");

        // The short jump crackles as plainly as the long beam: its glow strays well off the line between the balls.
        var stray = 0f;
        // The largest stray over ten frames is taken, so a single frame with nearly straight kinks
        // does not fail the test.
        for (var frame = 0; frame < 10; frame++)
        {
            arena.host.Step();
            stray = MathF.Max(stray, JumpStray(beam));
        }
        Assert.True(stray > 0.09f, $"the jump's crackle strays only {stray:0.000} from a straight line");
    }

    /// <summary>How far the crackle's kinks between the struck ball and the next stray from the straight jump.</summary>
    static float JumpStray(ElectricBullet beam)
    {
        Vector3 from = beam.lr!.positions[1], to = beam.lr.positions[2];
        var glow = beam.glow!;
        // Only the first positionCount entries are searched, as the array can be longer than the
        // line in use. The glow must hold the struck point exactly, since the match is by
        // equality.
        var start = Array.IndexOf(glow.positions, from, 0, glow.positionCount);
        Assert.True(start >= 0, "the crackle runs through the struck ball");
        var along = Vector2.Normalize((to - from).XY());
        var most = 0f;
        // The two ends of the jump are left out; they lie on the line and would only add zeros.
        for (var i = start + 1; i < glow.positionCount - 1; i++)
        {
            var d = (glow.positions[i] - from).XY();
            // The cross product with a unit vector is the distance from the line. With along (0,
            // 1) and d (0.1, 0.5) it gives 0.1 * 1 - 0.5 * 0 = 0.1.
            most = MathF.Max(most, MathF.Abs(d.X * along.Y - d.Y * along.X));
        }
        return most;
    }

    [Theory]
    // Balls in list order with their x and y; the struck ball is the first.
    [InlineData(new[] { 0f, 0f, 1f, 0f, 2f, 0f }, 1)]
    [InlineData(new[] { 0f, 0f, 2f, 0f, 1f, 0f }, 2)]
    [InlineData(new[] { 0f, 0f, 1f, 0f, -1f, 0f }, 1)] // equal distances: the first in the list
    [InlineData(new[] { 0f, 0f, 3f, 0f }, -1)] // 9 is not within a squared reach of 9
    [InlineData(new[] { 0f, 0f }, -1)] // never the struck ball itself
    public void The_jump_goes_to_the_nearest_other_ball_within_reach(float[] xy, int expected)
    {
        using var arena = Arena(Electric);
        var balls = new List<GameObject>();
        // Two numbers make one ball, so ball n sits at indices 2n and 2n + 1.
        for (var i = 0; i < xy.Length; i += 2)
        {
            var g = new GameObject("b");
            g.transform.position = new Vector3(xy[i], xy[i + 1], 0f);
            balls.Add(g);
        }
        var beam = new ElectricBullet { balls = balls, radiusA = WeaponContent.ShockJumpReach };
        // The search starts from the first ball's own position, where that ball is at distance 0
        // and would win if it were not passed over.
        var found = beam.FindClosetBall(balls[0].transform.position);
        Assert.Equal(expected < 0 ? null : balls[expected], found);
    }

    [Fact]
    public void The_electric_beam_does_not_jump_from_a_ball_at_3_5_or_higher()
    {
        using var arena = Arena(Electric);
        arena.host.Step();
        var tip = RightTip;
        StillBall(1000, 1, tip.X, 3.9f);
        // Only 1 away from the struck ball, well within reach, so the height alone can prevent the
        // jump.
        StillBall(1000, 1, tip.X - 1f, 3.9f);
        arena.Hold(0f, 0f);
        arena.host.StepSeconds(0.3f);

        var beam = arena.cannon.electric[1].GetComponent<ElectricBullet>()!;
        Assert.Equal(2, beam.lr!.positionCount);
        // With nothing to jump to, the second hit effect is parked at the pool position.
        Assert.Equal(beam.poolPosition, beam.hit2!.transform.position);
    }

    [Fact]
    public void Missiles_leave_both_arms_every_volley_steer_to_the_first_ball_in_play_and_hit_it()
    {
        using var arena = Arena(Missiles);
        // Placed before the other ball, which makes it the first in play. Both have enough health
        // to outlast the test.
        var target = StillBall(1000, 2, 1.5f, 2.5f);
        StillBall(1000, 2, -1.5f, 2.5f);
        arena.Hold(0f, 0f);
        // Past the first volley and before the second, so exactly one missile per arm is out.
        arena.host.StepSeconds(CanonCatalogue.MissleVolleySeconds * 0.6f);
        var flying = Shown(Pools.missleBulletPool!);
        Assert.Equal(2, flying.Count);
        Assert.Contains(Sounds.MissleLauch, arena.host.Audio.Played);

        arena.host.StepSeconds(0.2f);
        foreach (var m in Shown(Pools.missleBulletPool!))
        {
            var toTarget = target.transform.position.XY() - m.transform.position.XY();
            // A dot product above 0.9 between unit vectors means the missile points within about
            // 26 degrees of the ball.
            Assert.True(Vector2.Dot(Vector2.Normalize(toTarget), m.transform.up.XY()) > 0.9f, "a missile heads for the first ball");
        }
        var hp = target.currentHp;
        arena.host.StepSeconds(1.5f);
        Assert.True(target.currentHp < hp, "the missiles reach the first ball");
        Assert.Contains(Sounds.MissleHit, arena.host.Audio.Played);
    }

    [Fact]
    public void A_missile_with_no_ball_in_play_flies_straight_up_and_is_gone_once_out_of_view()
    {
        using var arena = Arena(Missiles);
        arena.Hold(0f, 0f);
        arena.host.StepSeconds(CanonCatalogue.MissleVolleySeconds * 0.6f);
        // Lifting the finger stops further volleys; otherwise the pool would not be empty at the
        // end.
        arena.host.Release();
        var missile = Shown(Pools.missleBulletPool!)[0];
        var x = missile.transform.position.X;
        arena.host.StepSeconds(0.5f);
        Assert.Equal(x, missile.transform.position.X, 3);
        Assert.Equal(0f, missile.transform.rotationZ, 3);
        arena.host.StepSeconds(2f);
        Assert.Empty(Shown(Pools.missleBulletPool!));
    }

    [Fact]
    public void A_rocket_bursts_into_12_sparks_of_one_colour_30_degrees_apart()
    {
        using var arena = Arena(Fireworks);
        arena.Hold(0f, 0f);
        arena.host.StepSeconds(CanonCatalogue.FireworkVolleySeconds * 0.55f);
        // Released after one volley, so the two rockets seen here are the source of all the sparks
        // counted below.
        arena.host.Release();
        Assert.Equal(2, Shown(Pools.fireworkBulletPool!).Count);
        Assert.Contains(Sounds.FireworkFly, arena.host.Audio.Played);

        Assert.True(arena.host.StepUntil(() => Shown(Pools.childFireworkPool!).Count > 0, 200), "the rockets burst");
        arena.host.Step();
        var sparks = Shown(Pools.childFireworkPool!);
        Assert.Equal(24, sparks.Count);
        Assert.Empty(Shown(Pools.fireworkBulletPool!));
        Assert.Contains(Sounds.FireworkPop, arena.host.Audio.Played);
        // Each rocket's twelve: one colour, turned 30 degrees apart.
        foreach (var burst in sparks.GroupBy(s => s.GetComponent<ChildFirework>()!.index))
        {
            Assert.Equal(0, burst.Count() % 12);
            // Brings any rotation into 0 to 360 before rounding: -30 becomes 330.
            var turns = burst.Select(s => (int)MathF.Round(((s.transform.rotationZ % 360f) + 360f) % 360f)).Distinct().Order().ToList();
            Assert.Equal(Enumerable.Range(0, 12).Select(i => i * 30).ToList(), turns);
        }
        // The glow over each spark is a shade of the spark's own colour, nearer to it than to any other, so two bursts look apart.
        foreach (var spark in sparks)
        {
            var own = spark.GetComponent<ChildFirework>()!;
            var glow = own.lightStar!.GetComponent<SpriteRenderer>()!.color;
            var nearest = Enumerable.Range(0, own.color.Length).MinBy(i => Distance(own.color[i], glow));
            Assert.Equal(own.index, nearest);
        }
        arena.host.StepSeconds(ChildFirework.LifeSeconds + 0.05f);
        Assert.Empty(Shown(Pools.childFireworkPool!));
    }

    /// <summary>
    /// Sums the differences of the three colour channels; alpha is left out, so a fainter glow
    /// still matches its colour.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    [Fact]
    public void Sound_waves_leave_in_pairs_at_the_ends_of_the_speakers_swing_turned_as_the_left_arm()
    {
        using var arena = Arena(Sound);
        arena.Hold(0f, 0f);
        var pairs = 0;
        var seen = new HashSet<GameObject>();
        for (var i = 0; i < 100; i++)
        {
            arena.host.Step();
            // HashSet.Add is true only the first time, so each wave is looked at in the frame it
            // first appears. A copy fired again from the pool is not counted twice.
            var fresh = Shown(Pools.soundBulletPool!).Where(seen.Add).ToList();
            if (fresh.Count == 0) continue;
            Assert.Equal(2, fresh.Count);
            var turn = ((fresh[0].transform.rotationZ % 360f) + 360f) % 360f;
            // 330 is -30 brought into the positive range, so both ends of the swing are accepted.
            Assert.True(MathF.Abs(turn - 30f) < 0.2f || MathF.Abs(turn - 330f) < 0.2f, $"a wave turned {turn}");
            Assert.Equal(0.76f, MathF.Abs(fresh[0].transform.position.X - fresh[1].transform.position.X), 3);
            pairs++;
        }
        Assert.InRange(pairs, 4, 12);
        Assert.Contains(Sounds.SoundWave, arena.host.Audio.Played);
    }

    [Theory]
    [InlineData(Laser)]
    [InlineData(Electric)]
    [InlineData(Sound)]
    public void In_a_versus_match_the_beams_and_the_waves_are_not_fired(int cannon)
    {
        using var arena = Arena(cannon);
        // Set once the arena stands and before the finger goes down, so no beam has been lit yet.
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        arena.Hold(0f, 0f);
        arena.host.StepSeconds(1.5f);
        Assert.All(arena.cannon.laser.Concat(arena.cannon.electric), b => Assert.False(b.activeSelf));
        Assert.Empty(Shown(Pools.soundBulletPool!));
        // Ordinary bullets still fly, which shows that the cannon was firing and only its special
        // weapon was held back.
        Assert.NotEmpty(arena.FlyingBullets());
    }

    [Fact]
    public void The_end_of_a_game_puts_the_beams_out()
    {
        using var arena = Arena(Laser);
        arena.Hold(0f, 0f);
        arena.host.StepSeconds(0.3f);
        // The finger is still down here, so the beams go out because of the game's end and not
        // because of a release.
        Game_Controller.isEnd = true;
        arena.host.Step(2);
        Assert.All(arena.cannon.laser, b => Assert.False(b.activeSelf));
    }
}

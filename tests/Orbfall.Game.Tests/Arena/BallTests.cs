/*
 * Checks the balls in a running arena: hits, labels, colours, bursts and children, drops, bounces
 * and the end of the game. A test usually takes a ball from the pool, stops its movement, puts a
 * bullet on it or sets its hit points, and then steps the host. Contacts are handled in the
 * physics steps and a due burst in the frame after them, so the order within a frame matters.
 * Settings such as Ball.totalHpred, the stored damage and the game mode are shared state and are
 * set before the step that uses them.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Tests.Arena;

public sealed class BallTests : IDisposable
{
    /// <summary>
    /// Built before the constructor's body runs, so the game has already started when the mode is
    /// set to endless.
    /// </summary>
    readonly ArenaFixture _arena = new();

    // An endless game: no level progress decides anything here.
    public BallTests() => Game_Controller.gameMode = Game_Controller.ModeEndless;

    public void Dispose() => _arena.Dispose();

    static BallPool Pool => BallPool.Instance!;

    /// <summary>A ball held still where the test puts it, so contacts land where they are placed.</summary>
    static Ball StillBall(int hp, int level, float x = 0f, float y = 1f)
    {
        // Set up with no spin and as a spawned ball. Cancelling the tweens stops the entry
        // movement that getBall starts.
        var ball = Pool.getBall(x, y, 0f, hp, level, 0, 1, Ball.FromSpawner, false, false);
        Tween.Cancel(ball.gameObject);
        return ball;
    }

    /// <summary>
    /// Only places the bullet on the ball; the hit comes with the next step. The assertion catches
    /// an empty bullet pool, which would otherwise look like a missed hit.
    /// </summary>
    void BulletAt(Ball ball) => Assert.True(_arena.bullets.TryGet(ball.transform.position, -90f, out _));

    static string Label(Ball ball) => ball.textNumber.GetComponent<WorldText>()!.text;

    static bool InPlay(Ball ball) => Pool.getListUse().Contains(ball.gameObject);

    /// <summary>Runs one frame of two physics steps and reports what <paramref name="look"/> saw between them.</summary>
    T BetweenTwoSteps<T>(Func<T> look)
    {
        var seen = default(T)!;
        var steps = 0;
        var probe = new GameObject("probe").AddComponent<StepProbe>();
        // The probe's second FixedUpdate runs after the first step's contacts and before the
        // frame's own update, so it sees hits already counted but no burst yet.
        probe.onStep = () =>
        {
            if (++steps == 2) seen = look();
        };
        // Half the step length makes one frame of 0.02 s hold two physics steps. The normal length
        // is put back afterwards for the steps a test still makes.
        Time.fixedDeltaTime = ArenaFixture.Step / 2f;
        _arena.host.Step();
        Time.fixedDeltaTime = ArenaFixture.Step;
        Assert.Equal(2, steps);
        return seen;
    }

    sealed class StepProbe : Behaviour
    {
        public Action? onStep;
        protected internal override void FixedUpdate() => onStep?.Invoke();
    }

    /// <summary>
    /// 59 points at a step of 10 give band 5, and 500 would give 50 but stop at 5. 2 * 19 / 15 is
    /// 2.53 and counts as 2, so 6 points reach band 3 and not 2. Points no higher than the step, 10
    /// of 10, stay in band 0, and so does a step of 0.5, which truncates to 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0)]
    [InlineData(10f, 11f, 1)]
    [InlineData(10f, 59f, 5)]
    [InlineData(10f, 500f, 5)]
    [InlineData(2f * 19f / 15f, 6f, 3)]
    [InlineData(0.5f, 1.9f, 0)]
    public void Colour_bands_step_by_the_truncated_colour_step_and_stop_at_the_hottest(float step, float hp, int band)
    {
        var ball = StillBall(1, 1);
        // Cut to six colours, so the hottest band is index 5 whatever the length of the full
        // palette.
        ball.ballColor = ball.ballColor[..6];
        Ball.totalHpred = step;
        Assert.Equal(band, ball.ColorBand(hp));
    }

    [Fact]
    public void A_ball_is_set_up_in_the_band_of_its_hit_points()
    {
        // Must be set before the ball is made, since the band is chosen at set-up: 35 points at a
        // step of 10 give band 3.
        Ball.totalHpred = 10f;
        var ball = StillBall(35, 2);
        Assert.Equal(3, ball.firstColor);
        Assert.Equal(ball.ballColor[3], ball.sr.color);
        Assert.Equal(ball.sr.color, ball.winkSr.color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_the_colour_blind_palette_stored_a_ball_wears_its_bands_pattern_and_changes_it_with_its_band(int palette)
    {
        _arena.host.Store.SetInt("access_palette", palette);
        Ball.totalHpred = 10f;
        var ball = StillBall(20, 2);
        var own = ball.ballSprite[Game_Controller.themeIndex];
        var seen = new List<string?> { ball.sr.sprite };
        BulletAt(ball); // 19 points: one band lower
        _arena.host.Step();
        seen.Add(ball.sr.sprite);
        Assert.Equal(19f, ball.currentHp);
        // From 20 to 19 points the band falls from 2 to 1. With the palette stored the sprite
        // follows it; without it the theme's sprite stays.
        Assert.Equal(palette == 1 ? [Sprites.BallBands[2], Sprites.BallBands[1]] : [own, own], seen);
    }

    [Fact]
    public void Two_bullets_in_one_step_both_score_and_the_ball_bursts_once_in_the_next_frame()
    {
        var ball = StillBall(1, 1);
        var score = _arena.display!.score;
        var bursts = _arena.cannon.countBall;
        BulletAt(ball);
        BulletAt(ball);
        // Both hits land in the first step and take 1 point down to -1, each scoring. The burst
        // belongs to the frame, not to the hit, which is why it counts once.
        var between = BetweenTwoSteps(() => (InPlay(ball), ball.currentHp, _arena.display.score));
        Assert.True(between.Item1, "the ball waits for the frame to burst");
        Assert.Equal(-1f, between.Item2);
        Assert.Equal(score + 2, between.Item3);
        Assert.False(InPlay(ball));
        Assert.Equal(bursts + 1, _arena.cannon.countBall);
    }

    [Fact]
    public void A_ball_left_with_half_a_point_shows_0_until_it_bursts()
    {
        StoreKeys.Damage.Set(1.5f);
        var ball = StillBall(2, 1);
        BulletAt(ball);
        // 2 - 1.5 leaves 0.5. The label cuts that to 0, and half a point is little enough for the
        // ball to burst.
        var between = BetweenTwoSteps(() => (InPlay(ball), Label(ball)));
        Assert.Equal((true, "0"), between);
        Assert.False(InPlay(ball));
    }

    [Fact]
    public void Damage_of_2_9_scores_2_per_hit_and_takes_its_full_value_off()
    {
        StoreKeys.Damage.Set(2.9f);
        var ball = StillBall(100, 4);
        var score = _arena.display!.score;
        for (var i = 0; i < 3; i++)
        {
            BulletAt(ball);
            _arena.host.Step();
        }
        // The score takes the whole part, 3 x 2 = 6, while the ball loses 3 x 2.9 = 8.7. The 91.3
        // left are shown as 91.
        Assert.Equal(score + 6, _arena.display.score);
        Assert.Equal(100f - 3 * 2.9f, ball.currentHp, 1e-3f);
        Assert.Equal("91", Label(ball));
    }

    /// <summary>
    /// Half is a whole-number division with a floor of 1: 15 points give 7 to each child, and 1
    /// point gives 1 and not 0.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 2, 5)]
    [InlineData(3, 1, 2, 1)]
    [InlineData(2, 1, 1, 1)]
    [InlineData(2, 7, 1, 3)]
    [InlineData(4, 15, 3, 7)]
    public void A_burst_ball_splits_into_two_of_the_next_size_with_half_its_starting_points(int level, int hp, int childLevel, int childHp)
    {
        var ball = StillBall(hp, level);
        // Only the current points are set to 0. The children are reckoned from the starting
        // points, which stay as they were.
        ball.currentHp = 0f;
        _arena.host.Step();
        var children = Pool.getListUse().Select(g => g.GetComponent<Ball>()!).ToList();
        Assert.Equal(2, children.Count);
        Assert.All(children, c => Assert.Equal((childLevel, (float)childHp, Ball.FromBall), (c.level, c.hpNumber, c.ballType)));
        // The first child goes right and the second left.
        Assert.Equal([1, -1], children.Select(c => c.directionHorizontal));
    }

    [Fact]
    public void While_play_is_frozen_bullets_do_not_hurt_and_a_due_burst_waits_to_make_its_children()
    {
        var hit = StillBall(10, 2, x: -1f);
        var dying = StillBall(6, 3, x: 1f);
        dying.currentHp = 0f;
        var score = _arena.display!.score;
        Game_Controller.isPaused = true;
        BulletAt(hit);
        _arena.host.Step(3);
        Assert.Equal(10f, hit.currentHp);
        Assert.Equal(score, _arena.display.score);
        // The bullet is used up on contact even though it neither hurts nor scores.
        Assert.Empty(_arena.FlyingBullets());
        Assert.True(InPlay(dying), "no burst while frozen: its children could not be made");

        Game_Controller.isPaused = false;
        // The points are still 0, so the delayed burst comes in the first frame after the pause
        // and makes its two children then.
        _arena.host.Step();
        Assert.False(InPlay(dying));
        Assert.Equal(2, Pool.getListUse().Count(g => g.GetComponent<Ball>()!.level == 2 && g.GetComponent<Ball>()!.ballType == Ball.FromBall));
    }

    [Fact]
    public void The_smallest_ball_and_a_strong_boss_burst_without_children()
    {
        StillBall(9, 1).currentHp = 0f;
        var boss = Pool.getBall(1f, 1f, 0f, 80, 4, 0, 1, Ball.FromSpawner, false, isBoss: true);
        boss.currentHp = 0f;
        _arena.host.Step();
        // Not one ball is left in use, so neither the ball of level 1 nor the boss of 80 points
        // has split.
        Assert.Equal(0, Pool.countUse());
    }

    [Fact]
    public void The_laser_lowers_the_number_every_tenth_of_a_second_and_leaves_the_colour()
    {
        Ball.totalHpred = 10f;
        var ball = StillBall(50, 4);
        var colour = ball.sr.color;
        var laser = new GameObject("laser") { tag = "laserhit" };
        laser.transform.position = ball.transform.position;
        // A trigger lying on a ball that does not move, so the two stay in touch through all 30
        // frames.
        laser.AddComponent<CircleCollider2D>().isTrigger = true;
        var drops = new List<int>();
        for (var frame = 1; frame <= 30; frame++)
        {
            var before = ball.currentHp;
            _arena.host.Step();
            if (ball.currentHp < before) drops.Add(frame);
        }
        // Five frames of 0.02 s lie between drops, and the first comes only after a full interval.
        // Five drops of one point make 45 of 50.
        Assert.Equal([6, 11, 16, 21, 26], drops);
        Assert.Equal("45", Label(ball));
        // At 45 points the ball has gone from band 5 to band 4, but the laser does not repaint it.
        // The next bullet does.
        Assert.Equal(colour, ball.sr.color);
        BulletAt(ball);
        _arena.host.Step();
        Assert.NotEqual(colour, ball.sr.color);
    }

    [Fact]
    public void A_label_set_up_at_1500_keeps_the_small_font_after_counting_down()
    {
        StoreKeys.UseFace.Set(0);
        var ball = StillBall(1500, 4);
        var label = ball.textNumber.GetComponent<Number>()!;
        Assert.Equal(("1.5K", 34), (Label(ball), label.fontSize));
        var shown = new List<string>();
        foreach (var damage in new[] { 1f, 98f, 2f, 1395f })
        {
            StoreKeys.Damage.Set(damage);
            BulletAt(ball);
            _arena.host.Step();
            shown.Add(Label(ball));
        }
        // Thousands are cut, not rounded: 1499 and 1401 both read 1.4K, 1399 reads 1.3K, and after
        // 1395 more 4 are left. The font is chosen at set-up and does not grow as the number gets
        // shorter.
        Assert.Equal(["1.4K", "1.4K", "1.3K", "4"], shown);
        Assert.Equal(34, label.fontSize);
    }

    /// <summary>
    /// A shown face moves the number up to 0.3 in the smaller font; without one it sits at -0.15 in
    /// size 64. A boss has the raised, smaller number whatever the setting, but no face.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, 0.3f, 52)]
    [InlineData(0, false, false, -0.15f, 64)]
    [InlineData(0, true, false, 0.3f, 52)]
    [InlineData(1, true, false, 0.3f, 52)]
    public void The_face_setting_places_the_label_and_a_boss_never_shows_a_face(int useFace, bool boss, bool faceShown, float labelY, int font)
    {
        StoreKeys.UseFace.Set(useFace);
        var ball = Pool.getBall(0f, 1f, 0f, 5, 2, 0, 1, Ball.FromSpawner, false, boss);
        Assert.Equal(faceShown, ball.faceOfBall.activeSelf);
        Assert.Equal(labelY, ball.textNumber.transform.localPosition.Y, 1e-4f);
        Assert.Equal(font, ball.textNumber.GetComponent<Number>()!.fontSize);
    }

    [Fact]
    public void Each_ball_set_up_takes_three_sorting_orders_with_its_label_above_its_body()
    {
        var first = StillBall(5, 2);
        var second = StillBall(5, 2);
        var label = second.textNumber.GetComponent<WorldText>()!;
        var shadow = second.transform.GetChild(2).gameObject.GetComponent<WorldText>()!;
        // A body at order n has its shadow text at n + 1 and its number at n + 2, so the next ball
        // starts at n + 3. Game_Controller.layer holds that next free order, and newer balls
        // therefore cover older ones completely.
        Assert.Equal(first.sr.sortingOrder + 3, second.sr.sortingOrder);
        Assert.Equal((second.sr.sortingOrder + 1, second.sr.sortingOrder + 2), (shadow.sortingOrder, label.sortingOrder));
        Assert.Equal(second.sr.sortingOrder + 3, Game_Controller.layer);
    }

    [Fact]
    public void A_burst_counts_once_shakes_the_camera_and_explodes_at_the_ball_s_size()
    {
        var ball = StillBall(3, 3);
        ball.currentHp = 0.5f;
        var bursts = _arena.cannon.countBall;
        _arena.host.Step();
        Assert.Equal(bursts + 1, _arena.cannon.countBall);
        Assert.Equal(0.03f, CameraShake.instance!.amount);
        var pools = PoolController.instance!;
        // The explosion may come from either pool, so both are searched and exactly one active
        // copy is expected between them.
        var explosions = pools.explosionDayPool!.Copies.Concat(pools.exPlosionNightPool!.Copies).Where(g => g.activeSelf).ToList();
        var explosion = Assert.Single(explosions);
        Assert.Equal(0.8f, explosion.transform.localScale.X);
        Assert.Equal(ball.transform.position, explosion.transform.position);
    }

    /// <summary>
    /// In the first case the roll is made and drops an item. In the second it is made and drops
    /// nothing. In the third the chance is 0, which does not count as a roll, so the next burst may
    /// still try.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, true, true)]
    [InlineData(1, 0, 0, false, true)]
    [InlineData(2, 50, 10, false, false)]
    public void The_item_roll_is_made_once_until_a_chance_other_than_0_answers(int lossesInARow, int meanProgress, int progress, bool dropsFirst, bool rollsFirst)
    {
        // The remote switches as a fetched configuration left them in the store.
        foreach (var key in new[] { "mem_ver_play", "isDropItemPlay", "isUseItemPlay" }) _arena.host.Store.SetInt(key, 1);
        var help = new GameObject("FIRhelper").AddComponent<FIRhelper>();
        // The record is set after the component has read the stored one, before its first frame.
        _arena.host.Step();
        help.listDataPlay.Add(new DataPlayModel { lv = 1, num = lossesInARow, progress = meanProgress });
        help.currProgressPlay = progress;
        int Pickups() => _arena.host.World.Roots.Count(g => g.GetComponent<ItemDrop>() != null);

        StillBall(1, 1).currentHp = 0f;
        _arena.host.Step();
        Assert.Equal(dropsFirst ? 1 : 0, Pickups());
        Assert.Equal(rollsFirst, Ball.isCheckDropItem);

        // Now a sure chance: a second roll drops, unless the first one was made.
        help.listDataPlay[0] = new DataPlayModel { lv = 1, num = 2, progress = 0 };
        help.currProgressPlay = 100;
        StillBall(1, 1, x: 1f).currentHp = 0f;
        _arena.host.Step();
        // Pickups add up over both bursts: 1 + 0, 0 + 0 and 0 + 1 for the three cases. A roll
        // already made blocks the second drop even at a sure chance.
        Assert.Equal((dropsFirst ? 1 : 0) + (rollsFirst ? 0 : 1), Pickups());
    }

    [Theory]
    [InlineData(1, 0.02f)]
    [InlineData(4, 0.08f)]
    public void Every_bounce_lands_with_dust_and_a_shake_by_size_also_at_60_frames_a_second(int level, float amount)
    {
        // At 60 frames a second one frame in six has no physics step; the ball is at the bottom for one frame only.
        using var arena = new ArenaFixture(frameSeconds: 1f / 60f);
        // Keeps a ball that reaches the cannon from ending the game within the 12 seconds.
        PlayerController.canHurt = false;
        var ball = BallPool.Instance!.getBall(-1f, 1f, 0f, 5, level, 0, 1, Ball.FromBall, false, false);
        var dust = PoolController.instance!.dustParPool!.Copies;
        var shown = new bool[dust.Count];
        int bottoms = 0, landings = 0;
        var last = ball.transform.position.Y;
        var before = last;
        // A bottom is a frame lower than both its neighbours, so it is noticed one frame late:
        // heights of -1, -2 and -1 count at the third. A landing is dust that was hidden the frame
        // before. The two are therefore compared as totals and not frame by frame.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            arena.host.Step();
            var y = ball.transform.position.Y;
            if (last < before && y > last) bottoms++;
            (before, last) = (last, y);
            for (var i = 0; i < dust.Count; i++)
            {
                if (dust[i].activeSelf && !shown[i])
                {
                    landings++;
                    Assert.Equal(-2.5f, dust[i].transform.position.Y);
                    Assert.Equal(amount, CameraShake.instance!.amount);
                }
                shown[i] = dust[i].activeSelf;
            }
        }
        // Without a minimum, a ball that never bounced would pass with 0 bottoms and 0 landings.
        Assert.True(bottoms >= 3, $"only {bottoms} bounces in 12 s");
        Assert.Equal(bottoms, landings);
    }

    [Fact]
    public void A_ball_touching_the_cannon_ends_the_game_and_keeps_the_burst_count()
    {
        _arena.cannon.countBall = 41;
        // The ball's own reaction, without the end screen, which puts every ball away.
        _arena.display!.endUI = null;
        // Placed right on the cannon, so the very next step brings the contact.
        var ball = StillBall(5, 2, x: _arena.cannon.transform.position.X, y: -1.9f);
        _arena.host.Step();
        Assert.Equal(0, _arena.display!.statePlay);
        Assert.True(Game_Controller.isEnd);
        Assert.Equal(41, StoreKeys.MissionBallDead.Get());
        // The number turns red with a delay, so it is read only a little later.
        _arena.host.StepSeconds(0.35f);
        Assert.Equal(Color.red, ball.textNumber.GetComponent<WorldText>()!.color);
    }

    [Fact]
    public void Under_a_stream_of_bullets_the_hit_sound_plays_at_most_every_50_ms()
    {
        var sounds = new GameObject("EffectSound");
        sounds.AddComponent<AudioSource>();
        sounds.AddComponent<EffectSound>();
        var ball = StillBall(100, 4);
        for (var i = 0; i < 10; i++)
        {
            BulletAt(ball);
            _arena.host.Step();
        }
        Assert.Equal(90f, ball.currentHp);
        // Ten hits come at 0, 0.02 and so on to 0.18 s. With 50 ms between sounds those at 0,
        // 0.06, 0.12 and 0.18 are heard, which makes 4, while the 90 points left show that all ten
        // hits counted.
        Assert.Equal(4, _arena.host.Audio.Played.Count(c => c == "ballHit"));
    }

    [Theory]
    [InlineData(Game_Controller.ModeEndless, 1)]
    [InlineData(Game_Controller.ModeOnline, 0)]
    public void A_burst_drops_a_coin_by_chance_but_never_in_a_versus_match(string mode, int coins)
    {
        Game_Controller.gameMode = mode;
        // The same value is used in both modes, so only the mode can account for the missing coin.
        MainMenuUI.kDropCoin = 99;
        StillBall(1, 1).currentHp = 0f;
        _arena.host.Step();
        Assert.Equal(coins, PoolController.instance!.coinPool!.Copies.Count(g => g.activeSelf));
    }

    [Fact]
    public void With_vibration_on_a_burst_vibrates_the_device()
    {
        StoreKeys.Vibration.Set(1);
        StillBall(1, 1).currentHp = 0f;
        // Both balls burst in the same frame, when the setting is already 0. One vibration shows
        // that a ball goes by the setting as it stood when it was set up.
        StoreKeys.Vibration.Set(0);
        StillBall(1, 1, x: 1f).currentHp = 0f;
        _arena.host.Step();
        Assert.Equal(1, _arena.host.Device.Vibrations);
    }

    [Fact]
    public void A_ball_from_a_side_enters_in_a_second_then_drifts_in_3_s_legs_and_bounces_on_its_floor()
    {
        PlayerController.canHurt = false;
        var ball = Pool.getBall(4.2f, 3.5f, 0f, 50, 2, 0, -1, Ball.FromSpawner, false, false);
        // The ball turns 0.94 x 0.6 = 0.564 inside the right edge, so its body does not run
        // through the wall.
        var turningX = EdgeControll.Instance!.posx1 - 0.94f * 0.6f;
        Assert.Equal(turningX, ball.xValue, 1e-4f);
        _arena.host.StepSeconds(1f);
        Assert.Equal(turningX, ball.transform.position.X, 1e-3f);
        // Entering is purely sideways: the height is still the starting 3.5 after the full second.
        Assert.Equal(3.5f, ball.transform.position.Y);

        var lowest = float.MaxValue;
        var lowestAt = 0;
        // 150 frames of 0.02 s are one leg of 3 seconds, which ends at the mirrored turning point.
        // The lowest height and its frame are noted on the way, to compare the first landing with
        // ball.time.
        for (var frame = 1; frame <= 150; frame++)
        {
            _arena.host.Step();
            if (ball.transform.position.Y < lowest) (lowest, lowestAt) = (ball.transform.position.Y, frame);
        }
        Assert.Equal(-1.912f, lowest, 1e-3f);
        Assert.InRange(lowestAt * ArenaFixture.Step, ball.time - 0.05f, ball.time + 0.05f);
        Assert.Equal(-turningX, ball.transform.position.X, 0.05f);
        Assert.True(ball.canRotate);
    }

    [Fact]
    public void A_child_pops_up_half_a_unit_and_flies_towards_its_side()
    {
        PlayerController.canHurt = false;
        var child = Pool.getBall(0f, 0f, 0f, 5, 1, -30, 1, Ball.FromBall, false, false);
        var highest = 0f;
        // Ten frames are 0.2 s, long enough to contain the top of the pop, half a unit above the
        // starting height of 0.
        for (var i = 0; i < 10; i++)
        {
            _arena.host.Step();
            highest = MathF.Max(highest, child.transform.position.Y);
        }
        Assert.Equal(0.5f, highest, 1e-3f);
        Assert.True(child.transform.position.X > 0f);
        Assert.Equal(-30f, child.rotateSpeed);
        // Runs the rest of the first movement, less the ten frames already stepped, after which
        // the child should have reached its turning point.
        _arena.host.StepSeconds(child.timeFirstMove - 10 * ArenaFixture.Step);
        Assert.Equal(child.xValue, child.transform.position.X, 0.05f);
    }
}

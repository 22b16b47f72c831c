/*
 * Drives the snowball boss in the headless arena, frame by frame, and reads the result from game
 * objects, static state and the log. Level tests go through StartLevel; the others set the game
 * mode themselves and call SpawnBoss or Bring. BossInPlace and FirstBomb then step the host until
 * the target is ready, and BulletAt puts bullets directly on it, so no test depends on aiming the
 * cannon. Mode, match state and store keys must be set before the spawn that reads them. Where a
 * test needs a target to stay put, it cancels the target's tween first.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Tests.Arena;
using Orbfall.Versus;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

/// <summary>Boss levels: the snowball boss drops in, patrols, throws its bombs, and is beaten by the level's hits.</summary>
public sealed class BossTests : IDisposable
{
    readonly ArenaFixture _arena = new();
    /// <summary>
    /// Scratch list that each tag search refills; Bombs hands out copies of it, so a list a test
    /// holds does not change under it.
    /// </summary>
    readonly List<GameObject> _found = new();

    /// <summary>
    /// The field initialisers have built the arena before this body runs, so the mode and cannon
    /// values land in a world that already exists. Damage 1 is the baseline; tests that depend on
    /// another damage set it themselves.
    /// </summary>
    public BossTests()
    {
        Game_Controller.gameMode = Game_Controller.ModeLevel;
        StoreKeys.Damage.Set(1f);
        StoreKeys.BulletPerSecond.Set(5);
    }

    public void Dispose() => _arena.Dispose();

    LevelSpawnBall Driver => Spawner.instance!.levelSpawner!.GetComponent<LevelSpawnBall>()!;

    /// <summary>A level game of <paramref name="level"/> with boss levels every <paramref name="every"/> levels, as the title screen starts it.</summary>
    void StartLevel(int level, int every)
    {
        // Level and interval must both be stored before Spawn, since together they decide whether
        // the level brings a boss or ordinary balls.
        StoreKeys.CurrentLevel.Set(level);
        StoreKeys.BossLevelEvery.Set(every);
        Spawner.instance!.Spawn();
    }

    /// <summary>
    /// Null while no boss is in the scene. When two bosses were spawned, a null answer shows that
    /// both have gone.
    /// </summary>
    SnowBallBoss? Boss() => GameObject.FindObjectOfType<SnowBallBoss>();

    /// <summary>Starts a boss level and waits until the boss stands at its patrol height.</summary>
    SnowBallBoss BossInPlace()
    {
        // Level 5 with an interval of 5 is a boss level. The property pattern also fails on null,
        // so one condition covers both the wait before the boss exists and its drop to the patrol
        // height.
        StartLevel(5, 5);
        Assert.True(_arena.host.StepUntil(() => Boss() is { bossDirection: 1 }, 600), "the boss arrives");
        return Boss()!;
    }

    /// <summary>Waits for the first bomb with that tag to be thrown and set up.</summary>
    BossBombBase FirstBomb(string tag = SnowBallBoss.OwnBombTag)
    {
        // The count is tested before the index, so an empty list only means another step. A bomb
        // can be found before it has its points; waiting for currentHp above zero keeps callers
        // from reading a bomb that is not set up.
        Assert.True(_arena.host.StepUntil(() => Bombs(tag).Count > 0 && Bombs(tag)[0].GetComponent<BossBombBase>()!.currentHp > 0f, 600), "a bomb is thrown");
        return Bombs(tag)[0].GetComponent<BossBombBase>()!;
    }

    List<GameObject> Bombs(string tag = SnowBallBoss.OwnBombTag)
    {
        GameObject.FindGameObjectsWithTag(tag, _found);
        return _found.ToList();
    }

    /// <summary>
    /// Takes a bullet from the pool at the target's own position, and fails the test if the pool
    /// gives none. The hit is counted only when the host steps, so each caller steps straight
    /// afterwards.
    /// </summary>
    void BulletAt(Vector3 position) => Assert.True(_arena.bullets.TryGet(position, -90f, out _));

    /// <summary>
    /// Walks the entrance by the clock: at 0.2 s there is a warning and no boss, at 2.6 s the boss
    /// exists but is still high up, and at 4.8 s it is in place, the warning is gone and the cannon
    /// may shoot. Changing an entrance delay means changing these steps too.
    /// </summary>
    [Fact]
    public void A_boss_level_holds_back_the_balls_and_the_cannon_until_the_boss_has_dropped_in()
    {
        StartLevel(10, 5);
        Assert.Empty(BallPool.Instance!.getListUse());
        Assert.False(PlayerController.canShoot, "the cannon waits for the boss");
        _arena.host.StepSeconds(0.2f);
        Assert.True(MainMenuUI.instance!.HasWarning);
        Assert.Null(Boss());

        _arena.host.StepSeconds(2.4f);
        var boss = Boss();
        Assert.NotNull(boss);
        Assert.Equal(Orbfall.Content.BossContent.Snow[LevelSpawnBall.BossIndex(10)], boss!.GetComponent<SpriteRenderer>()!.color);
        Assert.InRange(boss.transform.position.Y, 4f, 6f);

        _arena.host.StepSeconds(2.2f);
        Assert.Equal(boss.convertVector.Y * boss.bossYposition, boss.transform.position.Y, 3);
        Assert.True(PlayerController.canShoot, "the cannon shoots once the boss is in place");
        Assert.False(MainMenuUI.instance!.HasWarning);
        Assert.Empty(BallPool.Instance!.getListUse());
    }

    /// <summary>
    /// An interval of 0 turns boss levels off, 1 makes level 3 a boss level, and 5 picks level 5
    /// but not level 6. After one frame an ordinary level already has balls in use, while a boss
    /// level has none; the boss itself is looked for at 2.6 s.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(5, 5, true)]
    [InlineData(6, 5, false)]
    [InlineData(3, 1, true)]
    public void Only_the_levels_the_stored_interval_names_are_boss_levels(int level, int every, bool boss)
    {
        StartLevel(level, every);
        _arena.host.Step();
        Assert.Equal(!boss, BallPool.Instance!.getListUse().Count > 0);
        _arena.host.StepSeconds(2.6f);
        Assert.Equal(boss, Boss() != null);
    }

    [Fact]
    public void The_boss_patrols_between_its_edges_and_turns_its_face_at_every_leg()
    {
        var boss = BossInPlace();
        // The boss turns when its side, not its centre, meets the edge, so its radius comes off
        // the limit; the left limit is the same value negated.
        var right = BossBase.xValue - boss.bossRadius;
        var xs = new List<float>();
        var facesAtLegs = new List<float>();
        // A change in either id is taken as the start of a new leg, which is when the face side is
        // sampled.
        var leg = (boss.leftID, boss.rightID);
        for (var i = 0; i < 60 * 12; i++)
        {
            _arena.host.Step();
            xs.Add(boss.transform.position.X);
            if ((boss.leftID, boss.rightID) == leg) continue;
            leg = (boss.leftID, boss.rightID);
            facesAtLegs.Add(boss.faceSide);
        }
        // Positions are sampled once a frame, so the extreme may fall up to 0.05 short of the
        // edge; only rounding error is allowed beyond it.
        Assert.InRange(xs.Max(), right - 0.05f, right + 1e-3f);
        Assert.InRange(xs.Min(), -right - 1e-3f, -right + 0.05f);
        Assert.True(facesAtLegs.Count >= 3, "several legs were walked");
        // Each leg must show the opposite face of the leg before. The count check above keeps this
        // loop from passing on an empty list.
        for (var i = 1; i < facesAtLegs.Count; i++) Assert.Equal(-facesAtLegs[i - 1], facesAtLegs[i]);
    }

    /// <summary>
    /// Equality on the peak count proves two things over the 2400 frames: the limit is reached, and
    /// it is not exceeded. The name set must hold exactly the left and right hand names.
    /// </summary>
    [Fact]
    public void The_boss_throws_from_both_hands_but_never_has_more_than_four_bombs_out()
    {
        var boss = BossInPlace();
        var sides = new HashSet<string>();
        var most = 0;
        for (var i = 0; i < 60 * 40; i++)
        {
            _arena.host.Step();
            var bombs = Bombs();
            most = Math.Max(most, bombs.Count);
            foreach (var b in bombs) sides.Add(b.GetComponent<BossBombBase>()!.bombName);
        }
        Assert.Equal(SnowBallBoss.MostBombs, most);
        Assert.Equal(new HashSet<string> { SnowBallBomb.Left, SnowBallBomb.Right }, sides);
        Assert.False(boss.isDead);
    }

    [Fact]
    public void A_bomb_flies_across_rises_and_then_bounces_between_its_heights()
    {
        BossInPlace();
        var bomb = (SnowBallBomb)FirstBomb();
        // A bomb from the left hand flies to the right. The flag picks which extreme to test at
        // the end, with the leftward case mirrored by negating the minimum.
        var towardsRight = bomb.bombName == SnowBallBomb.Left;
        var start = bomb.transform.position;
        var ys = new List<float>();
        var xs = new List<float>();
        for (var i = 0; i < 60 * 8; i++)
        {
            _arena.host.Step();
            if (bomb.isDead) break;
            ys.Add(bomb.transform.position.Y);
            xs.Add(bomb.transform.position.X);
        }
        // The bomb was found a frame into its rise.
        Assert.InRange(ys.Max(), start.Y + SnowBallBomb.Rise - 0.15f, start.Y + SnowBallBomb.Rise);
        Assert.InRange(ys.Min(), bomb.yMin - 1e-3f, bomb.yMin + 0.05f);
        var edge = BossBase.xValue - SnowBallBomb.EdgeInset;
        Assert.InRange(towardsRight ? xs.Max() : -xs.Min(), edge - 0.05f, edge + 1e-3f);
    }

    /// <summary>
    /// With 5 starting points, the loop makes 3 hits that leave 4, 3 and 2, and the next hit, which
    /// would leave 1, bursts the bomb. Damage does not change that count but does scale the score:
    /// at damage 40 those 3 hits add 120.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(40f)]
    public void A_snow_bomb_loses_one_point_a_bullet_whatever_the_damage_and_bursts_before_it_would_show_zero(float damage)
    {
        BossInPlace();
        StoreKeys.Damage.Set(damage);
        var bomb = FirstBomb();
        var start = (int)bomb.currentHp;
        Assert.InRange(start, BossBombBase.LowestHp, BossBombBase.HighestHp);
        var score = MainMenuUI.instance!.score;
        for (var hits = 1; hits < start - 1; hits++)
        {
            BulletAt(bomb.transform.position);
            _arena.host.Step();
            Assert.Equal(start - hits, (int)bomb.currentHp);
            Assert.Equal((start - hits).ToString(), bomb.tm.text);
        }
        Assert.Equal(score + (start - 2) * (int)damage, MainMenuUI.instance!.score);
        BulletAt(bomb.transform.position);
        _arena.host.Step();
        Assert.True(bomb.isDead, "a hit that leaves 1 point bursts the bomb");
        // The burst marks the bomb dead at once; its object is gone only after a further frame.
        _arena.host.Step();
        Assert.False(bomb.gameObject.IsAlive());
    }

    [Fact]
    public void A_bomb_that_reaches_the_cannon_ends_the_game()
    {
        BossInPlace();
        var bomb = FirstBomb().gameObject;
        // Without this the running tween could move the bomb away again before the contact with
        // the cannon is seen.
        Tween.Cancel(bomb);
        bomb.transform.position = _arena.cannon.transform.position + new Vector3(0f, 0.3f, 0f);
        _arena.host.Step();
        Assert.Equal(0, MainMenuUI.instance!.statePlay);
        Assert.True(MainMenuUI.instance!.endUI!.activeSelf, "no second chance is left: the end screen opens");
        _arena.host.Step(2);
        Assert.Null(Boss());
        Assert.Empty(Bombs());
    }

    [Fact]
    public void The_level_hits_take_the_boss_angry_at_half_and_dead_at_the_last_and_the_level_is_won()
    {
        var boss = BossInPlace();
        var total = LevelSpawnBall.totalBallInLevel;
        Assert.Equal(LevelWaves.BossTotal(5, 1, 5, Driver.t2), total);
        var level = StoreKeys.CurrentLevel.Get();
        Tween.Cancel(boss.gameObject);
        // The bound ends the loop even if the boss never dies, so that failure shows in the isDead
        // check and not as a hang.
        for (var hit = 1; hit <= total + 1 && !boss.isDead; hit++)
        {
            BulletAt(boss.transform.position);
            _arena.host.Step();
            Assert.Equal(hit, LevelSpawnBall.currentBall);
            // The half is an integer division and the hit exactly on it is left open: with a total
            // of 41, hit 19 must still be normal and hit 21 must be angry.
            if (hit == total / 2 - 1) Assert.Equal(AttackState.NORMAL, boss.attackState);
            if (hit == total / 2 + 1) Assert.Equal(AttackState.ANGRY, boss.attackState);
        }
        Assert.True(boss.isDead);
        Assert.InRange(LevelSpawnBall.currentBall, total - 1, total + 1);
        Assert.Equal(0, MainMenuUI.instance!.statePlay);
        _arena.host.StepSeconds(2.2f);
        Assert.True(MainMenuUI.instance!.winUI!.activeSelf);
        Assert.Equal(level + 1, StoreKeys.CurrentLevel.Get());
        Assert.Null(Boss());
        Assert.Empty(Bombs());
    }

    /// <summary>
    /// Side 1 is the player's boss and side 2 the opponent's, placed half an arena set away, so its
    /// bombs are looked for by their own tag and range. A hit there takes O_damage points, here 2,
    /// unlike the single point of a level bomb. Even 200 hits leave the player's boss standing; the
    /// change to WAIT_FOR_END removes both, and the two log lines show that each side went through
    /// its own ending.
    /// </summary>
    [Fact]
    public void A_versus_boss_outlives_the_match_and_leaves_at_its_end_with_its_bombs()
    {
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        MultiplayerController.currentGameState = GAMESTATE.PLAYING;
        var mine = Spawner.instance!.SpawnBoss(1)!;
        var theirs = (SnowBallBoss)Spawner.instance!.SpawnBoss(2)!;
        Assert.Equal(Spawner.OpponentHalfOffset, theirs.transform.position.X);
        var bomb = FirstBomb(SnowBallBoss.OpponentBombTag);
        Assert.InRange(bomb.transform.position.X, 9f, 15f);

        var before = bomb.currentHp;
        MultiplayerController.O_damage = 2f;
        BulletAt(bomb.transform.position);
        _arena.host.Step();
        Assert.Equal(before - 2f, bomb.currentHp);

        for (var i = 0; i < 200; i++)
        {
            BulletAt(mine.transform.position);
            _arena.host.Step();
        }
        Assert.False(mine.isDead, "a template's small damage leaves a versus boss standing");
        Assert.Equal(AttackState.NORMAL, mine.attackState);

        MultiplayerController.currentGameState = GAMESTATE.WAIT_FOR_END;
        _arena.host.StepSeconds(0.3f);
        Assert.Null(Boss());
        Assert.Empty(Bombs(SnowBallBoss.OpponentBombTag));
        Assert.Contains(_arena.host.Log.Lines, l => l.Contains("Opponent Boss Die"));
        Assert.Contains(_arena.host.Log.Lines, l => l.Contains("My Boss Die"));
    }

    /// <summary>
    /// The same contact that ends a level game only costs time in a match: shooting stops, the
    /// shoot index falls from 1 to 0, and statePlay stays 1 with no end screen.
    /// </summary>
    [Fact]
    public void In_a_match_a_bomb_on_the_cannon_stuns_it_and_takes_the_shooting_boost()
    {
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        MultiplayerController.currentGameState = GAMESTATE.PLAYING;
        var versus = new GameObject("versus").AddComponent<MultiplayerController>();
        versus.myShootIndex = 1;
        Spawner.instance!.SpawnBoss(1);
        var bomb = FirstBomb().gameObject;
        Tween.Cancel(bomb);
        bomb.transform.position = _arena.cannon.transform.position + new Vector3(0f, 0.3f, 0f);
        _arena.host.Step();
        Assert.False(PlayerController.canShoot, "the cannon is stunned");
        Assert.Equal(0, versus.myShootIndex);
        Assert.Equal(1, MainMenuUI.instance!.statePlay);
        Assert.False(MainMenuUI.instance!.endUI!.activeSelf, "a match goes on");
    }

    [Fact]
    public void A_boss_whose_damage_takes_half_its_points_turns_angry()
    {
        Game_Controller.gameMode = Game_Controller.ModeEndless;
        var boss = Spawner.instance!.SpawnBoss(1)!;
        // One bullet now takes exactly half of the starting points, which is enough for the angry
        // state but not for death.
        boss.damage = BossBase.StartHp / 2f;
        _arena.host.Step();
        BulletAt(boss.transform.position);
        _arena.host.Step();
        Assert.Equal(AttackState.ANGRY, boss.attackState);
        Assert.False(boss.isDead);
    }

    /// <summary>
    /// Smallest possible boss: it only counts its update calls, so the test sees the base class's
    /// calling rhythm without any snowball behaviour.
    /// </summary>
    sealed class EveryFrameBoss : BossBase
    {
        public int frames;

        public override void SetBossInUpdate() => frames++;
    }

    /// <summary>
    /// Ten steps must give exactly ten calls, so the first frame after Bring counts too.
    /// </summary>
    [Fact]
    public void A_boss_that_acts_every_frame_is_called_every_frame()
    {
        var template = GameObject.CreateTemplate("everyFrameBoss");
        template.AddComponent<EveryFrameBoss>();
        var boss = (EveryFrameBoss)BossBase.Bring(template, LevelSpawnBall.BossPosition, 0)!;
        _arena.host.Step(10);
        Assert.Equal(10, boss.frames);
    }
}

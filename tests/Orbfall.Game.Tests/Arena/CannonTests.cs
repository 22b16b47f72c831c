/*
 * Checks the player's cannon from its volley table to firing, dragging, recoil, slow motion, stun
 * and shield. Tests build an ArenaFixture, often with a number of bullets per second, act through
 * simulated touches and keys, step the host, and read the cannon, its body and its bullets. Much
 * of the state is static, such as PlayerController.canShoot, Game_Controller.gameMode and
 * Time.timeScale, so tests set it after the fixture is built. The order of steps matters: the step
 * of a press already fires, but the cannon starts to follow the finger only in the step after it.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Services;
using Orbfall.Versus;

namespace Orbfall.Tests.Arena;

public sealed class CannonTests
{
    /// <summary>The volley table as runs: "2x7 1x13" is seven shots of 2 bullets, then thirteen of 1.</summary>
    static string Runs(List<int> shots)
    {
        var parts = new List<string>();
        // The header has no increment because i jumps to the end of each run. j starts at i and
        // the first comparison is always true, so a run is at least one long and the loop ends. An
        // empty list gives an empty string.
        for (var i = 0; i < shots.Count;)
        {
            var j = i;
            while (j < shots.Count && shots[j] == shots[i]) j++;
            parts.Add($"{shots[i]}x{j - i}");
            i = j;
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Up to 20 bullets a second, each shot is one bullet and the interval is 1 / bps. Above that
    /// there are 20 shots 0.05 s apart, and the remainder goes to the first ones: 27 = 20 x 1 + 7,
    /// so seven shots carry 2. At 140 the table is full, and what lies above it becomes damage: 150
    /// gives 10 / 140.
    /// </summary>
    [Theory]
    [InlineData(5, 0.2f, "1x5", 0f)]
    [InlineData(20, 0.05f, "1x20", 0f)]
    [InlineData(21, 0.05f, "2x1 1x19", 0f)]
    [InlineData(27, 0.05f, "2x7 1x13", 0f)]
    [InlineData(120, 0.05f, "6x20", 0f)]
    [InlineData(140, 0.05f, "7x20", 0f)]
    [InlineData(141, 0.05f, "7x20", 1f / 140f)]
    [InlineData(150, 0.05f, "7x20", 10f / 140f)]
    public void SetFireRate_builds_the_volley_table_and_the_extra_damage(int bps, float fireRate, string volleys, float damageAdd)
    {
        using var arena = new ArenaFixture(bps);
        var c = arena.cannon;
        Assert.Equal(bps, c.bps);
        Assert.Equal(fireRate, c.fireRate, 6);
        Assert.Equal(volleys, Runs(c.listNumBullet));
        Assert.Equal(damageAdd, PlayerController.damageAdd, 6);
        // The table covers one second, so its sum is the number of bullets per second, up to the
        // cap of 140.
        Assert.Equal(Math.Min(bps, 140), c.listNumBullet.Sum());
    }

    /// <summary>
    /// With damage 2, a rate of 18 gives 36 and the step stays at the damage, 2. A rate of 19 gives
    /// 38 and the step becomes 38 / 15, about 2.53.
    /// </summary>
    [Theory]
    [InlineData(18, 2f)]
    [InlineData(19, 2f * 19f / 15f)] // damage x rate reaches 38
    public void The_balls_colour_step_widens_once_damage_times_rate_reaches_38(int bps, float step)
    {
        using var arena = new ArenaFixture(startGame: false);
        // Stored before SetFireRate runs, because that call works out the colour step from the
        // damage.
        arena.host.Store.SetFloat("damage", 2f);
        arena.cannon.SetFireRate(bps);
        Assert.Equal(step, Ball.totalHpred, 5);
    }

    [Fact]
    public void A_volley_of_seven_fans_from_21_degrees_left_to_21_right()
    {
        // 140 a second is 20 shots of 7, so the first step already fires a full fan.
        using var arena = new ArenaFixture(140);
        arena.Hold(0f, 0f);
        arena.host.Step();
        var fan = arena.FlyingBullets();
        Assert.Equal(7, fan.Count);
        // Fired at (angle - 90); the pool hands them out in order, so read the angles back by x.
        var angles = fan.Select(b => MathF.Round(b.transform.rotationZ + 90f, 3)).OrderDescending();
        Assert.Equal([21f, 14f, 7f, 0f, -7f, -14f, -21f], angles);
    }

    /// <summary>
    /// 17 is the awkward rate: its interval of about 0.059 s is not a whole number of 0.02 s steps,
    /// yet the second must still yield 17 bullets. 150 fires only 140, as the rest is turned into
    /// damage.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(17, 17)]
    [InlineData(20, 20)]
    [InlineData(27, 27)]
    [InlineData(150, 140)]
    public void Holding_the_finger_for_one_second_fires_the_bullets_of_one_second(int bps, int fired)
    {
        using var arena = new ArenaFixture(bps);
        var muzzleY = arena.cannon.transform.position.Y + PlayerController.MuzzleOffsetY;
        // Adds up the bullets found at the muzzle in each step. Each is counted once, in the step
        // that fired it, so it does not matter if it later vanishes and its copy is used again.
        var taken = 0;
        arena.Hold(0f, 0f);
        // 50 steps of 0.02 s are one second.
        for (var frame = 0; frame < 50; frame++)
        {
            arena.host.Step();
            // A bullet starts to fly in the step after it was fired, so this step's bullets are still at the muzzle.
            taken += arena.FlyingBullets().Count(b => b.transform.position.Y < muzzleY + 0.01f);
        }
        Assert.Equal(fired, taken);
    }

    public enum Blocker { None, GameOver, Paused, NotCounting, NoDisplay, PointerOnControl, StunnedOrDisabled, FingerUp }

    [Theory]
    [InlineData(Blocker.None, true)]
    [InlineData(Blocker.GameOver, false)]
    [InlineData(Blocker.Paused, false)]
    [InlineData(Blocker.NotCounting, false)]
    [InlineData(Blocker.NoDisplay, false)]
    [InlineData(Blocker.PointerOnControl, false)]
    [InlineData(Blocker.StunnedOrDisabled, false)]
    [InlineData(Blocker.FingerUp, false)]
    public void The_cannon_shoots_only_while_a_game_counts_and_the_finger_is_on_the_arena(Blocker blocker, bool shoots)
    {
        using var arena = new ArenaFixture(10);
        // The block is in place, and has had a step to take effect, before the finger goes down,
        // so no bullet can slip out first.
        Block(arena, blocker);
        arena.host.Step();
        if (blocker != Blocker.FingerUp) arena.Hold(0f, 0f);
        // 20 steps are 0.4 s, time for several shots at 10 a second, so an empty arena means the
        // cannon is really held back.
        arena.host.Step(20);
        Assert.Equal(shoots, arena.FlyingBullets().Count > 0);
    }

    [Theory]
    [InlineData(Blocker.GameOver)]
    [InlineData(Blocker.Paused)]
    [InlineData(Blocker.NotCounting)]
    [InlineData(Blocker.NoDisplay)]
    [InlineData(Blocker.PointerOnControl)]
    [InlineData(Blocker.StunnedOrDisabled)]
    [InlineData(Blocker.FingerUp)]
    public void The_laser_goes_out_in_the_step_the_volleys_stop_whatever_stops_them(Blocker blocker)
    {
        using var arena = new ArenaFixture(10, cannon: SpecialWeapons.LaserCannon);
        arena.Hold(0f, 0f);
        arena.host.Step(10);
        // Without this check, a laser that never lit would pass the test.
        Assert.All(arena.cannon.laser, b => Assert.True(b.activeSelf, "the laser burns while the cannon shoots"));

        Block(arena, blocker);
        arena.host.Step(2);

        Assert.All(arena.cannon.laser, b => Assert.False(b.activeSelf, $"the laser still burns: {blocker}"));
    }

    /// <summary>
    /// Brings about one reason not to shoot, through the state the game itself reads. None matches
    /// no case and so changes nothing. FingerUp needs an earlier press to have a visible effect, as
    /// in the laser test.
    /// </summary>
    static void Block(ArenaFixture arena, Blocker blocker)
    {
        switch (blocker)
        {
            case Blocker.GameOver: Game_Controller.isEnd = true; break;
            case Blocker.Paused: Game_Controller.isPaused = true; break;
            case Blocker.NotCounting: arena.display!.statePlay = 0; break;
            // Destroys the whole object instead of clearing a reference, so the cannon has to cope
            // with a display that is gone in the middle of a game.
            case Blocker.NoDisplay: GameObject.Destroy(arena.display!.gameObject); break;
            case Blocker.StunnedOrDisabled: PlayerController.canShoot = false; break;
            case Blocker.FingerUp: arena.host.Release(); break;
            case Blocker.PointerOnControl:
                var canvas = new GameObject("Canvas").AddComponent<Canvas>();
                var rt = new GameObject("pause", canvas.transform).AddComponent<RectTransform>();
                // Larger than the screen in both directions, so the pointer is on the button
                // wherever it is held.
                rt.sizeDelta = new Vector2(3000f, 3000f);
                rt.gameObject.AddComponent<Button>();
                break;
        }
    }

    [Fact]
    public void Right_after_start_up_the_cannon_neither_shoots_nor_moves()
    {
        using var arena = new ArenaFixture(startGame: false);
        MainMenuUI.instance!.gameObject.SetActive(true);
        // Gives the cannon a volley table, so that the missing shots are due to no game running
        // and not to an empty table.
        arena.cannon.SetFireRate(20);
        // Held off centre, so a cannon that could move would leave x = 0.
        arena.Hold(2f, 0f);
        arena.host.Step(30);
        Assert.Empty(arena.FlyingBullets());
        Assert.Equal(0f, arena.cannon.transform.position.X);
    }

    [Fact]
    public void Each_shot_recoils_the_barrel_and_flashes_the_muzzle()
    {
        // At 5 a second the shots are 10 steps apart. The test takes 8 steps in all, so it sees
        // one recoil from start to end before the next shot disturbs it.
        using var arena = new ArenaFixture(5);
        var gun = arena.cannon.gun!;
        // Read before the first shot, while the barrel is known to be at rest.
        var rest = gun.transform.localPosition.Y;
        arena.Hold(0f, 0f);
        arena.host.Step();
        Assert.True(arena.cannon.muzzleFlash!.activeSelf);
        arena.host.Step(2);
        Assert.True(gun.transform.localPosition.Y < rest - 0.03f, "the barrel went down");
        arena.host.Step(5);
        Assert.Equal(rest, gun.transform.localPosition.Y, 5);
        Assert.False(arena.cannon.muzzleFlash.activeSelf, "the flash hides itself");
    }

    [Fact]
    public void A_recoil_cut_short_by_the_end_of_a_game_does_not_lower_the_barrel_for_good()
    {
        using var arena = new ArenaFixture(5);
        var gun = arena.cannon.gun!;
        var rest = gun.transform.localPosition.Y;
        // Ten rounds make an error that adds up visible: if each cut recoil became the new rest
        // position, the barrel would soon be lower than a single recoil allows.
        for (var game = 0; game < 10; game++)
        {
            arena.Hold(0f, 0f);
            arena.host.Step(2);
            // As the end screen does: every tween stops where it is.
            Tween.CancelAll();
            arena.host.Release();
            arena.host.Step(20);
        }
        // Between games the barrel may stay where the cut tween left it, but no lower than one
        // RecoilDepth. The small margin is for float error.
        Assert.True(gun.transform.localPosition.Y >= rest - PlayerController.RecoilDepth - 1e-4f, "the barrel sank below one recoil");

        // A new game has to put the barrel back at its rest height before the first shot, and the
        // next recoil has to return to that same height.
        arena.StartGame(5);
        Assert.Equal(rest, gun.transform.localPosition.Y, 5);
        arena.Hold(0f, 0f);
        arena.host.Step(8);
        Assert.Equal(rest, gun.transform.localPosition.Y, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cannon_never_comes_closer_than_0_2_to_an_edge(bool right)
    {
        using var arena = new ArenaFixture();
        var edges = EdgeControll.Instance!;
        var limit = right ? edges.posx1 - 0.2f : edges.posx0 + 0.2f;
        // Pressed at the very edge of the screen, so the finger pulls the cannon beyond the limit.
        arena.host.Press(new Vector2(right ? arena.host.World.ScreenWidth : 0f, 300f));
        for (var i = 0; i < 200; i++)
        {
            arena.host.Step();
            var x = arena.cannon.transform.position.X;
            // Checked in every step, because a cannon that overshoots and is then pushed back
            // would pass a check at the end alone.
            Assert.True(right ? x <= limit + 1e-4f : x >= limit - 1e-4f, $"frame {i}: x = {x}, limit {limit}");
        }
        // It must also arrive at the limit; a cannon that never moved would satisfy the loop.
        Assert.Equal(limit, arena.cannon.transform.position.X, 3);
    }

    [Fact]
    public void Dragging_pulls_the_cannon_towards_the_finger_through_the_camera_depth_and_turns_the_wheels()
    {
        using var arena = new ArenaFixture();
        arena.Hold(1.5f, -2f);
        arena.host.Step(); // the press itself does not move the cannon
        Assert.Equal(Vector2.Zero, arena.cannon.rb!.velocity);
        var from = arena.cannon.transform.position;
        arena.host.Step();
        // The finger lies in the camera's plane, 10 units in front of the cannon.
        var u = Vector3.Normalize(new Vector3(1.5f - from.X, -2f - from.Y, -10f));
        // Since the depth is part of the direction, the speed falls as the cannon gets under the
        // finger. For a finger 1.5 to the side at the same height, u.X is 1.5 / 10.11, about
        // 0.148, and the speed about 22; straight above or below it is 0, so the cannon settles
        // without a separate stopping rule.
        Assert.Equal(150f * u.X, arena.cannon.rb.velocity.X, 3);
        Assert.Equal(0f, arena.cannon.rb.velocity.Y);

        arena.host.Step(100);
        Assert.Equal(1.5f, arena.cannon.transform.position.X, 2);
        // The angle follows from where wheel1 stands, not from time or speed: 0.5 to the right
        // turns it by -70 degrees. wheel3 shows the same angle although it is computed from
        // wheel1.
        var turn = -140f * arena.cannon.wheel1!.transform.position.X;
        Assert.Equal(turn, arena.cannon.wheel1.transform.rotationZ, 2);
        Assert.Equal(turn, arena.cannon.wheel3!.transform.rotationZ, 2);
    }

    [Fact]
    public void A_touch_on_an_item_button_keeps_the_last_velocity()
    {
        using var arena = new ArenaFixture();
        var button = new GameObject("pow button") { tag = "item button" };
        button.transform.position = new Vector3(-1.5f, 1f, 0f);
        button.AddComponent<BoxCollider2D>().isTrigger = true;

        arena.Hold(0.8f, 1f);
        // The first step is the press, and only the second gives the cannon a velocity.
        arena.host.Step(2);
        var moving = arena.cannon.rb!.velocity;
        Assert.True(moving.X > 1f);
        // The button lies on the other side of the cannon, so following the finger would turn the
        // velocity negative. The loop expects it unchanged instead, neither followed nor set to
        // zero.
        arena.host.MoveToWorld(new Vector3(-1.5f, 1f, 0f));
        for (var i = 0; i < 5; i++)
        {
            arena.host.Step();
            Assert.Equal(moving, arena.cannon.rb.velocity);
        }
    }

    /// <summary>A button on a canvas of its own over the left of the arena; its middle, in screen points.</summary>
    static Vector2 ButtonOverTheArena()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rt = new GameObject("button", canvas.transform).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = new Vector2(300f, 300f);
        rt.anchoredPosition = new Vector2(-300f, 0f);
        rt.gameObject.AddComponent<Button>();
        // The button's middle is 300 left of the screen's middle: 540 - 300 = 240, at half the
        // height, 960. The numbers are fixed, so they hold only for a screen of 1080 by 1920 with
        // one canvas unit to a point.
        return new Vector2(240f, 960f);
    }

    [Fact]
    public void A_press_that_begins_on_a_button_is_the_button_s_but_a_finger_from_the_arena_drives_the_cannon_over_it()
    {
        using var arena = new ArenaFixture();
        var onButton = ButtonOverTheArena();
        arena.host.Press(onButton);
        arena.host.Step(5);
        Assert.Equal(0f, arena.cannon.rb!.velocity.X);
        // The finger has to be lifted and the release stepped, so that the next Hold counts as a
        // new press, one that begins on the arena.
        arena.host.Release();
        arena.host.Step(2);

        arena.Hold(1.5f, 1f);
        arena.host.Step(3);
        // Moves without a release, so the press still belongs to the arena although a button now
        // lies under it.
        arena.host.MoveTo(onButton);
        arena.host.Step(3);
        Assert.True(arena.cannon.rb.velocity.X < -1f, $"the cannon stopped under a finger from the arena: {arena.cannon.rb.velocity.X}");
        // Sliding onto the button must not be taken for lifting the finger, which can slow the
        // game.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The game slows only if isUseItemPlay is 1 and the mode is not "online"; either one alone
    /// keeps full speed.
    /// </summary>
    [Theory]
    [InlineData(1, "level", true)]
    [InlineData(1, "endless", true)]
    [InlineData(1, "online", false)]
    [InlineData(0, "level", false)]
    public void Lifting_the_finger_slows_the_game_and_the_next_touch_restores_full_speed(int useItems, string mode, bool slows)
    {
        using var arena = new ArenaFixture();
        arena.host.Store.SetInt("mem_ver_play", 1);
        arena.host.Store.SetInt("isUseItemPlay", useItems);
        new GameObject("FIRhelper").AddComponent<FIRhelper>();
        Game_Controller.gameMode = mode;
        arena.Hold(1f, 0f);
        arena.host.Step(3);
        Assert.Equal(1f, Time.timeScale);

        arena.host.Release();
        arena.host.Step(2);
        Assert.Equal(slows ? 0.7f : 1f, Time.timeScale);
        // The physics step shrinks with the time scale, 0.7 x 0.02 = 0.014, so the two have to be
        // set and restored together.
        Assert.Equal(slows ? 0.7f * 0.02f : 0.02f, Time.fixedDeltaTime, 6);
        Assert.Equal(Vector2.Zero, arena.cannon.rb!.velocity);

        arena.Hold(-1f, 0f);
        arena.host.Step(2); // the press frame, then the first frame the finger rests or moves
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void A_stun_needs_seven_separate_presses_and_ends_with_2_5_seconds_of_immortality()
    {
        using var arena = new ArenaFixture();
        Game_Controller.gameMode = "online";
        var c = arena.cannon;
        // The stun effect is found as the last child of the cannon, so a child added behind it
        // would break this lookup.
        var stun = c.transform.GetChild(c.transform.childCount - 1).gameObject;
        var hint = arena.display!.stunHint!;
        // Joins visibility and text in one value, so a hidden hint with old text is not mistaken
        // for a shown one.
        string Hint() => hint.activeInHierarchy ? arena.display!.stunHintText!.text : "(hidden)";
        Assert.Equal("(hidden)", Hint());
        c.EnableStunMode();
        Assert.True(stun.activeSelf);
        Assert.Equal("Stunned! Tap to break free (7)", Hint());
        Assert.False(PlayerController.canHurt);
        Assert.False(PlayerController.canShoot);
        Assert.False(c.canMove);

        // Holding the finger down counts once.
        arena.Hold(0f, 0f);
        arena.host.Step(30);
        arena.host.Release();
        arena.host.Step();
        Assert.Equal("Stunned! Tap to break free (6)", Hint());
        // Taps two to five take the count from 6 to 2; the key press that follows is the sixth and
        // leaves 1.
        for (var tap = 2; tap <= 5; tap++) arena.host.Tap(new Vector2(540f, 900f));
        // Without a mouse, the fire key taps.
        arena.host.SetKey(Key.Space, true);
        // Held for ten steps, the key still counts as one press, like the finger.
        arena.host.Step(10);
        arena.host.SetKey(Key.Space, false);
        arena.host.Step();
        Assert.True(stun.activeSelf, "six presses leave the cannon stunned");
        Assert.Equal("Stunned! Tap to break free (1)", Hint());
        Assert.False(c.canMove);

        arena.host.Tap(new Vector2(540f, 900f));
        Assert.False(stun.activeSelf);
        Assert.Equal("(hidden)", Hint());
        Assert.True(c.canMove);
        Assert.True(PlayerController.canShoot);
        // Shooting and moving return at once, but canHurt stays false: the immortality takes over
        // from the stun without a gap.
        Assert.False(PlayerController.canHurt);
        Assert.True(c.shield!.activeSelf);

        // 2.4 s and then 2.6 s lie on either side of the 2.5 s limit.
        arena.host.StepSeconds(2.4f);
        Assert.False(PlayerController.canHurt, "still immortal");
        arena.host.StepSeconds(0.2f);
        Assert.True(PlayerController.canHurt);
        Assert.False(c.shield.activeSelf);
    }

    [Fact]
    public void ResetPlayer_centres_the_cannon_and_ends_a_stun_and_the_shield()
    {
        using var arena = new ArenaFixture();
        var c = arena.cannon;
        c.transform.position = c.transform.position with { X = 1.3f };
        // The shield and the stun both run when the reset comes, so it has to end the two
        // together.
        c.ActiveShield();
        c.EnableStunMode();
        arena.host.Step();
        c.ResetPlayer();
        Assert.Equal(0f, c.transform.position.X);
        Assert.False(c.shield!.activeSelf);
        Assert.False(arena.display!.stunHint!.activeSelf, "the stun hint goes with the stun");
        Assert.False(c.transform.GetChild(c.transform.childCount - 1).gameObject.activeSelf);
        Assert.True(PlayerController.canHurt && PlayerController.canShoot && c.canMove);
        // Seven taps would finish a stun that was still waiting for them, and that would set
        // canHurt to false for 2.5 s. The check 0.5 s later falls inside that time, so a routine
        // left running would show.
        for (var i = 0; i < 7; i++) arena.host.Tap(new Vector2(540f, 900f));
        arena.host.StepSeconds(0.5f);
        Assert.True(PlayerController.canHurt, "the stopped stun routine does not come back with its immortality");
    }

    [Fact]
    public void onPlay_stores_the_guide_count_and_leaves_the_spawner_to_the_caller()
    {
        using var arena = new ArenaFixture();
        Assert.False(arena.cannon.onPlay());
        Assert.Equal(11, arena.host.Store.GetInt("mem_count_guide_play"));
        // The log has the count before it is raised and the store the count after it: 10 logged,
        // 11 stored.
        Assert.Contains("mysdk: countGuide=10", arena.host.Log.Lines);
    }

    [Fact]
    public void The_game_controller_gives_the_cannon_the_stored_count_of_burst_balls()
    {
        // Uses a host of its own because the count has to be in the store before the scene is
        // built.
        using var host = new HeadlessHost(GameWorld.Game);
        host.Store.SetInt("m_Ball_Dead", 37);
        // Counted today, so the daily mission reset keeps it.
        host.Store.SetInt("mem_yearGame", 2026);
        host.Store.SetInt("mem_monthGame", 12);
        host.Store.SetInt("mem_dayGame", 1);
        host.Build("1", () => Orbfall.Content.ArenaScene.Build());
        Assert.Equal(37, PlayerController.instance!.countBall);
    }

    [Fact]
    public void In_a_versus_match_the_power_bonus_adds_two_bullets_that_keep_their_28_degree_slant()
    {
        using var arena = new ArenaFixture(5);
        Game_Controller.gameMode = "online";
        // The bonus comes from myShootIndex = 1: at 5 a second a shot is one bullet, and two
        // slanted ones join it.
        new GameObject("versus").AddComponent<MultiplayerController>().myShootIndex = 1;
        arena.Hold(0f, 0f);
        arena.host.Step();
        // Sorted by angle, so shot[0] is the bullet that slants left, which is followed further
        // down.
        var shot = arena.FlyingBullets().OrderByDescending(b => b.transform.rotationZ).ToList();
        Assert.Equal(3, shot.Count);
        Assert.Equal([28f, 0f, -28f], shot.Select(b => MathF.Round(b.transform.rotationZ + 90f, 3)));
        arena.host.Release();
        // In 20 steps the bullet passes y = -0.6, where a bullet of the normal fan turns straight
        // up.
        arena.host.Step(20);
        var slanted = shot[0].transform;
        Assert.True(slanted.position.Y > 1f, "well above the height where the fan straightens");
        Assert.Equal(28f, MathF.Round(slanted.rotationZ + 90f, 3));
        Assert.True(slanted.position.X < -1f, "still drifting left");
    }

    [Fact]
    public void A_coin_touching_the_cannon_is_collected_with_its_sound()
    {
        using var arena = new ArenaFixture();
        var sound = new GameObject("EffectSound");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<Orbfall.Screens.EffectSound>();
        // Taken from the pool and placed just above the cannon, so that the contact comes from the
        // physics steps and not from a direct call.
        PoolController.instance!.coinPool!.TryGet(arena.cannon.transform.position + new Vector3(0f, 0.6f, 0f), 0f, out var coin);
        arena.host.Step(5);
        // Inactive rather than destroyed: the coin is a pooled copy.
        Assert.False(coin.activeSelf);
        Assert.Contains("coinCollect", arena.host.Audio.Played);
    }
}

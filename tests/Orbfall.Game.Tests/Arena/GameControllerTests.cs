/*
 * Tests Game_Controller in the built arena scene: its state after start-up, its single instance,
 * the theme draw, the free upgrade offer and the tween pause. The pause, end, mode and theme
 * values are static and read through the type, while the mission counters and isFree belong to the
 * instance. Each test builds the scene first, since that is what sets Game_Controller.instance.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class GameControllerTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void After_start_up_no_game_runs_and_the_mission_counters_are_read_from_the_store()
    {
        // Three different values, stored before the build, show that each key ends up in its own
        // counter.
        _host.Store.SetInt("m_Survival", 3);
        _host.Store.SetInt("m_Challenge", 4);
        _host.Store.SetInt("m_Pass", 5);
        // Counted today, so the daily mission reset keeps them.
        _host.Store.SetInt("mem_yearGame", 2026);
        _host.Store.SetInt("mem_monthGame", 12);
        _host.Store.SetInt("mem_dayGame", 1);
        // A static flag outlives a scene, so start-up itself has to clear a pause left over from
        // before.
        Game_Controller.isPaused = true;
        _host.Build("1", () => ArenaScene.Build());
        _host.Step();

        var gc = Game_Controller.instance!;
        Assert.False(Game_Controller.isPaused);
        Assert.True(Game_Controller.isEnd);
        Assert.True(Game_Controller.isRealEnd);
        Assert.Equal("level", Game_Controller.gameMode);
        Assert.Equal((3, 4, 5), (gc.countEndless, gc.countLevel, gc.countPass));
        Assert.False(gc.isFree);
        var lines = _host.Log.Lines.ToList();
        // IndexOf gives -1 for a missing line, which would pass as "earlier", so "Start 0" needs
        // the Contains check too. A missing "Start 1" already fails the comparison.
        Assert.True(lines.IndexOf("mysdk: Start 0") < lines.IndexOf("mysdk: Start 1") && lines.Contains("mysdk: Start 0"));
    }

    [Fact]
    public void A_second_controller_is_destroyed_and_leaves_the_running_game_alone()
    {
        _host.Build("1", () => ArenaScene.Build());
        _host.Step();
        var first = Game_Controller.instance!;
        // The 42 and the two cleared flags mark the running game. Start-up sets both flags to
        // true, so a copy that ran it in full would be noticed.
        first.countEndless = 42;
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;

        var second = new GameObject("Game_Controller 2").AddComponent<Game_Controller>();
        _host.Step();

        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, Game_Controller.instance);
        Assert.Equal(42, first.countEndless);
        Assert.False(Game_Controller.isEnd, "the copy's start-up must not end the running game");
        Assert.False(Game_Controller.isRealEnd);
    }

    [Fact]
    public void SetTheme_draws_only_0_or_1_and_both_come_up()
    {
        _host.Build("1", () => ArenaScene.Build());
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            _host.Clock.Advance(TimeSpan.FromMilliseconds(137));
            Game_Controller.SetTheme();
            Assert.InRange(Game_Controller.themeIndex, 0, 1);
            seen.Add(Game_Controller.themeIndex);
        }
        // InRange alone would also pass if the theme stayed at 0, so both values must have been
        // drawn.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void hideFreeUpgrade_ends_the_offer_and_hides_the_social_panel_marker_when_there_is_one()
    {
        _host.Build("1", () => ArenaScene.Build());
        var gc = Game_Controller.instance!;
        gc.isFree = true;
        gc.hideFreeUpgrade(); // no social panel yet
        Assert.False(gc.isFree);

        var social = new GameObject("Social").AddComponent<Orbfall.Services.Social_UI>();
        social.FreeUpgrade = new GameObject("FreeUpgrade");
        // The first call cleared the flag, so it is set again to give the second call something to
        // end.
        gc.isFree = true;
        gc.hideFreeUpgrade();
        Assert.False(gc.isFree);
        Assert.False(social.FreeUpgrade.activeSelf);
    }

    [Fact]
    public void PauseTween_holds_every_running_tween_until_ResumeTween()
    {
        _host.Build("1", () => ArenaScene.Build());
        var mover = new GameObject("mover");
        Tween.MoveY(mover, 1f, 1f);
        // Six frames are 0.1 s, which catches the one-second tween partway.
        _host.Step(6);
        Game_Controller.instance!.PauseTween();
        var held = mover.transform.position.Y;
        Assert.InRange(held, 0.01f, 0.99f);
        _host.Step(30);
        Assert.Equal(held, mover.transform.position.Y);
        Game_Controller.instance.ResumeTween();
        // The remaining 0.9 s fits into these 60 frames, so the tween reaches its end value.
        _host.Step(60);
        Assert.Equal(1f, mover.transform.position.Y);
    }
}

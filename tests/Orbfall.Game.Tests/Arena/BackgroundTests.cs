/*
 * Checks how the background is drawn from a normal and a seasonal set according to a stored mode,
 * and that sprite, bullet type, explosion type and decoration stay in step. Build stores the mode
 * and creates the background, SetBackground draws again, and setSpecial changes the mode. Whether
 * that change shows at once depends on the static Game_Controller.isRealEnd, which the tests set
 * before calling it.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class BackgroundTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    Background Build(int storedMode)
    {
        // Stored before the build, so that the background already finds its mode when it is
        // created.
        _host.Store.SetInt("mem_special_bg", storedMode);
        Background bg = null!;
        _host.Build("arena", () => bg = ArenaEffectsContent.BuildBackground());
        return bg;
    }

    /// <summary>Every decoration that is shown now, normal and seasonal.</summary>
    static List<GameObject> ShownDecorations(Background bg)
    {
        var shown = new List<GameObject>();
        // Child 0 is no normal decoration, so counting starts at 1. The seasonal ones hang under
        // HalloweenTf and start at 0.
        for (var i = 1; i < bg.transform.childCount; i++)
            if (bg.transform.GetChild(i).gameObject.activeSelf) shown.Add(bg.transform.GetChild(i).gameObject);
        for (var i = 0; i < bg.HalloweenTf!.childCount; i++)
            if (bg.HalloweenTf.GetChild(i).gameObject.activeSelf) shown.Add(bg.HalloweenTf.GetChild(i).gameObject);
        return shown;
    }

    [Fact]
    public void Mixed_mode_draws_every_background_of_both_sets_with_its_own_bullets_explosions_and_decoration()
    {
        var bg = Build(12);
        Assert.Equal(3, bg.bg4Play.Length);
        Assert.Equal(2, bg.bgHalloween.Length);
        // Joined in this order, indexes 0 to 2 are the normal backgrounds and 3 and 4 the seasonal
        // ones.
        var records = bg.bg4Play.Concat(bg.bgHalloween).ToArray();
        var seen = new HashSet<string>();

        for (var draw = 0; draw < 200; draw++)
        {
            bg.SetBackground();
            // The sprite identifies the record, so no two records may share one.
            var drawn = records.Single(r => r.sp == bg.sr!.sprite);
            var index = Array.IndexOf(records, drawn);
            seen.Add(drawn.sp!);
            Assert.Equal(drawn.idxBullet, bg.getTypeBullet());
            Assert.Equal(drawn.idxExplossion, bg.getTypeExplossion());
            // Index 1 belongs to child 2 of the background, index 3 to child 0 of HalloweenTf.
            var decoration = index < 3 ? bg.transform.GetChild(index + 1).gameObject : bg.HalloweenTf!.GetChild(index - 3).gameObject;
            Assert.Equal([decoration], ShownDecorations(bg));
        }

        Assert.Equal(5, seen.Count);
    }

    /// <summary>
    /// Of the modes tried, -1 keeps to the normal set, while 3 and -5 both draw from the seasonal
    /// one.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { Sprites.BgDay0, Sprites.BgDay1, Sprites.BgNight0 })]
    [InlineData(3, new[] { Sprites.BgSeason0, Sprites.BgSeason1 })]
    [InlineData(-5, new[] { Sprites.BgSeason0, Sprites.BgSeason1 })]
    public void Each_mode_draws_only_from_its_own_set(int mode, string[] allowed)
    {
        var bg = Build(mode);
        for (var draw = 0; draw < 40; draw++)
        {
            bg.SetBackground();
            Assert.Contains(bg.sr!.sprite, allowed);
            Assert.Single(ShownDecorations(bg));
        }
    }

    [Fact]
    public void A_seasonal_change_during_a_game_waits_for_the_next_redraw()
    {
        var bg = Build(-1);
        Game_Controller.isRealEnd = false;
        var sprite = bg.sr!.sprite;
        var decoration = Assert.Single(ShownDecorations(bg));

        bg.setSpecial(4);
        _host.Step(5);

        // The new mode is taken over and stored at once; only the picture waits, so the scenery
        // does not change in the middle of play.
        Assert.Equal(4, bg.statusSpacial);
        Assert.Equal(4, _host.Store.GetInt("mem_special_bg", -1));
        Assert.Equal(sprite, bg.sr.sprite);
        Assert.Same(decoration, Assert.Single(ShownDecorations(bg)));

        bg.SetBackground();
        Assert.Contains(bg.sr.sprite, new[] { Sprites.BgSeason0, Sprites.BgSeason1 });
        Assert.NotSame(decoration, Assert.Single(ShownDecorations(bg)));
    }

    [Fact]
    public void A_seasonal_change_outside_a_game_redraws_at_once()
    {
        var bg = Build(-1);
        Game_Controller.isRealEnd = true;

        bg.setSpecial(0);
        Assert.Contains(bg.sr!.sprite, new[] { Sprites.BgSeason0, Sprites.BgSeason1 });
        Assert.Single(ShownDecorations(bg));
    }

    [Fact]
    public void Leaving_mixed_mode_during_a_game_keeps_the_lookups_inside_the_normal_set()
    {
        var bg = Build(12);
        Game_Controller.isRealEnd = false;
        while (bg.idxbg < 3) bg.SetBackground();

        // The index is 3 or 4 here, beyond the three normal records. The mode change has to put it
        // back to 0, or the next bullet lookup would read past the end.
        bg.setSpecial(-1);

        Assert.Equal(bg.bg4Play[0].idxBullet, bg.getTypeBullet());
        Assert.Equal(0, bg.idxbg);
    }
}

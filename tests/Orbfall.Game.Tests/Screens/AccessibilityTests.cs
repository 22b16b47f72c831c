/*
 * Checks the two accessibility switches kept in the store: one swaps the colours of the balls, the
 * other turns off camera shake and the bomb's flash. The palette tests need only a host, while the
 * calm test needs the arena fixture for its live camera and item effects.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Tests.Arena;

namespace Orbfall.Tests.Screens;

public sealed class AccessibilityTests
{
    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0, with green counting most towards
    /// brightness.
    /// </summary>
    static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Fact]
    public void The_safe_palette_darkens_band_by_band_so_the_order_of_strength_reads_without_hue()
    {
        Assert.Equal(BallContent.BandColors.Length, Accessibility.SafeBands.Length);
        Assert.Equal(BallContent.BandColors.Length, Sprites.BallBands.Length);
        // Starts at band 1 because each band is compared with the one before it. The margin of
        // 0.05 rejects two bands that differ too little to tell apart.
        for (var band = 1; band < Accessibility.SafeBands.Length; band++)
            Assert.True(Luminance(Accessibility.SafeBands[band]) < Luminance(Accessibility.SafeBands[band - 1]) - 0.05f, $"band {band}");
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(1, 6)]
    public void The_stored_switch_chooses_the_balls_palette(int stored, int band)
    {
        using var host = new HeadlessHost(GameWorld.Game);
        host.Store.SetInt("access_palette", stored);
        var expected = stored == 1 ? Accessibility.SafeBands[band] : BallContent.BandColors[band];
        Assert.Equal(expected, Accessibility.BandColour(BallContent.BandColors, band));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void With_less_shake_and_flash_stored_the_camera_stays_still_and_the_bomb_does_not_flash(int calm, bool moves)
    {
        using var arena = new ArenaFixture();
        arena.host.Store.SetInt("access_calm", calm);
        var camera = CameraShake.instance!;
        // The resting position is taken before the shake, and five frames later any difference
        // from it counts as movement.
        var rest = camera.transform.position;
        camera.ShakeIt(0.5f, 1f);
        arena.host.Step(5);
        Assert.Equal(moves, camera.transform.position != rest);
        var items = ItemParrent.instance!;
        items.GetItemEffect("bomb");
        Assert.Equal(moves, items.fxBomb!.activeSelf);
    }
}

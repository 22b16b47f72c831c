using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Screens;

/// <summary>The stored accessibility switches and what they change.</summary>
public static class Accessibility
{
    /// <summary>
    /// Ball bands for players who tell colours apart poorly: from the weakest band to the strongest each is
    /// darker than the last (so the order reads in grey too), none so dark that it sinks into the night sky,
    /// and the hues run from yellow through green to teal, which stay apart under the common kinds of colour
    /// blindness. Each band's plain ball also wears its own pattern (<see cref="BandSprite"/>).
    /// </summary>
    public static readonly Color[] SafeBands =
    [
        Color.FromHex(0xFDE725), Color.FromHex(0xC2DF23), Color.FromHex(0x86D549), Color.FromHex(0x52C569),
        Color.FromHex(0x2AB07F), Color.FromHex(0x1E9B8A), Color.FromHex(0x25858E),
    ];

    public static bool SafePalette => StoreKeys.AccessPalette.Get() == 1;

    public static bool BigNumbers => StoreKeys.AccessBigNumbers.Get() == 1;

    /// <summary>No camera shake and no full-screen flashes.</summary>
    public static bool Calm => StoreKeys.AccessCalm.Get() == 1;

    /// <summary>How much larger the numbers on balls are drawn.</summary>
    public static float NumberScale => BigNumbers ? 1.35f : 1f;

    /// <summary>The picture of a plain ball of band <paramref name="band"/>: the game's own, or the band's pattern with the safe palette.</summary>
    public static string BandSprite(string ownSprite, int band) =>
        SafePalette ? Sprites.BallBands[Math.Clamp(band, 0, Sprites.BallBands.Length - 1)] : ownSprite;

    /// <summary>The colour of band <paramref name="band"/>: the game's own, or the safe palette's when that is on.</summary>
    public static Color BandColour(Color[] ownBands, int band) =>
        SafePalette ? SafeBands[Math.Clamp(band, 0, SafeBands.Length - 1)] : ownBands[band];
}

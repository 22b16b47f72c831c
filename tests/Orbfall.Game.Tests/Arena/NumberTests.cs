/*
 * Checks the short form of numbers and the font size chosen for a ball's hit points, both plain
 * functions that need no host.
 */
using Orbfall.Arena;

namespace Orbfall.Tests.Arena;

public sealed class NumberTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0K")]
    [InlineData(1234, "1.2K")]
    [InlineData(1999, "1.9K")]
    [InlineData(999_999, "999.9K")]
    [InlineData(1_000_000, "1.0M")]
    [InlineData(1_500_000, "1.5M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(int.MaxValue, "2147.4M")]
    [InlineData(-3, "-3")]
    [InlineData(int.MinValue, "-2147483648")]
    public void The_short_form_cuts_to_one_decimal_of_K_or_M(int value, string shown)
    {
        // Decimals are cut, not rounded: 1999 gives 1.9K. Values below 1000, negative ones
        // included, stay in plain digits.
        Assert.Equal(shown, Number.ConvertToK(value));
    }

    [Theory]
    [InlineData(9, 64, 52)]
    [InlineData(10, 54, 42)]
    [InlineData(99, 54, 42)]
    [InlineData(100, 44, 32)]
    [InlineData(999, 44, 32)]
    [InlineData(1000, 34, 22)]
    public void The_font_shrinks_with_the_value_and_with_a_face(int hp, int withoutFace, int withFace)
    {
        // Each further digit up to the fourth takes 10 off the size, and a face takes off another
        // 12: 100 gives 44, or 32 with a face.
        Assert.Equal(withoutFace, Number.FontSizeFor(hp, withFace: false));
        Assert.Equal(withFace, Number.FontSizeFor(hp, withFace: true));
    }
}

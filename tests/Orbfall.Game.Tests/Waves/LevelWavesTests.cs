/*
 * Checks the level rules as plain static calculations, without an arena or a driver: ball counts,
 * burst sizes, cannon strength, point limits and ball levels. The numbers are the same ones the
 * driver's tests see through a running game, so a changed rule should be updated in both places.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

public sealed class LevelWavesTests
{
    /// <summary>
    /// Without the new rule the count starts over every ten levels, from 13 at level 9 to 4 at
    /// level 10. The new rule does not drop back like that in these rows: it gives 18 at 140 and
    /// stays at 19 from 150 to 199.
    /// </summary>
    [Theory]
    [InlineData(1, false, 5)]
    [InlineData(9, false, 13)]
    [InlineData(10, false, 4)]
    [InlineData(19, false, 13)]
    [InlineData(20, false, 4)]
    [InlineData(37, true, 10)]
    [InlineData(140, true, 18)]
    [InlineData(150, true, 19)]
    [InlineData(199, true, 19)]
    [InlineData(1, true, 4)]
    public void A_level_holds_as_many_balls_as_its_number_says(int level, bool useNew, int expected)
    {
        Assert.Equal(expected, LevelWaves.BallCount(level, useNew));
    }

    [Fact]
    public void Sizes_alternate_small_and_big_and_sum_to_the_bursts_of_the_level()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        var seenSmall = new HashSet<int>();
        var seenBig = new HashSet<int>();
        // Sizes are drawn at random, so 50 rounds are played to let both values of each set turn
        // up, which the two counts at the end require.
        for (var round = 0; round < 50; round++)
        {
            var sizes = new int[13];
            var total = LevelWaves.FillSizes(sizes, [1, 3], [7, 15]);
            for (var i = 0; i < sizes.Length; i++)
            {
                // Even positions draw from the first set and odd ones from the second, so 13 balls
                // start and end with a small one.
                if (i % 2 == 0) Assert.Contains(sizes[i], (int[])[1, 3]);
                else Assert.Contains(sizes[i], (int[])[7, 15]);
                (i % 2 == 0 ? seenSmall : seenBig).Add(sizes[i]);
            }
            Assert.Equal(sizes.Sum(), total);
        }
        Assert.Equal(2, seenSmall.Count);
        Assert.Equal(2, seenBig.Count);
    }

    [Fact]
    public void Level_ten_with_damage_2_and_ten_bullets_a_second_matches_the_worked_example()
    {
        Assert.Equal(18, LevelWaves.StrengthRatio(2, 10, 10));
        Assert.Equal(71, LevelWaves.HighPoint(10, 2, 10, 1.3f));
        Assert.Equal(65, LevelWaves.HighPoint(10, 2, 10, 1.1f));
    }

    /// <summary>
    /// The factor falls in steps as the ratio grows and bottoms out at 0.8: 49 still gives 0.85,
    /// while 50 and 500 both give 0.8.
    /// </summary>
    [Theory]
    [InlineData(1, 1.55f)]
    [InlineData(2, 1.4f)]
    [InlineData(5, 1.3f)]
    [InlineData(7, 1.25f)]
    [InlineData(9, 1.2f)]
    [InlineData(14, 1.15f)]
    [InlineData(18, 1.1f)]
    [InlineData(20, 1.05f)]
    [InlineData(29, 1.0f)]
    [InlineData(39, 0.95f)]
    [InlineData(44, 0.9f)]
    [InlineData(49, 0.85f)]
    [InlineData(50, 0.8f)]
    [InlineData(500, 0.8f)]
    public void A_stronger_cannon_gets_a_lower_factor(int ratio, float factor)
    {
        Assert.Equal(factor, LevelWaves.StrongCannonFactor(ratio));
    }

    /// <summary>
    /// The known sizes are 2 to the power of the level, minus 1: level 3 gives 8 - 1 = 7. Any other
    /// size tested, including 0 and 8, falls back to level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 3)]
    [InlineData(15, 4)]
    [InlineData(2, 2)]
    [InlineData(0, 2)]
    [InlineData(8, 2)]
    public void A_size_gives_its_ball_level(int size, int level)
    {
        Assert.Equal(level, LevelWaves.BallLevelOfSize(size));
    }
}

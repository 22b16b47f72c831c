/*
 * Checks that Rng.Range can yield each whole number from its first bound up to, but not including,
 * its second, whichever is larger.
 */
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class RngTests
{
    [Theory]
    [InlineData(150, 350, 150, 349)]
    [InlineData(-150, -350, -349, -150)]
    [InlineData(3, -2, -1, 3)]
    [InlineData(7, 7, 7, 7)]
    [InlineData(0, 1, 0, 0)]
    public void A_whole_number_range_draws_from_its_first_bound_towards_its_second_in_either_order(int first, int second, int lowest, int highest)
    {
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { Seed = 5 });
        var seen = Enumerable.Range(0, 4000).Select(_ => Rng.Range(first, second)).ToHashSet();
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
        // At most 200 values are possible, so 4000 draws from a fixed seed leave no gap.
        Assert.Equal(highest - lowest + 1, seen.Count);
    }
}

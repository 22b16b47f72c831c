namespace Orbfall.Platform;

/// <summary>The world's random numbers (repeatable when the world has a seed).</summary>
public static class Rng
{
    static Random R => World.Require.Random;

    /// <summary>
    /// An integer from <paramref name="min"/> (included) towards <paramref name="max"/> (left out), in either
    /// order: (max, min] when the bounds are reversed; min when they are equal.
    /// </summary>
    public static int Range(int min, int max) => max < min ? min - R.Next(0, min - max) : max == min ? min : R.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)R.NextDouble();
}

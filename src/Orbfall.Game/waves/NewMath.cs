using Orbfall.Platform;

namespace Orbfall.Waves;

/// <summary>Small helpers of the strength formula: integer noise, a ranged random integer, linear interpolation.</summary>
public static class NewMath
{
    /// <summary>
    /// The absolute distance of 1 from a hash of <paramref name="x"/> scaled to [0, 2): a value in
    /// [0, 1] that jumps about from one integer to the next. 32-bit arithmetic, wrapping on overflow.
    /// </summary>
    public static float noiseAbs(int x)
    {
        unchecked
        {
            x = (x << 13) ^ x;
            var n = (x * (x * x * 15731 + 789221) + 1376312589) & 0x7fffffff;
            return MathF.Abs(1f - n * (1f / 1073741824f));
        }
    }

    /// <summary>An integer in [low, high − 1]: low plus a random non-negative integer modulo the width. Callers keep high above low.</summary>
    public static int Range(int low, int high) => low + World.Require.Random.Next() % (high - low);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A uniform value in [0, 1), from the world's generator, so a seeded run repeats.</summary>
    internal static float value01 => (float)World.Require.Random.NextDouble();
}

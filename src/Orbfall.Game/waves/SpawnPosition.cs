using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Waves;

/// <summary>Where a ball brought in from outside enters: above one side wall, moving towards the middle.</summary>
public static class SpawnPosition
{
    public const float SideX = 4.2f;
    public const float Height = 3.5f;

    /// <summary>Left or right with equal chance.</summary>
    public static Vector3 Draw() => new(Rng.Range(0, 2) == 0 ? -SideX : SideX, Height, 0f);

    /// <summary>−1 for a ball on the right, +1 on the left.</summary>
    public static int TowardsMiddle(Vector3 position) => position.X > 0f ? -1 : 1;
}

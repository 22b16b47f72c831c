using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>A numbered ball of the arena.</summary>
public class Ball : Behaviour
{
    /// <summary>Hit points per colour band; set by the cannon's fire rate.</summary>
    public static float totalHpred = 100f;
}

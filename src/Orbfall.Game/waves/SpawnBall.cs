using Orbfall.Platform;

namespace Orbfall.Waves;

/// <summary>The endless wave driver. Its waves come with the endless mode; the play display already resets its pressure.</summary>
public sealed class SpawnBall : Behaviour
{
    /// <summary>Pressure factor: 1.5 at the start of every game, raised every 10 seconds.</summary>
    public float Number = 1.5f;
}

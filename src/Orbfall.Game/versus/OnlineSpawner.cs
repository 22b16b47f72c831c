using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Versus;

/// <summary>
/// The versus wave driver. Its waves, the opponent's half and the pickups come with the versus mode;
/// until then no match runs, so nothing is ever placed.
/// </summary>
public sealed class OnlineSpawner : Behaviour
{
    /// <summary>Places one ball entering from the top: player 1 in the own arena, 2 in the opponent's half.</summary>
    public void SpawnFormSpawner(int number, int size, int player, int dir, bool isSpecial, bool isBoss)
    {
        // Later: the versus mode places the ball
    }

    /// <summary>A versus pickup at the position.</summary>
    public void SpawnPowerItem(Vector3 position)
    {
        // Later: the versus mode drops its pickup
    }
}

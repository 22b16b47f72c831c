using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>
/// The arena's contact layers and the pairs of them that meet: only pairs some component handles, so
/// the physics never tests bullet against bullet, ball against ball or ball against the floor. Anything
/// left on the default layer meets every layer. The sky meets nothing: only the beams' rays find it. The
/// opponent's half has its own balls and shots, which meet each other and nothing of the own arena.
/// </summary>
public static class ContactLayers
{
    public const int Default = 0, Bullet = 8, Ball = 9, Cannon = 10, Coin = 11, Ground = 12, Sky = 13, Pickup = 14, Magnet = 15,
        OpponentBall = 16, OpponentShot = 17;

    static readonly int[] Named = [Bullet, Ball, Cannon, Coin, Ground, Sky, Pickup, Magnet, OpponentBall, OpponentShot];

    static readonly (int, int)[] Meet =
    [
        (Bullet, Ball), // hits
        (Ball, Cannon), // the end of a game
        (Coin, Cannon), // pickups
        (Coin, Ground), // coins fall onto the floor and stay between the walls
        (Pickup, Cannon), // falling item pickups
        (Magnet, Coin), // the magnet item's field
        (OpponentShot, OpponentBall), // the imitated fire on the opponent's half
    ];

    /// <summary>Sets the running world's layer table.</summary>
    public static void Apply()
    {
        foreach (var a in Named)
            foreach (var b in Named)
                Physics2D.IgnoreLayerCollision(a, b);
        foreach (var (a, b) in Meet) Physics2D.IgnoreLayerCollision(a, b, ignore: false);
    }
}

using Orbfall.Platform;

namespace Orbfall.Versus;

/// <summary>The versus match: the values of the match that the arena reads.</summary>
public sealed class MultiplayerController : Behaviour
{
    public static MultiplayerController? instance;

    /// <summary>Damage of one bullet during a match: 1, then 2 in the last 40 seconds.</summary>
    public static float O_damage = 1f;

    /// <summary>1 while the player holds the power bonus: two extra slanted bullets per volley.</summary>
    public int myShootIndex;

    internal static void ResetClassState()
    {
        instance = null;
        O_damage = 1f;
    }

    protected internal override void Awake() => Singleton.Register(ref instance, this);
}

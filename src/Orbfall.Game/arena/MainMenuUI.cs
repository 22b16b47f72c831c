using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>The display shown while a game is played, and the referee of the arena.</summary>
public sealed class MainMenuUI : Behaviour
{
    public static MainMenuUI? instance;

    /// <summary>1 while hits, bursts, coins and pickups count.</summary>
    public int statePlay;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

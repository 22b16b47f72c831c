using Orbfall.Platform;

namespace Orbfall.Progression;

/// <summary>Lets the player use a cannon not owned for a counted number of games. The trials come with the cannon catalogue; the screens already call them where they belong.</summary>
public sealed class CanonTrialController : Behaviour
{
    public static CanonTrialController? instance;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A game starts: a trial cannon in use spends one of its trial uses.</summary>
    public void CheckTrial()
    {
        // Later: the cannon catalogue's trials
    }

    /// <summary>A trial cannon without uses left goes back to the player's own.</summary>
    public void SetToDefault()
    {
        // Later: the cannon catalogue's trials
    }

    internal static void ResetClassState() => instance = null;
}

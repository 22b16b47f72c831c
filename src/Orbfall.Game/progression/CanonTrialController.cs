using Orbfall.Platform;

namespace Orbfall.Progression;

/// <summary>Lets the player use a cannon not owned for a counted number of games, its trial uses.</summary>
public sealed class CanonTrialController : Behaviour
{
    public static CanonTrialController? instance;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The store key of cannon <paramref name="index"/>'s trial uses; the first cannon has none.</summary>
    public static IntKey? TrialKey(int index) => index switch
    {
        <= 0 => null,
        1 => StoreKeys.TrialLaser,
        2 => StoreKeys.TrialMissle,
        7 => StoreKeys.TrialFirework,
        8 => StoreKeys.TrialElectric,
        _ => StoreKeys.TrialCannon(index),
    };

    /// <summary>A game starts: a cannon in use that is not owned spends one of its trial uses.</summary>
    public void CheckTrial()
    {
        if (CanonSciptableObject.cannonForRun != null) return;
        var index = StoreKeys.CurrentCanonIndex.Get();
        if (TrialKey(index) is not { } key || CanonSciptableObject.getstatusBuyCn(index) != 0 || key.Get() <= 0) return;
        PlayerprefController.AddIntValue(key, -1);
    }

    /// <summary>A cannon in use that is not owned and has no trial uses left goes back to the first cannon.</summary>
    public void SetToDefault()
    {
        if (CanonSciptableObject.cannonForRun != null) return;
        var index = StoreKeys.CurrentCanonIndex.Get();
        if (TrialKey(index) is not { } key || CanonSciptableObject.getstatusBuyCn(index) != 0 || key.Get() > 0) return;
        CanonSciptableObject.instance?.SetCanonProfile(0);
        StoreKeys.CurrentCanonIndex.Set(0);
    }

    internal static void ResetClassState() => instance = null;
}

using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Remote configuration and analytics: the switches the rest of the game reads.</summary>
public sealed class FIRhelper : Behaviour
{
    public static FIRhelper? Instance { get; private set; }

    /// <summary>In-play items (and the slow motion that shows their buttons) are on when 1.</summary>
    public int isUseItemPlay { get; set; }

    /// <summary>1 when the start advert is switched on; the ad scheduler reads it when it starts.</summary>
    public int isShowStart { get; set; }

    /// <summary>
    /// Asks the Android side to show (1) or to stop waiting for (-1) the start advert; true when it is
    /// shown. The desktop has no Android side: the answer is false and start-up goes on.
    /// </summary>
    public bool showStartAds(int status) => false;

    /// <summary>Whether the Android side's start advert is on screen; never on the desktop.</summary>
    public bool isShowingStart() => false;

    protected internal override void Awake()
    {
        var self = Instance;
        if (Singleton.Register(ref self, this)) Instance = self;
    }

    internal static void ResetClassState() => Instance = null;
}

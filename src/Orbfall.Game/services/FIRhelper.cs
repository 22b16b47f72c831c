using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Remote configuration and analytics: the switches the rest of the game reads.</summary>
public sealed class FIRhelper : Behaviour
{
    public static FIRhelper? Instance { get; private set; }

    /// <summary>In-play items (and the slow motion that shows their buttons) are on when 1.</summary>
    public int isUseItemPlay { get; set; }

    protected internal override void Awake()
    {
        var self = Instance;
        if (Singleton.Register(ref self, this)) Instance = self;
    }

    internal static void ResetClassState() => Instance = null;
}

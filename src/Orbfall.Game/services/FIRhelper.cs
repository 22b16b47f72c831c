using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Remote configuration and analytics: the switches the rest of the game reads.</summary>
public sealed class FIRhelper : Behaviour
{
    public static FIRhelper? Instance { get; private set; }

    /// <summary>In-play items (and the slow motion that shows their buttons) are on when 1.</summary>
    public int isUseItemPlay { get; set; }

    /// <summary>Progress of the current level game in percent, for the play record.</summary>
    public int currProgressPlay;

    /// <summary>Gold earned in total, coins in play and rewards; never below 0.</summary>
    public int totalMoneyEarn { get; private set; }

    /// <summary>Adds gold earned to the total; the stored total and its analytics come with the remote configuration.</summary>
    public void addTotalMoneyEarn(int amount) => totalMoneyEarn = Math.Max(0, totalMoneyEarn + amount);

    /// <summary>Fills a cross-promotion button with another game; the list of other games comes with the remote configuration.</summary>
    public void showOtherGame(Image? button)
    {
    }

    protected internal override void Awake()
    {
        var self = Instance;
        if (Singleton.Register(ref self, this)) Instance = self;
    }

    internal static void ResetClassState() => Instance = null;
}

using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Services;

/// <summary>Remote configuration and analytics: the switches the rest of the game reads.</summary>
public sealed class FIRhelper : Behaviour
{
    public static FIRhelper? Instance { get; private set; }

    /// <summary>In-play items (and the slow motion that shows their buttons) are on when 1.</summary>
    public int isUseItemPlay { get; set; }

    /// <summary>Items may drop in play when 1.</summary>
    public int isDropItemPlay { get; set; }

    /// <summary>Progress of the current level game in percent, for the play record.</summary>
    public int currProgressPlay;

    /// <summary>Play record per level, the last level played last; the end screen adds to it when a level game is lost.</summary>
    public List<DataPlayModel> listDataPlay = new();

    /// <summary>Games lost in a row on levels 1 to 9 before a help item is offered.</summary>
    public byte[] arrMaxLose19 = [2, 2, 2, 4, 4, 5, 5, 6, 6];

    /// <summary>From level 10 on, losses before help are <see cref="k4maxlose2"/> + level / <see cref="k4maxlose1"/>.</summary>
    public int k4maxlose1 { get; set; } = 5;

    public int k4maxlose2 { get; set; } = 5;

    /// <summary>Gold earned in total, coins in play and rewards; never below 0.</summary>
    public int totalMoneyEarn { get; private set; }

    /// <summary>Adds gold earned to the total; the stored total and its analytics come with the remote configuration.</summary>
    public void addTotalMoneyEarn(int amount) => totalMoneyEarn = Math.Max(0, totalMoneyEarn + amount);

    /// <summary>Fills a cross-promotion button with another game; the list of other games comes with the remote configuration.</summary>
    public void showOtherGame(Image? button)
    {
    }

    /// <summary>
    /// The chance in percent of a help item in this game: −1 none in this game, 0 not yet (this game is
    /// behind the level's mean progress), else 101 on levels 1 and 2 (always) and 30 above. Help comes
    /// only on levels up to 10, after the level was lost often enough in a row.
    /// </summary>
    public int getPerDropItem()
    {
        var level = StoreKeys.CurrentLevel.Get();
        var maxLose = getMaxLose4Level(level);
        if (listDataPlay.Count == 0 || level > 10) return -1;
        var last = listDataPlay[^1];
        if (last.lv != level || last.num < maxLose) return -1;
        if (currProgressPlay < last.progress) return 0;
        Log.Info("mysdk: maxLose=" + maxLose + " progress=" + last.progress);
        var chance = level <= 2 ? 101 : 30;
        Log.Info("mysdk: per 4 lose=" + chance);
        return chance;
    }

    /// <summary>Games lost in a row on a level before help is offered.</summary>
    public int getMaxLose4Level(int level)
    {
        if (level <= 9) return arrMaxLose19[Math.Max(level - 1, 0)];
        return k4maxlose2 + level / k4maxlose1;
    }

    protected internal override void Awake()
    {
        var self = Instance;
        if (Singleton.Register(ref self, this)) Instance = self;
    }

    internal static void ResetClassState() => Instance = null;
}

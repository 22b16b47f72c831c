using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Progression;

/// <summary>
/// Holds the five cannon tables with their stored levels, its own gold and gem balances, and the
/// unlock, evolve and upgrade rules of the cannons.
/// A table that is missing or unreadable keeps its place in <see cref="listCannons"/> as null, so the
/// other cannons keep their numbers and store keys; every operation on it answers false or 0.
/// </summary>
public sealed class DataManager : Behaviour
{
    public const int CannonTableCount = 5;

    public static DataManager? Instance;

    public int currCanon;
    public int levelPlay;
    public int gold;
    public int gem;
    public List<CannonData?> listCannons = new();
    public List<LevelConfig> listConfigLevel = new();

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref Instance, this)) return;
        initData();
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static string CannonResourceName(int n) => "Cannons/Cannon" + n;

    public void initData()
    {
        currCanon = StoreKeys.CurrCannon.Get();
        levelPlay = StoreKeys.CurrLvPlay.Get();
        gold = StoreKeys.GoldPlayer.Get();
        gem = StoreKeys.GemPlayer.Get();

        listCannons = new List<CannonData?>();
        for (var n = 1; n <= CannonTableCount; n++)
        {
            var resource = CannonResourceName(n);
            var text = Ports.Resources.LoadText(resource);
            CannonData? cannon = null;
            if (text == null) Log.Error($"DataManager: cannon table \"{resource}\" is missing");
            else
            {
                cannon = parserCannon(text);
                if (cannon == null) Log.Error($"DataManager: cannon table \"{resource}\" is not a valid cannon table");
            }
            if (cannon != null)
            {
                cannon.level = StoreKeys.CannonTableLevel(n).Get();
                foreach (var lv in cannon.listLevel) lv.damage /= 10f;
            }
            listCannons.Add(cannon);
        }

        listConfigLevel = new List<LevelConfig>();
    }

    /// <summary>One cannon table from JSON text; null when the text is not one.</summary>
    public CannonData? parserCannon(string json)
    {
        var cannon = JsonRecords.FromJson<CannonData>(json);
        if (cannon == null) return null;
        // An explicit null list in the table reads as an empty one.
        cannon.name ??= "";
        cannon.priceUpgrade ??= new();
        cannon.listLevel ??= new();
        if (cannon.priceUpgrade.Contains(null!) || cannon.listLevel.Contains(null!)) return null;
        return cannon;
    }

    // ---- balances ----

    public int getGoldMem() => gold = StoreKeys.GoldPlayer.Get();

    public int getGemMem() => gem = StoreKeys.GemPlayer.Get();

    /// <summary>Adds to the stored gold; a deduction larger than the balance leaves 0.</summary>
    public void addGold(int value)
    {
        gold = Math.Max(0, StoreKeys.GoldPlayer.Get() + value);
        StoreKeys.GoldPlayer.Set(gold);
    }

    public void addGem(int value)
    {
        gem = Math.Max(0, StoreKeys.GemPlayer.Get() + value);
        StoreKeys.GemPlayer.Set(gem);
    }

    // ---- cannon levels ----

    CannonData? CannonAt(int idx) => idx >= 0 && idx < listCannons.Count ? listCannons[idx] : null;

    static CannonLevel? LevelOf(CannonData? cannon, int lv) =>
        cannon != null && lv >= 0 && lv < cannon.listLevel.Count ? cannon.listLevel[lv] : null;

    /// <summary>Fire speed of a level of a cannon; 0 for a cannon or level that does not exist.</summary>
    public int getCannonSpeed(int idx, int lv) => LevelOf(CannonAt(idx), lv)?.speed ?? 0;

    public float getCannonDamage(int idx, int lv) => LevelOf(CannonAt(idx), lv)?.damage ?? 0f;

    public int getCurrCannonSpeed() => getCannonSpeed(currCanon, getCurrCannonLevel());

    public float getCurrCannonDamage() => getCannonDamage(currCanon, getCurrCannonLevel());

    public int getCurrCannonLevel() => CannonAt(currCanon)?.level ?? 0;

    public void setCannonLevel(int idx, int lv)
    {
        var cannon = CannonAt(idx);
        if (cannon == null) return;
        cannon.level = lv;
        StoreKeys.CannonTableLevel(idx + 1).Set(lv);
    }

    public void setCurrCannonLevel(int lv) => setCannonLevel(currCanon, lv);

    // ---- purchases ----

    void MakeCurrent(int idx)
    {
        currCanon = idx;
        StoreKeys.CurrCannon.Set(idx);
    }

    public bool unLockCannonByGem(int idx)
    {
        var cannon = CannonAt(idx);
        if (cannon == null || levelPlay < cannon.requireLevel || getGemMem() < cannon.priceGem) return false;
        addGem(-cannon.priceGem);
        MakeCurrent(idx);
        return true;
    }

    public bool unLockCannonByGold(int idx)
    {
        var cannon = CannonAt(idx);
        if (cannon == null || levelPlay < cannon.requireLevel || getGoldMem() < cannon.priceGold) return false;
        addGold(-cannon.priceGold);
        MakeCurrent(idx);
        return true;
    }

    /// <summary>Jumps from the current cannon to a later one; the price grows with the cannons skipped.</summary>
    public bool evolveCannonByGem(int idxto)
    {
        var target = CannonAt(idxto);
        if (target == null || currCanon >= idxto || levelPlay < target.requireLevel) return false;
        var price = 0;
        if (target.priceUpgrade.Count > 0)
        {
            var entry = Math.Min(idxto - currCanon - 1, target.priceUpgrade.Count - 1);
            price = target.priceUpgrade[entry].gem;
        }
        if (getGemMem() < price) return false;
        MakeCurrent(idxto);
        addGem(-price);
        return true;
    }

    public bool upgradeCannonLevelByGold() => UpgradeCurrentCannon(byGem: false);

    public bool upgradeCannonLevelByGem() => UpgradeCurrentCannon(byGem: true);

    bool UpgradeCurrentCannon(bool byGem)
    {
        var cannon = CannonAt(currCanon);
        var entry = LevelOf(cannon, cannon?.level ?? -1);
        if (cannon == null || entry == null || cannon.level >= cannon.listLevel.Count - 1 || levelPlay < entry.requireLevel) return false;
        var price = byGem ? entry.gem : entry.gold;
        if ((byGem ? getGemMem() : getGoldMem()) < price) return false;
        setCannonLevel(currCanon, cannon.level + 1);
        if (byGem) addGem(-price);
        else addGold(-price);
        return true;
    }
}

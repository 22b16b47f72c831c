using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Progression;

/// <summary>One thing a calendar day pays: gold, gems, trial uses of a special cannon, or a cannon.</summary>
public readonly record struct GiftReward(string name, int amount);

/// <summary>
/// The fourteen-day gift calendar of the title screen. Each new local date the next day's gift waits
/// to be collected once; an uncollected gift keeps its day, and after the fourteenth day the calendar
/// starts again. The panel opens by itself from the third title-screen start on, while a gift waits.
/// </summary>
public sealed class DailyGiftUI : Behaviour
{
    public const int Days = 14;
    public const string Coin = "coin";
    public const string Gear = "gear";
    public const string AutoMissle = "auto missle";
    public const string LaserCutter = "laser cutter";
    public const string FireworkRocket = "firework rocket";
    public const string ElectricShock = "electric shock";

    /// <summary>The cannon that the thirteenth day gives.</summary>
    public const string CannonReward = "cannon";
    public const int RewardCannonIndex = 7;

    /// <summary>Title-screen starts that pass before the panel may open by itself.</summary>
    const int QuietStarts = 2;

    /// <summary>The parent of one tile per day, in day order.</summary>
    public Transform? content;

    public List<GameObject> days = new();
    public Button? collectButton;
    public List<Text> coinText = new();
    public List<Text> gearText = new();
    public DateTime currentTime;

    /// <summary>Day of the month of <see cref="currentTime"/>.</summary>
    public int today;

    public int dayIndex = -1;
    public bool canCollect;
    public int s_coin, s_gear;

    /// <summary>What day <paramref name="day"/> (0 to 13) pays, with the day's gold and gem amounts.</summary>
    public static GiftReward[] RewardsOf(int day, int coin, int gear) => day switch
    {
        0 => [new(Coin, coin)],
        1 => [new(Gear, gear)],
        2 => [new(Coin, coin), new(Gear, gear)],
        3 => [new(AutoMissle, 2)],
        4 => [new(Coin, coin), new(Gear, gear), new(AutoMissle, 2)],
        5 => [new(LaserCutter, 2)],
        6 => [new(FireworkRocket, 2)],
        7 => [new(FireworkRocket, 2)],
        8 => [new(Gear, 5)],
        9 => [new(ElectricShock, 2)],
        10 => [new(ElectricShock, 2), new(FireworkRocket, 2)],
        11 => [new(LaserCutter, 3), new(AutoMissle, 3)],
        12 => [new(CannonReward, RewardCannonIndex)],
        13 => [new(LaserCutter, 10)],
        _ => [],
    };

    /// <summary>Sets the calendar up for today and decides whether the panel shows; the title screen calls it before its first frame.</summary>
    public void checkDailygift()
    {
        days.Clear();
        if (content != null)
            for (var i = 0; i < content.childCount; i++) days.Add(content.GetChild(i).gameObject);
        currentTime = Clock.LocalNow;
        today = currentTime.Day;
        if (!StoreKeys.DayIndex.exists) StoreKeys.DayIndex.Set(-1);

        s_coin = Math.Max(100, Math.Max(StoreKeys.BpsMoney.Get(), StoreKeys.DamageMoney.Get()));
        s_gear = Math.Max(StoreKeys.BpsGear.Get(), StoreKeys.DamageGear.Get());
        if (s_gear < 3) s_gear = 2;
        foreach (var text in coinText) text.text = s_coin.ToString();
        foreach (var text in gearText) text.text = s_gear.ToString();

        if (IsLaterDate(currentTime))
        {
            StoreKeys.LastDay.Set(today);
            StoreKeys.LastMonth.Set(currentTime.Month);
            StoreKeys.LastYear.Set(currentTime.Year);
            // Before the first gift the index is -1, and the first day opens whatever "can collect" says.
            var index = StoreKeys.DayIndex.Get();
            if (StoreKeys.CanCollect.Get() == 0 || index < 0) StoreKeys.DayIndex.Set(index >= Days - 1 ? 0 : index + 1);
            dayIndex = StoreKeys.DayIndex.Get();
            StoreKeys.CanCollect.Set(1);
            Log.Info("new day");
        }
        else
        {
            dayIndex = StoreKeys.DayIndex.Get();
            Log.Info("old day");
        }

        SetUISprite();
        canCollect = StoreKeys.CanCollect.Get() == 1;
        if (collectButton != null) collectButton.interactable = canCollect;
        if (!canCollect)
            for (var i = 0; i <= dayIndex && i < days.Count; i++) Tile(i)?.Received(1);

        var opens = StoreKeys.CountOpen.Get();
        if (opens < QuietStarts || !canCollect)
        {
            gameObject.SetActive(false);
            StoreKeys.CountOpen.Set(opens + 1);
        }
        else gameObject.SetActive(true);
    }

    /// <summary>
    /// Only a later local date than the one stored moves the calendar on: a clock set back, or a
    /// return on the same day number of a later month, never pays twice. An old store that kept the
    /// day alone counts as earlier than any date.
    /// </summary>
    static bool IsLaterDate(DateTime now)
    {
        var stored = (StoreKeys.LastYear.Get(), StoreKeys.LastMonth.Get(), StoreKeys.LastDay.Get());
        return (now.Year, now.Month, now.Day).CompareTo(stored) > 0;
    }

    ChangeSpriteUI? Tile(int day) => day >= 0 && day < days.Count ? days[day].GetComponent<ChangeSpriteUI>() : null;

    /// <summary>Today's tile takes the second look, later days the first; earlier days show their received mark.</summary>
    public void SetUISprite()
    {
        if (dayIndex < 0 || dayIndex >= days.Count) return;
        for (var i = 0; i < days.Count; i++)
        {
            var tile = Tile(i);
            if (tile == null) continue;
            if (i == dayIndex) tile.ChangeSprite(2);
            else if (i > dayIndex) tile.ChangeSprite(1);
            else tile.Received(1);
        }
    }

    /// <summary>Pays today's gift once; the panel closes.</summary>
    public void CollectButton()
    {
        if (StoreKeys.CanCollect.Get() != 1 || dayIndex < 0 || dayIndex >= Days) return;
        foreach (var reward in RewardsOf(dayIndex, s_coin, s_gear))
        {
            if (reward.name == CannonReward) CanonSciptableObject.instance?.buySucCannon(reward.amount);
            else AddReward(reward.name, reward.amount);
        }
        EffectSound.instance?.PlayEffect(Sounds.OfflineCoin);
        CoinUI.instance?.SetCoinText();
        CoinUI.instance?.SetGearText();
        var tile = Tile(dayIndex);
        tile?.ChangeSprite(1);
        tile?.Received(1);
        if (collectButton != null) collectButton.interactable = false;
        canCollect = false;
        StoreKeys.CanCollect.Set(0);
        gameObject.SetActive(false);
    }

    /// <summary>Pays one reward by name; a name the calendar does not know pays nothing.</summary>
    public void AddReward(string name, int amount)
    {
        switch (name)
        {
            case Coin:
                PlayerprefController.AddIntValue(StoreKeys.Coin, amount);
                FIRhelper.Instance?.addTotalMoneyEarn(amount);
                CoinUI.instance?.SetCoinText();
                break;
            case Gear:
                PlayerprefController.AddIntValue(StoreKeys.Gear, amount);
                CoinUI.instance?.SetGearText();
                break;
            case AutoMissle:
                PlayerprefController.AddIntValue(StoreKeys.TrialMissle, amount);
                break;
            case LaserCutter:
                PlayerprefController.AddIntValue(StoreKeys.TrialLaser, amount);
                break;
            case FireworkRocket:
                PlayerprefController.AddIntValue(StoreKeys.TrialFirework, amount);
                break;
            case ElectricShock:
                PlayerprefController.AddIntValue(StoreKeys.TrialElectric, amount);
                break;
        }
    }
}

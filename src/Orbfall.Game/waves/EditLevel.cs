using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Waves;

/// <summary>
/// The level editor: one hand-made level and one of its balls at a time in input fields, stepping
/// through levels and balls, adding levels, adding, inserting and removing balls, and ticking a
/// ball's item and mission type. The level shown is stored after every change of its structure, of
/// its ticks and at the end of every edit, so nothing typed is lost. A level can be played at once.
/// </summary>
public sealed class EditLevel : Behaviour
{
    public const float LevelFieldSeconds = 0.8f;
    public const int DefaultBallTime = 30;

    /// <summary>The game opens on the editor instead of the title screen.</summary>
    public static bool showAtStart;

    internal static void ResetClassState() => showAtStart = false;

    static readonly WaitForSeconds LevelFieldWait = new(LevelFieldSeconds);

    /// <summary>The levels: the same list as the data manager's.</summary>
    public List<LevelConfig> listLevel = new();

    /// <summary>Index of the level shown (its number − 1) and of its ball shown.</summary>
    public int levelCurr, idxNumCurr;

    public InputField? Elevel, EtimeLevel, EMSMonster, EMSItems, EMSAngels;
    public Text? totalLv, totalNum;
    public InputField? EListIdx, EListNumber, EListTime;

    /// <summary>Shown when the ball carries an item.</summary>
    public GameObject? TickHas;

    /// <summary>Shown for mission type 1 (monster), 2 (item), 3 (angel).</summary>
    public GameObject?[] TickItem = new GameObject?[3];

    public InputField? ENewIdx, ENewNumber, ENewTime;

    /// <summary>Says in one line what the last action did or why it did nothing.</summary>
    public Text? status;

    Routine _levelCheck;
    bool _loaded;

    protected internal override void Start() => Load();

    /// <summary>Takes the data manager's list, loads the stored levels into it and shows the first.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        listLevel = DataManager.Instance?.listConfigLevel ?? listLevel;
        readDataOffline();
        initLevel(0);
    }

    LevelConfig Shown => listLevel[levelCurr];

    List<NumConfig> Balls => Shown.listNum;

    bool HasBall => idxNumCurr >= 0 && idxNumCurr < Balls.Count;

    // ---- showing ----

    public void initLevel(int level)
    {
        if (listLevel.Count == 0)
        {
            listLevel.Add(new LevelConfig { level = 1 });
            level = 0;
        }
        levelCurr = Math.Clamp(level, 0, listLevel.Count - 1);
        Log.Info("-----------------------------------=" + levelCurr);
        if (totalLv != null) totalLv.text = OfCount(listLevel.Count);
        Set(Elevel, levelCurr + 1);
        Set(EtimeLevel, Shown.time);
        Set(EMSItems, Shown.missionItems);
        Set(EMSAngels, Shown.missionAngels);
        Set(EMSMonster, Shown.missionMonster);
        initNumber(Math.Max(0, Balls.Count - 1));
    }

    static string OfCount(int count) => MutilLanguage.Instance.getStringWithKey("of_count", "of {0}", count);

    public void initNumber(int idxnumber)
    {
        idxNumCurr = idxnumber;
        if (totalNum != null) totalNum.text = OfCount(Balls.Count);
        if (!HasBall)
        {
            TickHas?.SetActive(false);
            foreach (var tick in TickItem) tick?.SetActive(false);
            Clear(EListIdx);
            Clear(EListNumber);
            Clear(EListTime);
            return;
        }
        var ball = Balls[idxNumCurr];
        ShowTicks(ball);
        Set(EListIdx, idxNumCurr);
        Set(EListNumber, ball.num);
        Set(EListTime, ball.time);
    }

    void ShowTicks(NumConfig ball)
    {
        TickHas?.SetActive(ball.hasItem == 1);
        for (var k = 0; k < TickItem.Length; k++) TickItem[k]?.SetActive(ball.typeMission == k + 1);
    }

    // ---- choosing a level ----

    /// <summary>The level field is read a moment after the last key, so a number of several digits can be typed.</summary>
    public void onLevelChanged(string _)
    {
        StopCoroutine(_levelCheck);
        _levelCheck = StartCoroutine(ReadLevelField());
    }

    IEnumerator ReadLevelField()
    {
        yield return LevelFieldWait;
        if (Elevel == null) yield break;
        var shown = levelCurr + 1;
        if (Number(Elevel) is { } n && n >= 1 && n <= listLevel.Count)
        {
            if (n != shown) Choose(n - 1);
        }
        else if (Elevel.text != shown.ToString()) Set(Elevel, shown);
    }

    public void onPreLv()
    {
        if (levelCurr > 0) Choose(levelCurr - 1);
    }

    public void onNextLv()
    {
        if (levelCurr < listLevel.Count - 1) Choose(levelCurr + 1);
    }

    /// <summary>The level shown is stored before another is shown.</summary>
    void Choose(int level)
    {
        saveData();
        initLevel(level);
    }

    public void onclickAddLv()
    {
        if (listLevel.Count >= LevelDefinitions.MostLevels)
        {
            Say($"No more than {LevelDefinitions.MostLevels} levels");
            return;
        }
        saveData();
        listLevel.Add(new LevelConfig { level = listLevel.Count + 1 });
        initLevel(listLevel.Count - 1);
        saveData();
        Say("Level " + listLevel.Count + " added");
    }

    // ---- editing the level ----

    public void onLvtimeChange(string text) => SetIfNumber(text, v => Shown.time = v);

    public void onLvMonterChange(string text) => SetIfNumber(text, v => Shown.missionMonster = v);

    public void onLvItemChange(string text) => SetIfNumber(text, v => Shown.missionItems = v);

    public void onLvAngelsChange(string text) => SetIfNumber(text, v => Shown.missionAngels = v);

    // ---- choosing and editing a ball ----

    public void onIdxListChanged(string text)
    {
        if (Number(text) is { } i && i >= 0 && i <= Balls.Count)
        {
            if (i != idxNumCurr) initNumber(i);
        }
        else if (Balls.Count == 0) Clear(EListIdx);
        else Set(EListIdx, idxNumCurr);
    }

    public void onclickPreNum()
    {
        if (Balls.Count > 0) initNumber(Math.Clamp(idxNumCurr - 1, 0, Balls.Count - 1));
    }

    public void onclickNextNum()
    {
        if (Balls.Count > 0) initNumber(Math.Clamp(idxNumCurr + 1, 0, Balls.Count - 1));
    }

    public void onListNumChange(string text)
    {
        if (HasBall) SetIfNumber(text, v => Balls[idxNumCurr].num = v);
    }

    public void onListTimeChange(string text)
    {
        if (HasBall) SetIfNumber(text, v => Balls[idxNumCurr].time = v);
    }

    public void onclicktickHas()
    {
        if (!HasBall) return;
        var ball = Balls[idxNumCurr];
        ball.hasItem = 1 - ball.hasItem;
        ShowTicks(ball);
        saveData();
    }

    public void onclickTickMonster() => TickMission(1);

    public void onclickTickItem() => TickMission(2);

    public void onclickTickAngels() => TickMission(3);

    void TickMission(int type)
    {
        if (!HasBall) return;
        var ball = Balls[idxNumCurr];
        ball.typeMission = ball.typeMission == type ? 0 : type;
        ShowTicks(ball);
        saveData();
    }

    // ---- adding, inserting and removing balls ----

    public void onclickAddNum()
    {
        if (Number(ENewNumber) is not { } num)
        {
            Say("Type the new ball's number first");
            return;
        }
        if (!RoomForBall()) return;
        Balls.Add(new NumConfig { num = num, time = NewTime() });
        AfterNewBall(Balls.Count - 1);
    }

    public void onclickInsertNum()
    {
        if (Balls.Count == 0)
        {
            onclickAddNum();
            return;
        }
        if (Number(ENewIdx) is not { } idx || Number(ENewNumber) is not { } num)
        {
            Say("Type the new ball's index and number first");
            return;
        }
        if (idx < 0)
        {
            Say("An index is 0 or more");
            return;
        }
        if (!RoomForBall()) return;
        idx = Math.Min(idx, Balls.Count);
        Balls.Insert(idx, new NumConfig { num = num, time = NewTime() });
        AfterNewBall(idx);
    }

    public void onclickRemoveNum()
    {
        if (!HasBall) return;
        var idx = idxNumCurr;
        Balls.RemoveAt(idx);
        if (Balls.Count > 0 && idx < Balls.Count) initNumber(idx);
        else initNumber(Balls.Count > 0 ? idx - 1 : 0);
        saveData();
        Say("Ball " + idx + " removed");
    }

    bool RoomForBall()
    {
        if (Balls.Count < LevelConfig.MostBalls) return true;
        Say($"No more than {LevelConfig.MostBalls} balls in a level");
        return false;
    }

    int NewTime() => Number(ENewTime) is { } t && t > 0 ? t : DefaultBallTime;

    void AfterNewBall(int idx)
    {
        initNumber(idx);
        saveData();
        Clear(ENewIdx);
        Clear(ENewNumber);
        Clear(ENewTime);
        Say("Ball " + idx + " added");
    }

    // ---- storing ----

    /// <summary>Takes the fields that hold numbers into the level shown and its ball, and stores the level.</summary>
    public void saveData()
    {
        if (listLevel.Count == 0) return;
        var level = Shown;
        if (Number(EtimeLevel) is { } time) level.time = time;
        if (Number(EMSMonster) is { } monster) level.missionMonster = monster;
        if (Number(EMSItems) is { } items) level.missionItems = items;
        if (Number(EMSAngels) is { } angels) level.missionAngels = angels;
        if (HasBall)
        {
            if (Number(EListNumber) is { } num) Balls[idxNumCurr].num = num;
            if (Number(EListTime) is { } t) Balls[idxNumCurr].time = t;
        }
        FIRhelper.Instance?.postLevelConfig(level);
        savedataoffline(level);
    }

    /// <summary>The end of an edit: the level is stored and the field shows the number it holds as it reads.</summary>
    public void EndEdit(InputField field)
    {
        saveData();
        if (Number(field) is { } v) Set(field, v);
    }

    public void savedataoffline(LevelConfig datalv) => LevelDefinitions.Save(datalv);

    public void readDataOffline() => LevelDefinitions.Load(listLevel);

    // ---- leaving ----

    /// <summary>Stores the level shown and starts a level game that plays it.</summary>
    public void PlayShownLevel()
    {
        saveData();
        if (Balls.Count == 0)
        {
            Say("Add a ball before playing the level");
            return;
        }
        var level = Shown;
        StoreKeys.CurrentLevel.Set(level.level);
        if (Spawner.instance?.levelSpawner?.GetComponent<LevelSpawnBall>() is { } driver) driver.handMade = level;
        gameObject.SetActive(false);
        MainUI.instance?.aTapToPlayButton(Game_Controller.ModeLevel);
    }

    /// <summary>Stores the level shown and closes the editor over the title screen.</summary>
    public void Close()
    {
        saveData();
        gameObject.SetActive(false);
    }

    // ---- fields ----

    static int? Number(InputField? field) => field == null ? null : Number(field.text);

    static int? Number(string text) => DecimalText.TryRead(text, out var v) ? v : null;

    static void SetIfNumber(string text, Action<int> set)
    {
        if (Number(text) is { } v) set(v);
    }

    static void Set(InputField? field, int value) => field?.SetTextWithoutNotify(value.ToString());

    static void Clear(InputField? field) => field?.SetTextWithoutNotify("");

    void Say(string line)
    {
        if (status != null) status.text = line;
        Log.Info("editor: " + line);
    }
}

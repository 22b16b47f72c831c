using System.Collections;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Versus;

/// <summary>
/// The ranking panel of the title screen: a scrolling list of places with a tab per board (level,
/// score, trophies) and a switch between the world's leaderboard and this device's records. The
/// player's own row is highlighted at its place; without a connection the panel says so and shows the
/// device's records. The world's trophies are ranked with the wins over bots, or without them at a switch.
/// </summary>
public sealed class RankingPanel : Behaviour
{
    public int numberOfList = 30;

    /// <summary>The own row's colour; the others keep the template's.</summary>
    public Color orange = Color.FromHex(0xFF9F1C);

    /// <summary>The row template; its copies go under <see cref="content"/>.</summary>
    public GameObject? otherPanelPrefab;

    /// <summary>The list's parent; it is sized to the rows shown, which stand one <see cref="rowHeight"/> apart from its top.</summary>
    public Transform? content;

    public float rowHeight = 90f;

    /// <summary>The mark between rows whose places do not follow on.</summary>
    public GameObject? gapMark;

    /// <summary>The notice shown while the world's leaderboard cannot be reached.</summary>
    public GameObject? offlinePane;

    /// <summary>The line that says what is loading, or what failed.</summary>
    public Text? statusText;

    /// <summary>The player's place, counted up to as it arrives.</summary>
    public NewRankEffect? rankEffect;

    public Button? levelTab, scoreTab, trophyTab, localTab, worldTab, botWinsTab;
    public string selectedSprite = "", unselectedSprite = "";

    public LEADER_BOARD_TYPE board = LEADER_BOARD_TYPE.TYPE_LB_LEVEL;
    public bool world = true;

    /// <summary>Whether the world's trophy ranking counts the wins over bots (the start: every win paid counts).</summary>
    public bool withBotWins = true;

    readonly List<ListRank> _rows = new();
    int _request;

    protected internal override void OnEnable() => StartCoroutine(UpdateList());

    /// <summary>Opens the panel on the world's leaderboard.</summary>
    public void ShowWorld()
    {
        world = true;
        if (gameObject.activeSelf) Refresh();
        else gameObject.SetActive(true);
    }

    public IEnumerator UpdateList()
    {
        MakeRows();
        Refresh();
        yield break;
    }

    public void LevelClick() => SelectBoard(LEADER_BOARD_TYPE.TYPE_LB_LEVEL);

    public void BurstleScoreClick() => SelectBoard(LEADER_BOARD_TYPE.TYPE_LB_ENDLESS);

    public void TrophyClick() => SelectBoard(LEADER_BOARD_TYPE.TYPE_LB_PVP);

    public void LocalClick() => SelectSource(false);

    public void WorldClick() => SelectSource(true);

    public void BotWinsClick()
    {
        withBotWins = !withBotWins;
        Refresh();
    }

    void SelectBoard(LEADER_BOARD_TYPE type)
    {
        board = type;
        Refresh();
    }

    void SelectSource(bool worldSource)
    {
        world = worldSource;
        Refresh();
    }

    /// <summary>The rows are made once and filled again at each showing.</summary>
    void MakeRows()
    {
        if (content == null || otherPanelPrefab == null) return;
        while (_rows.Count < numberOfList)
        {
            var row = GameObject.Instantiate(otherPanelPrefab, content);
            row.name = "row" + _rows.Count;
            row.SetActive(true);
            _rows.Add(row.GetComponent<ListRank>()!);
        }
    }

    /// <summary>Shows the chosen board; an answer to an earlier choice that arrives late is dropped.</summary>
    public void Refresh()
    {
        var request = ++_request;
        MarkTabs();
        offlinePane?.SetActive(false);
        if (!world)
        {
            Show(LocalRows(), "");
            return;
        }
        Show([], Texts.getStringWithKey("ranking_loading", "Loading the world ranking..."));
        var social = SocialHelper.Instance;
        if (social == null)
        {
            Offline();
            return;
        }
        var id = board == LEADER_BOARD_TYPE.TYPE_LB_PVP && !withBotWins ? social.pvpWithoutBotsBoardId : social.LeaderboardId(board);
        var boards = Ports.Leaderboards;
        social.SignIn(ok =>
        {
            if (request != _request) return;
            if (!ok)
            {
                Offline();
                return;
            }
            // The rows below the own place fill the list when that place lies beyond it.
            var below = numberOfList - RankingRows.OwnRowIndex(numberOfList) - 1;
            boards.LoadTop(id, numberOfList, top =>
                boards.LoadAroundPlayer(id, below, around =>
                {
                    if (request != _request) return;
                    if (top == null || around == null)
                    {
                        Offline();
                        return;
                    }
                    var me = boards.PlayerId;
                    ShowWorld(top, around.FirstOrDefault(r => r.PlayerId == me), around);
                }));
        });
    }

    void ShowWorld(IReadOnlyList<LeaderboardRow> top, LeaderboardRow? own, IReadOnlyList<LeaderboardRow> around)
    {
        Show(RankingRows.World(top, own, around, SocialHelper.PlayerName, numberOfList), "");
        if (own == null) return;
        var before = SocialHelper.Instance?.rankingData?.currentPlayerRanking ?? 0;
        if (SocialHelper.Instance?.rankingData is { } data) data.currentPlayerRanking = own.Rank;
        rankEffect?.PlayTextEffect(before > 0 && before != own.Rank ? before : own.Rank + 300, own.Rank);
    }

    void Offline()
    {
        offlinePane?.SetActive(true);
        Show(LocalRows(), "");
    }

    List<RankingRow> LocalRows()
    {
        if (board == LEADER_BOARD_TYPE.TYPE_LB_PVP)
            return [new RankingRow(1, SocialHelper.PlayerName, StoreKeys.Trophy.Get(), true)];
        var records = SocialHelper.Instance?.rankingData?._dataLevel.listLevel ?? [];
        var byLevel = board == LEADER_BOARD_TYPE.TYPE_LB_LEVEL;
        if (records.Count > 0) return RankingRows.Local(records, byLevel, numberOfList);
        // Games played before the device kept records still count: the best so far stands alone.
        var best = byLevel ? SocialHelper.LevelsCleared : StoreKeys.HighScore.Get();
        return best > 0 ? [new RankingRow(1, SocialHelper.PlayerName, best, true)] : [];
    }

    static Screens.MutilLanguage Texts => Screens.MutilLanguage.Instance;

    void Show(List<RankingRow> rows, string status)
    {
        if (statusText != null)
        {
            var empty = rows.Count == 0 && status.Length == 0 ? Texts.getStringWithKey("ranking_empty", "No games yet: play one!") : status;
            statusText.text = empty;
            statusText.gameObject.SetActive(empty.Length > 0);
        }
        var ownIndex = rows.FindIndex(r => r.own);
        rankEffect?.ShowPlace(ownIndex < 0 ? 0 : rows[ownIndex].place);
        var shown = Math.Min(rows.Count, _rows.Count);
        var top = 0f;
        var ownCentre = -1f;
        gapMark?.SetActive(false);
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            row.gameObject.SetActive(i < shown);
            if (i >= shown) continue;
            var r = rows[i];
            // Places that do not follow on (the best rows, then the player's own far below) stand apart, a mark between them.
            if (i > 0 && rows[i - 1].place > 0 && r.place > rows[i - 1].place + 1 && gapMark != null)
            {
                gapMark.SetActive(true);
                if (gapMark.GetComponent<RectTransform>() is { } mark) mark.anchoredPosition = new System.Numerics.Vector2(0f, -(top + GapHeight / 2f));
                top += GapHeight;
            }
            if (row.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new System.Numerics.Vector2(0f, -(top + rowHeight / 2f));
            if (i == ownIndex) ownCentre = top + rowHeight / 2f;
            top += rowHeight;
            row.UpdateText(r.place, r.name, r.score);
            row.SetOwn(r.own, orange);
        }
        if (content?.gameObject.GetComponent<RectTransform>() is { } list) ScrollToOwn(list, top, ownCentre);
    }

    float GapHeight => rowHeight / 2f;

    /// <summary>Sizes the list to its rows and scrolls so the own row stands in the middle of the view, as near as the list allows.</summary>
    static void ScrollToOwn(RectTransform list, float height, float ownCentre)
    {
        list.sizeDelta = new System.Numerics.Vector2(list.sizeDelta.X, height);
        var view = list.transform.parent?.gameObject.GetComponent<RectTransform>()?.sizeDelta.Y ?? height;
        var offset = ownCentre < 0f ? 0f : ownCentre - view / 2f;
        list.anchoredPosition = new System.Numerics.Vector2(list.anchoredPosition.X, Math.Clamp(offset, 0f, Math.Max(height - view, 0f)));
    }

    void MarkTabs()
    {
        Mark(levelTab, board == LEADER_BOARD_TYPE.TYPE_LB_LEVEL);
        Mark(scoreTab, board == LEADER_BOARD_TYPE.TYPE_LB_ENDLESS);
        Mark(trophyTab, board == LEADER_BOARD_TYPE.TYPE_LB_PVP);
        Mark(localTab, !world);
        Mark(worldTab, world);
        if (botWinsTab == null) return;
        botWinsTab.gameObject.SetActive(world && board == LEADER_BOARD_TYPE.TYPE_LB_PVP);
        if (botWinsTab.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label)
            label.text = Texts.getStringWithKey(withBotWins ? "ranking_with_bots" : "ranking_without_bots", withBotWins ? "WITH BOTS" : "NO BOTS");
    }

    void Mark(Button? tab, bool selected)
    {
        if (tab?.GetComponent<Image>() is { } image) image.sprite = selected ? selectedSprite : unselectedSprite;
    }
}

/// <summary>One ranking row: the place, the name and the score, on a background that marks the player's own.</summary>
public sealed class ListRank : Behaviour
{
    public Text? sttText, nameText, scoreText;
    public Image? background;
    public Color otherColor = Color.white;

    public bool isOwn { get; private set; }

    /// <summary>A place of 0 is a player not yet on the board.</summary>
    public void UpdateText(int stt, string name, long score)
    {
        if (sttText != null) sttText.text = stt > 0 ? stt.ToString() : "-";
        if (nameText != null) nameText.text = name;
        if (scoreText != null) scoreText.text = score.ToString();
    }

    public void SetOwn(bool own, Color ownColor)
    {
        isOwn = own;
        if (background != null) background.color = own ? ownColor : otherColor;
    }
}

/// <summary>A rank counter: the number runs from one place to another over 2.8 seconds.</summary>
public sealed class NewRankEffect : Behaviour
{
    public const float Seconds = 2.8f;

    public int pos = 500;
    public int startPos = 500;
    public int endPos = 200;
    public Text? test;

    float _t = 1f;

    public void PlayTextEffect() => PlayTextEffect(startPos, endPos);

    /// <summary>Shows a place at once, or "-" for none (0).</summary>
    public void ShowPlace(int place)
    {
        _t = 1f;
        pos = place;
        if (test != null) test.text = place > 0 ? place.ToString() : "-";
    }

    public void PlayTextEffect(int from, int to)
    {
        startPos = from;
        endPos = to;
        _t = 0f;
        Show(from);
    }

    protected internal override void Update()
    {
        if (_t >= 1f) return;
        _t = Math.Min(1f, _t + Time.deltaTime / Seconds);
        Show((int)(startPos + (endPos - startPos) * _t));
    }

    void Show(int value)
    {
        pos = value;
        test?.SetNumber(value);
    }
}

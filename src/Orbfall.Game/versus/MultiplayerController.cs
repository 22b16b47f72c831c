using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;
using Orbfall.Waves;

namespace Orbfall.Versus;

/// <summary>Match state of the versus mode.</summary>
public enum GAMESTATE
{
    NOPLAY = 0,
    CREATE_ROOM = 1,
    PLAYING = 2,
    WAIT_FOR_END = 3,
    ENDGAME = 4,
}

/// <summary>
/// The one-against-one mode: sign-in, a quick-match room of two, the entry price, the match clock,
/// the watch on the connection, the result, the payout and what the two players choose afterwards.
/// Each device plays its own arena and decides its own result; the messages only mirror the players.
/// </summary>
public sealed class MultiplayerController : Behaviour, IRealTimeMultiplayerListener
{
    /// <summary>One player's record, as the room and the messages fill it.</summary>
    public sealed class PlayerInfo
    {
        public string name = "Tamarak";
        public string id = "";
        public int trophy;
        public int canonIndex;
        public int avatarIndex;

        /// <summary>The own match clock has run out.</summary>
        public bool timeOut;

        /// <summary>End-panel status: 0 undecided or cancelled, 1 wants to continue, 2 gone.</summary>
        public int status;

        public void resetPlayer(int a)
        {
            id = name = "";
            trophy = canonIndex = avatarIndex = 0;
            timeOut = false;
            status = a;
        }
    }

    public const int EntryPrice = 10;
    public const float MatchSeconds = 151f;
    public const int DoubleDamageFrom = 40, CountdownFrom = 10;
    public const int StatusUndecided = 0, StatusContinue = 1, StatusGone = 2;

    /// <summary>Silence after which the connection is probed.</summary>
    public const long SilenceMilliseconds = 3000;

    /// <summary>A peer cannot send more bosses or freezes in a match than it can catch: one per special ball.</summary>
    public const int MostEffectsPerMatch = 5;

    /// <summary>Names longer than this are cut on screen.</summary>
    public const int NameLength = 16;

    public const string DefaultName = "Tamarak";

    /// <summary>Half the arena's width where no edges are known.</summary>
    const float DefaultHalfWidth = 2.81f;

    static readonly WaitForSeconds FirstContactWait = new(2f);
    static readonly WaitForSeconds SilenceWait = new(0.5f);
    static readonly WaitForSeconds ResultWait = new(0.7f);
    static readonly WaitForSeconds WinPanelWait = new(0.5f);
    static readonly WaitForSeconds ContinueWait = new(1f);
    static readonly WaitForSeconds ProfileWait = new(0.1f);
    static readonly WaitForSeconds IntroWait = new(0.4f);
    static readonly WaitForSeconds VersusPanelWait = new(3.2f);

    public static MultiplayerController? instance;

    public static GAMESTATE currentGameState = GAMESTATE.NOPLAY;

    /// <summary>Fire rate of both cannons during a match.</summary>
    public static int O_bulletPerSecond = 15;

    /// <summary>Damage of one bullet during a match: 1, then 2 in the last 40 seconds.</summary>
    public static float O_damage = 1f;

    /// <summary>The next entry is free (earned with a rewarded video).</summary>
    public static bool playFree;

    /// <summary>The development shortcuts (A: a match without an opponent, R: 20 gems); off unless a developer turns them on.</summary>
    public static bool developerShortcuts;

    internal static void ResetClassState()
    {
        instance = null;
        currentGameState = GAMESTATE.NOPLAY;
        O_bulletPerSecond = 15;
        O_damage = 1f;
        playFree = false;
        developerShortcuts = false;
    }

    public MainUI? mainUI;
    public GameObject? player2view;
    public OnlineSpawner? onlineSpawner;
    public PlayerController? myCanon;
    public Player2Controller? opponentCanon;

    /// <summary>The last message whose sender was the opponent.</summary>
    public byte[]? currrentData;

    /// <summary>The primary pointer was held at the last per-frame sample.</summary>
    public bool isTouchingScreen;

    /// <summary><see cref="messageCount"/> as the keep-alive check last saw it.</summary>
    public int pingRequest;

    /// <summary>In-game messages received in this match.</summary>
    public int messageCount;

    /// <summary>Wall-clock milliseconds of the last message from the opponent, or of the last healthy look.</summary>
    public long timeRcv;

    /// <summary>The match clock, in seconds.</summary>
    public float playTime;

    /// <summary>1 while the player holds the power bonus: two extra slanted bullets per volley.</summary>
    public int myShootIndex;

    /// <summary>The opponent's power bonus, as its messages tell it.</summary>
    public int oppShootIndex;

    public PlayerInfo myInfo = new();
    public PlayerInfo opponentInfo = new();

    public VersusPanel? vesusPanel;

    /// <summary>The entry panel: avatar choice, name, find opponent.</summary>
    public GameObject? onlinePanel;

    /// <summary>Shown while a new opponent is searched from the end panel.</summary>
    public GameObject? continuePanel;

    /// <summary>The waiting room shown while the relay pairs players.</summary>
    public GameObject? waitingRoom;

    public Text? infoText;
    public OnlineEndPanel? winningPanel, defeatPanel;

    /// <summary>Keeps the pointer off the panels during sign-in and room set-up.</summary>
    public GameObject? blankPanel;

    public GameObject? oppLeftPanel;

    /// <summary>The countdown of the last ten seconds.</summary>
    public GameObject? circleEffect;

    public GameObject? notEnoughGem;
    public Text? gemText;

    /// <summary>Its child 1 is the free-entry icon.</summary>
    public GameObject? findOpponentButton;

    public Image? avatarImage;

    /// <summary>The entry panel's name field.</summary>
    public InputField? nameField;

    /// <summary>Avatar pictures, indexed by a player's <see cref="PlayerInfo.avatarIndex"/>.</summary>
    public string[] playerAvatar = [];

    public byte _protocolVersion = VersusMessages.ProtocolVersion;

    int _bossesReceived, _freezesReceived;

    bool _continuing;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnEnable() => ShowStoredAvatar();

    static GameObject? PlayDisplay => MainMenuUI.instance?.gameObject;

    static bool State(GAMESTATE s) => currentGameState == s;

    static long Now => SdkUtil.systemCurrentMiliseconds;

    // ---- sending ----

    void Send(bool reliable, byte[] message)
    {
        if (opponentInfo.id.Length == 0) return;
        Ports.Rooms.SendMessage(reliable, opponentInfo.id, message);
    }

    /// <summary>The own profile, fresh from the store: the cannon played with, trophies, avatar; reliably.</summary>
    public void SendMyInfo()
    {
        myInfo.trophy = StoreKeys.Trophy.Get();
        myInfo.canonIndex = CanonSciptableObject.CannonInUse;
        myInfo.avatarIndex = StoreKeys.OnlineAva.Get();
        Send(true, VersusMessages.InfoMessage(myInfo.canonIndex, myInfo.trophy, myInfo.avatarIndex));
        Log.Info("Pvp:  Send Info Success");
    }

    /// <summary>The in-game message of this frame: the cannon's x, the finger as last sampled, and the score while the play display shows.</summary>
    public byte[] SendIngameInfo() => IngameInfo(null);

    /// <summary>The in-game message, written into the kept buffers when given (the room copies what it sends).</summary>
    byte[] IngameInfo(byte[][]? kept)
    {
        var x = myCanon != null ? myCanon.transform.position.X : 0f;
        int? score = MainMenuUI.instance is { gameObject.activeInHierarchy: true } display ? display.score : null;
        var into = kept?[score.HasValue ? 1 : 0] ?? new byte[score.HasValue ? 11 : 7];
        return VersusMessages.WriteIngame(into, x, isTouchingScreen, score);
    }

    // Perf: the message of every frame is written into one of two kept buffers (without and with the score).
    readonly byte[][] _ingameBuffers = [new byte[7], new byte[11]];

    public void SendStunInfo(bool isStun) => Send(false, VersusMessages.StunMessage(isStun));

    public void SendPowerInfo() => Send(false, VersusMessages.PowerMessage(myShootIndex));

    public void SendBossInfo() => Send(false, VersusMessages.BossMessage());

    public void SendFreezeInfo() => Send(false, VersusMessages.FreezeMessage());

    public void SendStatusInfo()
    {
        Send(false, VersusMessages.StatusMessage(myInfo.status));
        Log.Info("Pvp: Send status success, my status is  " + myInfo.status);
    }

    public void SendTimeInfo()
    {
        Send(true, VersusMessages.TimeMessage());
        Log.Info("Pvp: Send timeout success");
    }

    public void SendPingRequest()
    {
        pingRequest++;
        Send(true, VersusMessages.PingMessage(pingRequest));
        Log.Info("Pvp: Send timeout success");
    }

    // ---- receiving ----

    /// <summary>
    /// One message from the room. Only the recorded opponent is heard; a message of anyone else is
    /// dropped whole. Every field is read only where present, and everything a peer sends is kept
    /// within what the game can show: it never reaches the store.
    /// </summary>
    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data)
    {
        if (opponentInfo.id.Length == 0 || senderId != opponentInfo.id)
        {
            Log.Info("Pvp: a message from someone who is not the opponent is dropped");
            return;
        }
        timeRcv = Now;
        currrentData = data;
        var kind = VersusMessages.KindOf(data);
        if (kind == 0) return;
        if (kind == VersusMessages.Info) ReadProfile(data);
        if (State(GAMESTATE.PLAYING) || State(GAMESTATE.WAIT_FOR_END)) ApplyInMatch(kind, data);
        if (kind == VersusMessages.Status && State(GAMESTATE.WAIT_FOR_END)) ReadStatus(data);
    }

    void ReadProfile(byte[] data)
    {
        if (VersusMessages.TryReadInt(data, VersusMessages.InfoCanonOffset, out var canon))
            opponentInfo.canonIndex = canon is >= 0 and < CanonSciptableObject.CannonCount ? canon : 0;
        if (VersusMessages.TryReadInt(data, VersusMessages.InfoTrophyOffset, out var trophy)) opponentInfo.trophy = Math.Max(0, trophy);
        if (VersusMessages.TryReadInt(data, VersusMessages.InfoAvatarOffset, out var avatar))
            opponentInfo.avatarIndex = avatar >= 0 && avatar < playerAvatar.Length ? avatar : 0;
    }

    void ApplyInMatch(byte kind, byte[] data)
    {
        switch (kind)
        {
            case VersusMessages.Boss:
                if (++_bossesReceived > MostEffectsPerMatch) return;
                Log.Info("pvp: Opponent spawn boss");
                EffectController.instance?.SendBoss(1);
                break;
            case VersusMessages.Freeze:
                if (++_freezesReceived > MostEffectsPerMatch) return;
                Log.Info("pvp: Opponent freeze");
                EffectController.instance?.Freezze(2);
                break;
            case VersusMessages.Ingame:
                ReadIngame(data);
                break;
            case VersusMessages.Info:
                if (opponentCanon != null)
                {
                    // The opponent's half shows the cannon the opponent chose, and its weapon.
                    opponentCanon.currentIndex = opponentInfo.canonIndex;
                    opponentCanon.SetCanonInformation();
                }
                vesusPanel?.SetInfo();
                break;
            case VersusMessages.Power:
                if (VersusMessages.TryReadInt(data, VersusMessages.PayloadOffset, out var power)) oppShootIndex = power != 0 ? 1 : 0;
                break;
            case VersusMessages.Stun:
                if (VersusMessages.TryReadFlag(data, VersusMessages.PayloadOffset, out var stunned)) opponentCanon?.SetStunMode(stunned);
                break;
        }
    }

    void ReadIngame(byte[] data)
    {
        if (data.Length >= VersusMessages.IngameScoreOffset) messageCount++;
        if (opponentCanon != null)
        {
            if (VersusMessages.TryReadFloat(data, VersusMessages.IngameXOffset, out var x) && !float.IsNaN(x))
            {
                var edge = EdgeControll.Instance?.posx1 ?? DefaultHalfWidth;
                opponentCanon.positionX = Mathf.Clamp(x, -edge, edge);
            }
            if (VersusMessages.TryReadFlag(data, VersusMessages.IngameTouchOffset, out var touching)) opponentCanon.isTouchingScreen = touching;
        }
        if (VersusMessages.TryReadInt(data, VersusMessages.IngameScoreOffset, out var score)) MainMenuUI.instance?.SetOpponentScore(Math.Max(0, score));
    }

    void ReadStatus(byte[] data)
    {
        if (!VersusMessages.TryReadInt(data, VersusMessages.PayloadOffset, out var status) || status is not (StatusUndecided or StatusContinue)) return;
        opponentInfo.status = status;
        winningPanel?.SetOpponentStatus(status);
        defeatPanel?.SetOpponentStatus(status);
        Log.Info("Pvp: Receive status info sucess,  opponent status is " + status);
        if (status == StatusContinue && myInfo.status == StatusContinue)
        {
            StartContinue();
            Log.Info("Pvp: 2 player is ready, start the game ");
        }
    }

    // ---- the way in: entry price, sign-in, room ----

    /// <summary>The display name chosen on the entry panel, or one made from the device.</summary>
    public string DisplayName
    {
        get
        {
            var stored = StoreKeys.OnlineName.Get().Trim();
            return stored.Length > 0 ? stored : "PLAYER " + (Math.Abs(Ports.Device.UniqueId.GetHashCode()) % 10000).ToString("D4");
        }
    }

    /// <summary>The entry panel's name field: stored as typed, cut to the longest name shown.</summary>
    public void SetDisplayName(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length > NameLength) trimmed = trimmed[..NameLength];
        StoreKeys.OnlineName.Set(trimmed);
        nameField?.SetTextWithoutNotify(trimmed);
    }

    /// <summary>The title screen's online button: the entry panel, only while no match is being set up or played.</summary>
    public void OnlineButton()
    {
        if (!State(GAMESTATE.NOPLAY)) return;
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        ShowStoredAvatar();
        nameField?.SetTextWithoutNotify(DisplayName);
        CoinUI.instance?.SetGearText();
        onlinePanel?.SetActive(true);
    }

    /// <summary>Closes the entry panel; the title screen's switch goes back to "level".</summary>
    public void CloseOnlinePanel()
    {
        onlinePanel?.SetActive(false);
        SwichModeUI.instance?.CloseOnlineModeButton();
    }

    public void FindOpponentButton() => Authentication();

    /// <summary>A rewarded video for a free entry.</summary>
    public void PlayFreeButton()
    {
        if (MediationAdsHelper.Instance is not { } ads)
        {
            Toast.Instance?.show("No video available!");
            return;
        }
        var shown = ads.showGift(state =>
        {
            if (state != AD_State.AD_REWARD) return;
            notEnoughGem?.SetActive(false);
            playFree = true;
            ShowFreeIcons(true);
        });
        if (shown != 0) Toast.Instance?.show("No video available!");
    }

    public void SetAvatarButton(int index)
    {
        if (index < 0 || index >= playerAvatar.Length) return;
        if (avatarImage != null) avatarImage.sprite = playerAvatar[index];
        StoreKeys.OnlineAva.Set(index);
    }

    void ShowStoredAvatar()
    {
        var index = StoreKeys.OnlineAva.Get();
        if (avatarImage != null && index >= 0 && index < playerAvatar.Length) avatarImage.sprite = playerAvatar[index];
    }

    /// <summary>True when the entry can be paid (or is free); otherwise the not-enough-gems panel says what is missing.</summary>
    bool EntryAllowed()
    {
        if (StoreKeys.Gear.Get() >= EntryPrice || playFree) return true;
        OpenNotEnoughGemPanel();
        return false;
    }

    public void OpenNotEnoughGemPanel()
    {
        var balance = StoreKeys.Gear.Get();
        if (gemText != null)
            gemText.text = balance == EntryPrice - 1
                ? MutilLanguage.Instance.getStringWithKey("you_need_1_gem_to_continue", "YOU NEED 1 GEM TO CONTINUE")
                : MutilLanguage.Instance.getStringWithKey("you_need_gems_to_continue", "YOU NEED {0} GEMS TO CONTINUE", EntryPrice - balance);
        notEnoughGem?.SetActive(true);
    }

    /// <summary>The entry is charged when a match starts; a balance below the price (a free entry) is not.</summary>
    static void ChargeEntry()
    {
        PlayerprefController.AddIntValue(StoreKeys.Gear, -EntryPrice);
        CoinUI.instance?.SetGearText();
    }

    /// <summary>Hides the free-entry icons once an entry has used the free entry.</summary>
    public void DisableFreeIcon()
    {
        if (playFree) ShowFreeIcons(false);
    }

    void ShowFreeIcons(bool shown)
    {
        FreeIcon(findOpponentButton, shown);
        foreach (var panel in EndPanels())
        {
            FreeIcon(panel.continueButton?.gameObject, shown);
            FreeIcon(panel.newOpponentButton?.gameObject, shown);
        }
    }

    static void FreeIcon(GameObject? button, bool shown)
    {
        if (button != null && button.transform.childCount > 1) button.transform.GetChild(1).gameObject.SetActive(shown);
    }

    /// <summary>Sign-in, then a quick-match room.</summary>
    public void Authentication() => SignInAndEnter(listener => Ports.Rooms.CreateQuickGame(1, 1, 0, listener));

    /// <summary>Sign-in, then the room <paramref name="enter"/> asks for (a quick match, or a friend's private room); the match runs the same from there.</summary>
    public void SignInAndEnter(Action<IRealTimeMultiplayerListener> enter)
    {
        if (!EntryAllowed()) return;
        blankPanel?.SetActive(true);
        SetInfoText("Logging in ...");
        Ports.Rooms.SignIn(DisplayName, ok =>
        {
            if (!ok)
            {
                SetInfoText("Log in failed");
                blankPanel?.SetActive(false);
                return;
            }
            SetInfoText("Log in sucess");
            CreateRoom(enter);
        });
        DisableFreeIcon();
    }

    void CreateRoom(Action<IRealTimeMultiplayerListener> enter)
    {
        currentGameState = GAMESTATE.CREATE_ROOM;
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        myCanon?.SetFireRate(O_bulletPerSecond);
        onlineSpawner?.SetupSpawner();
        enter(this);
    }

    /// <summary>The waiting room's cancel: out of the search, back to the entry panel (or to the title screen from an end panel).</summary>
    public void CancelSearch()
    {
        if (!State(GAMESTATE.CREATE_ROOM) && !State(GAMESTATE.NOPLAY)) return;
        var fromEndPanel = continuePanel is { activeSelf: true };
        Ports.Rooms.LeaveRoom();
        currentGameState = GAMESTATE.NOPLAY;
        waitingRoom?.SetActive(false);
        blankPanel?.SetActive(false);
        SetInfoText("Search cancelled");
        if (fromEndPanel) BackToMainButton();
    }

    public void OnRoomSetupProgress(float percent)
    {
        SetInfoText("Creating Room");
        ShowWaitingRoomUI();
    }

    void ShowWaitingRoomUI()
    {
        if (State(GAMESTATE.CREATE_ROOM)) waitingRoom?.SetActive(true);
    }

    public void OnRoomConnected(bool success)
    {
        blankPanel?.SetActive(false);
        waitingRoom?.SetActive(false);
        // A room that comes after the search was given up is left at once.
        if (success && !State(GAMESTATE.CREATE_ROOM))
        {
            Ports.Rooms.LeaveRoom();
            return;
        }
        var self = success ? Ports.Rooms.GetSelf() : null;
        var opponent = self == null ? null : OpponentAmong(Ports.Rooms.GetConnectedParticipants(), self.ParticipantId);
        if (self == null || opponent == null)
        {
            SetInfoText("Cannot connected to room");
            Ports.Rooms.LeaveRoom();
            return;
        }
        myInfo.name = self.DisplayName;
        myInfo.id = self.ParticipantId;
        opponentInfo.id = opponent.ParticipantId;
        opponentInfo.name = ShownName(opponent.DisplayName);
        Log.Info("Pvp: room ready, the opponent is " + opponentInfo.name);
        currentGameState = GAMESTATE.PLAYING;
        StartCoroutine(PlayRoutine());
        pingRequest = messageCount;
    }

    static Participant? OpponentAmong(IReadOnlyList<Participant> participants, string ownId)
    {
        for (var i = 0; i < participants.Count && i < 2; i++)
            if (participants[i].ParticipantId != ownId) return participants[i];
        return null;
    }

    static string ShownName(string name)
    {
        var shown = name.Trim();
        return shown.Length == 0 ? DefaultName : shown.Length > NameLength ? shown[..NameLength] : shown;
    }

    void SetInfoText(string text)
    {
        if (infoText != null) infoText.text = text;
    }

    // ---- the match ----

    /// <summary>The first match of a room: the entry is charged and the game starts as any game does.</summary>
    IEnumerator PlayRoutine()
    {
        continuePanel?.SetActive(false);
        onlinePanel?.SetActive(false);
        ChargeEntry();
        StartPlay();
        yield return null;
        StartCoroutine(Spawn());
    }

    void StartPlay()
    {
        if (mainUI is { gameObject.activeInHierarchy: true }) mainUI.PlayOnlineMode();
        else
        {
            Game_Controller.isEnd = false;
            Game_Controller.isRealEnd = false;
            PlayDisplay?.SetActive(true);
            Spawner.instance?.Spawn();
        }
    }

    /// <summary>The start of every match: the match's cannon, the profile, the versus introduction, then both arenas and the clock.</summary>
    public IEnumerator Spawn()
    {
        _bossesReceived = _freezesReceived = 0;
        CanonSciptableObject.instance?.SetCanonProfileOnlineMode(0);
        yield return ProfileWait;
        SendMyInfo();
        yield return IntroWait;
        vesusPanel?.gameObject.SetActive(true);
        MainMenuUI.instance?.SetAvatarOnlineMode();
        yield return VersusPanelWait;
        player2view?.SetActive(true);
        vesusPanel?.gameObject.SetActive(false);
        StartCoroutine(SetTimmer());
    }

    /// <summary>The match clock: 150 shown first, double damage from 40, the countdown from 10; at 0 the result.</summary>
    IEnumerator SetTimmer()
    {
        playTime = MatchSeconds;
        StartCoroutine(CheckDisconnected());
        var display = MainMenuUI.instance;
        while (true)
        {
            if ((int)playTime <= 0)
            {
                myInfo.timeOut = true;
                Send(true, SendIngameInfo());
                circleEffect?.SetActive(false);
                StartCoroutine(CheckResult());
                yield break;
            }
            playTime -= Time.deltaTime;
            var shown = (int)playTime;
            display?.onlineTimerText?.SetNumber(shown);
            if (shown <= CountdownFrom)
            {
                if (circleEffect is { activeSelf: false }) circleEffect.SetActive(true);
            }
            else if (shown <= DoubleDamageFrom && O_damage == 1f)
            {
                O_damage = 2f;
                EffectController.instance?.ShowMessage(EffectController.MessageDoubleDamage);
            }
            if (State(GAMESTATE.WAIT_FOR_END)) yield break;
            yield return null;
        }
    }

    /// <summary>The higher score wins; each device decides alone, so equal scores make both winners.</summary>
    IEnumerator CheckResult()
    {
        if (!State(GAMESTATE.PLAYING)) yield break;
        yield return ResultWait;
        // A match that ended otherwise meanwhile (the opponent left, a pause) already has its panel.
        if (!State(GAMESTATE.PLAYING)) yield break;
        PlayDisplay?.SetActive(false);
        Log.Info("status:  my:  " + myInfo.status + "  opp:   " + opponentInfo.status);
        var display = MainMenuUI.instance;
        var won = display == null || display.score >= display.opponentScore;
        var panel = won ? winningPanel : defeatPanel;
        if (panel != null)
        {
            panel.gameObject.SetActive(true);
            if (myInfo.status == StatusUndecided && opponentInfo.status == StatusUndecided)
            {
                panel.SetMyStatus(StatusUndecided);
                panel.SetOpponentStatus(StatusUndecided);
                panel.SetContinueUsable(true);
                Log.Info("pvp: reset end panel");
            }
            panel.SetNewOpponentUsable(true);
        }
        currentGameState = GAMESTATE.WAIT_FOR_END;
    }

    protected internal override void Update()
    {
        if (State(GAMESTATE.PLAYING))
        {
            Send(false, IngameInfo(_ingameBuffers));
            isTouchingScreen = Input.GetMouseButton(0);
            if (Ports.Device.Reachability == NetworkReachability.NotReachable)
            {
                Log.Info("pvp: turn off all connect");
                OpenLosePanel();
            }
        }
        if (developerShortcuts && World.Require.Ui.FocusedField == null) DeveloperShortcuts();
    }

    void DeveloperShortcuts()
    {
        if (Input.GetKeyDown(Key.A)) FakePlay();
        if (Input.GetKeyDown(Key.R))
        {
            PlayerprefController.AddIntValue(StoreKeys.Gear, 20);
            CoinUI.instance?.SetGearText();
        }
    }

    // ---- keep-alive ----

    /// <summary>Two seconds into the clock the opponent must have been heard; then the silence check watches.</summary>
    IEnumerator CheckDisconnected()
    {
        yield return FirstContactWait;
        Log.Info("pvp: message count " + messageCount);
        if (State(GAMESTATE.PLAYING) && messageCount <= 0) OpenLosePanel();
        StartCoroutine(CheckPingRequest());
    }

    /// <summary>Every half second: after three seconds without an in-game message, the probe tells whose connection broke.</summary>
    IEnumerator CheckPingRequest()
    {
        while (State(GAMESTATE.PLAYING))
        {
            if (pingRequest == messageCount)
            {
                Log.Info("pvp: nor rcv check connect");
                if (Now - timeRcv >= SilenceMilliseconds)
                {
                    Log.Info("pvp: nor rcv check connect 1");
                    CheckConnnection();
                    yield break;
                }
            }
            else
            {
                Log.Info("pvp: opponent internet normal");
                pingRequest = messageCount;
                timeRcv = Now;
            }
            yield return SilenceWait;
        }
    }

    /// <summary>
    /// Fetches the probe page without holding up a frame: no answer, or one without the marker, means
    /// the own connection is down and the match is lost; otherwise the opponent's is, and the match is won.
    /// </summary>
    public void CheckConnnection()
    {
        var probe = Ports.Probe;
        probe.GetPage(page =>
        {
            if (!page.Contains(probe.Marker, StringComparison.Ordinal))
            {
                Log.Warning(page.Length == 0
                    ? "pvp: the connection probe got no answer: this player's connection is taken for down and the match lost"
                    : $"pvp: the connection probe's page lacks \"{probe.Marker}\": this player's connection is taken for down and the match lost");
                OpenLosePanel();
            }
            else
            {
                Log.Info("pvp: opponent internet fail");
                if (State(GAMESTATE.PLAYING)) WinOverGoneOpponent();
            }
            Ports.Rooms.LeaveRoom();
        });
    }

    // ---- the end of a match ----

    public void OpenWinningPanel()
    {
        currentGameState = GAMESTATE.WAIT_FOR_END;
        StartCoroutine(WinningPanelSoon());
    }

    /// <summary>However the opponent went (left, disconnected, fell silent), the notice says why the match was won.</summary>
    void WinOverGoneOpponent()
    {
        oppLeftPanel?.SetActive(true);
        OpenWinningPanel();
    }

    IEnumerator WinningPanelSoon()
    {
        yield return WinPanelWait;
        winningPanel?.gameObject.SetActive(true);
        Log.Info("Pvp: winning panel opened");
        foreach (var panel in EndPanels())
        {
            panel.SetMyStatus(StatusGone);
            panel.SetOpponentStatus(StatusGone);
            panel.SetContinueUsable(false);
            // A continue pressed after the match before closed it; a new opponent is always the way on.
            panel.SetNewOpponentUsable(true);
        }
    }

    public void OpenLosePanel() => StartCoroutine(LosePanelNextFrame());

    IEnumerator LosePanelNextFrame()
    {
        yield return null;
        if (!State(GAMESTATE.PLAYING)) yield break;
        currentGameState = GAMESTATE.WAIT_FOR_END;
        if (defeatPanel == null) yield break;
        defeatPanel.gameObject.SetActive(true);
        defeatPanel.SetMyStatus(StatusGone);
        defeatPanel.SetOpponentStatus(StatusGone);
        defeatPanel.SetContinueUsable(false);
        defeatPanel.SetNewOpponentUsable(true);
        defeatPanel.SetGemText();
    }

    IEnumerable<OnlineEndPanel> EndPanels()
    {
        if (winningPanel != null) yield return winningPanel;
        if (defeatPanel != null) yield return defeatPanel;
    }

    // ---- the opponent gone, the application paused ----

    public void OnParticipantLeft(Participant participant)
    {
        var state = currentGameState;
        if (participant.ParticipantId == opponentInfo.id && opponentInfo.id.Length > 0)
        {
            if (state == GAMESTATE.PLAYING)
            {
                opponentInfo.status = StatusGone;
                WinOverGoneOpponent();
                Log.Info("Pvp: Opponent left the room when playing");
            }
            else if (state == GAMESTATE.WAIT_FOR_END)
            {
                opponentInfo.status = StatusGone;
                OpponentGoneFromEndPanels();
                Log.Info("Pvp: Opponent left the room when waiting");
            }
            else Log.Info("Pvp: Opponent  with ID left the room in " + state + " state");
        }
        else if (participant.ParticipantId == myInfo.id) Log.Info("Pvp:  I left room in  " + state + "  state");
        Log.Info("Pvp: Somebody left the room in " + state + " state");
    }

    public void OnPeersDisconnected(string[] participantIds)
    {
        var state = currentGameState;
        foreach (var id in participantIds)
        {
            if (id != opponentInfo.id || id.Length == 0) continue;
            opponentInfo.status = StatusGone;
            if (state == GAMESTATE.PLAYING)
            {
                WinOverGoneOpponent();
                Ports.Rooms.LeaveRoom();
                Log.Info("Pvp: Opponent disconnected");
            }
            else if (state == GAMESTATE.WAIT_FOR_END)
            {
                OpponentGoneFromEndPanels();
                Log.Info("Pvp: Opponent has been disconnected when waiting");
            }
            else Log.Info("Pvp: Opponent has been disconnected in " + state + "   state");
        }
        Log.Info("Pvp: Participant length  " + participantIds.Length);
        Log.Info("Pvp: Somebody has left the room in " + state + " state");
    }

    /// <summary>An opponent who is gone cannot play again: only a new opponent or the title screen remain.</summary>
    void OpponentGoneFromEndPanels()
    {
        foreach (var panel in EndPanels())
        {
            panel.SetOpponentStatus(StatusGone);
            panel.SetNewOpponentUsable(true);
            panel.SetContinueUsable(false);
        }
    }

    public void OnPeersConnected(string[] participantIds)
    {
    }

    public void OnLeftRoom()
    {
        SetInfoText("You left the room");
        if (State(GAMESTATE.WAIT_FOR_END))
        {
            // The end panel still shows both players; only the room is gone.
            myInfo.id = opponentInfo.id = "";
        }
        else
        {
            myInfo.resetPlayer(0);
            opponentInfo.resetPlayer(0);
        }
        if (State(GAMESTATE.CREATE_ROOM)) blankPanel?.SetActive(false);
        Log.Info("Pvp: You left the room");
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        var state = currentGameState;
        if (state == GAMESTATE.PLAYING)
        {
            myInfo.status = StatusGone;
            Log.Info("Pvp: You left the game when playing, you lose");
            if (!myInfo.timeOut)
            {
                currentGameState = GAMESTATE.WAIT_FOR_END;
                defeatPanel?.gameObject.SetActive(true);
            }
            AllGoneOnEndPanels();
        }
        else if (state == GAMESTATE.WAIT_FOR_END)
        {
            Log.Info("Pvp: You has been disconected when waiting");
            AllGoneOnEndPanels();
        }
        else
        {
            Log.Info("Pvp: You has been disconnected in " + state + "   state");
            if (blankPanel is { activeSelf: true })
            {
                blankPanel.SetActive(false);
                Log.Info("Pvp: blank panel disale");
            }
            Ports.Rooms.LeaveRoom();
        }
    }

    void AllGoneOnEndPanels()
    {
        foreach (var panel in EndPanels())
        {
            panel.SetMyStatus(StatusGone);
            panel.SetOpponentStatus(StatusGone);
            panel.SetContinueUsable(false);
        }
    }

    // ---- the end panels' choices ----

    /// <summary>Wants to play again against the same opponent; the match starts once both want it.</summary>
    public void ContinueButton()
    {
        Log.Info("play free  " + playFree);
        if (!EntryAllowed()) return;
        myInfo.status = StatusContinue;
        SendStatusInfo();
        foreach (var panel in EndPanels())
        {
            panel.SetMyStatus(StatusContinue);
            panel.SetContinueUsable(false);
            panel.SetNewOpponentUsable(false);
        }
        if (opponentInfo.status == StatusContinue)
        {
            StartContinue();
            Log.Info("Pvp: Opponent Ready, Start game");
        }
        DisableFreeIcon();
    }

    /// <summary>One continue sequence at a time, however many times the opponent says it is ready.</summary>
    void StartContinue()
    {
        if (_continuing) return;
        _continuing = true;
        StartCoroutine(ContinueGame());
    }

    /// <summary>A second match in the same room, a second after both players chose to continue.</summary>
    public IEnumerator ContinueGame()
    {
        yield return ContinueWait;
        _continuing = false;
        // Either player may have gone or changed their mind during the wait.
        if (opponentInfo.status != StatusContinue || myInfo.status != StatusContinue || !State(GAMESTATE.WAIT_FOR_END)) yield break;
        Log.Info("pvp: continue game sucess");
        onlineSpawner?.SetupSpawner();
        HideEndPanels();
        Reset();
        ChargeEntry();
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        currentGameState = GAMESTATE.PLAYING;
        StartPlay();
        Log.Info("Online 2");
        Log.Info("Pvp: Continue game success");
        StartCoroutine(Spawn());
    }

    /// <summary>Withdraws the wish to continue; the buttons that continuing made unusable stay so.</summary>
    public void CancelButton()
    {
        myInfo.status = StatusUndecided;
        SendStatusInfo();
        foreach (var panel in EndPanels()) panel.SetMyStatus(StatusUndecided);
        Log.Info("Pvp: I cancel");
    }

    /// <summary>Leaves the room and searches a new opponent.</summary>
    public void NewOpponentButton()
    {
        if (!EntryAllowed()) return;
        Reset();
        continuePanel?.SetActive(true);
        winningPanel?.SetMyStatus(StatusGone);
        winningPanel?.SetOpponentStatus(StatusGone);
        Ports.Rooms.LeaveRoom();
        Authentication();
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        HideEndPanels();
        DisableFreeIcon();
    }

    /// <summary>Leaves the room and goes back to the title screen.</summary>
    public void BackToMainButton()
    {
        Reset();
        Ports.Rooms.LeaveRoom();
        continuePanel?.SetActive(false);
        PlayDisplay?.SetActive(false);
        mainUI?.gameObject.SetActive(true);
        HideEndPanels();
        CanonSciptableObject.instance?.WearCannonInUse();
    }

    public void StopPlayingGame() => BackToMainButton();

    void HideEndPanels()
    {
        winningPanel?.gameObject.SetActive(false);
        defeatPanel?.gameObject.SetActive(false);
    }

    /// <summary>Back to no match.</summary>
    public void Reset()
    {
        Game_Controller.gameMode = Game_Controller.ModeLevel;
        currentGameState = GAMESTATE.NOPLAY;
        pingRequest = 0;
        O_damage = 1f;
        onlineSpawner?.ResetSpawner();
        myCanon?.ResetPlayer();
        messageCount = myShootIndex = oppShootIndex = 0;
        myInfo.status = opponentInfo.status = StatusUndecided;
        myInfo.timeOut = opponentInfo.timeOut = false;
        currrentData = null;
        player2view?.SetActive(false);
        SetInfoText("Win to get more cup");
        opponentCanon?.SetStunMode(false);
        oppLeftPanel?.SetActive(false);
        circleEffect?.SetActive(false);
        blankPanel?.SetActive(false);
        MainMenuUI.instance?.ResetPanel();
    }

    /// <summary>A match without a room or an opponent, for development: the keep-alive ends it as a loss soon after the clock starts.</summary>
    public void FakePlay()
    {
        Game_Controller.gameMode = Game_Controller.ModeOnline;
        myCanon?.SetFireRate(O_bulletPerSecond);
        onlineSpawner?.SetupSpawner();
        currentGameState = GAMESTATE.PLAYING;
        onlinePanel?.SetActive(false);
        vesusPanel?.gameObject.SetActive(true);
        mainUI?.PlayOnlineMode();
        StartCoroutine(Spawn());
    }
}

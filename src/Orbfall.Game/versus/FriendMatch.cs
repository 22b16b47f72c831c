using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Versus;

/// <summary>
/// "Play a friend": one player opens a private room and reads out its code, the other types it. Both
/// then play the ordinary versus match; this panel only opens the room and shows the code while the
/// friend is awaited.
/// </summary>
public sealed class FriendMatch : Behaviour
{
    public MultiplayerController? match;

    /// <summary>The panel with the create and join choices.</summary>
    public GameObject? friendPanel;

    /// <summary>Shown to the creator while the friend is awaited, with the code in <see cref="codeText"/>.</summary>
    public GameObject? codePanel;

    public Text? codeText;

    /// <summary>Under the code: that it works once, and for how long when the service says.</summary>
    public Text? codeExpiry;
    public InputField? codeField;
    public Text? friendInfo;

    static IPrivateRooms? Rooms => Ports.Rooms as IPrivateRooms;

    public void OpenButton()
    {
        if (MultiplayerController.currentGameState != GAMESTATE.NOPLAY) return;
        codeField?.SetTextWithoutNotify("");
        SetInfo("make_a_code_or_type_your_friend_s", "Make a code, or type your friend's");
        friendPanel?.SetActive(true);
    }

    public void CloseButton() => friendPanel?.SetActive(false);

    public void CreateButton()
    {
        if (Rooms is not { } rooms || match == null)
        {
            SetInfo("private_rooms_need_the_online_service", "Private rooms need the online service");
            return;
        }
        _creating = true;
        SetInfo("opening_a_room", "Opening a room ...");
        match.SignInAndEnter(listener => rooms.CreatePrivateGame(ShowCode, new PrivateRoomListener(listener, match)));
    }

    void ShowCode(string code, TimeSpan? lifetime)
    {
        if (MultiplayerController.currentGameState != GAMESTATE.CREATE_ROOM) return;
        if (codeText != null) codeText.text = code;
        if (codeExpiry != null) codeExpiry.text = ExpiryText(lifetime);
        codePanel?.SetActive(true);
    }

    /// <summary>"It works once", and for how long in whole minutes or else in seconds when that is known.</summary>
    static string ExpiryText(TimeSpan? lifetime)
    {
        var seconds = (long)(lifetime?.TotalSeconds ?? 0);
        var texts = MutilLanguage.Instance;
        if (seconds <= 0) return texts.getStringWithKey("it_works_once", "It works once");
        return seconds % 60 == 0
            ? texts.getStringWithKey("it_works_once_for_minutes", "It works once, for {0} min", seconds / 60)
            : texts.getStringWithKey("it_works_once_for_seconds", "It works once, for {0} s", seconds);
    }

    public void JoinButton()
    {
        var code = (codeField?.text ?? "").Trim().ToUpperInvariant();
        if (code.Length != IPrivateRooms.CodeLength)
        {
            SetInfo("a_code_has_characters", "A code has {0} characters", IPrivateRooms.CodeLength);
            return;
        }
        if (Rooms is not { } rooms || match == null)
        {
            SetInfo("private_rooms_need_the_online_service", "Private rooms need the online service");
            return;
        }
        _creating = false;
        SetInfo("joining_code", "Joining {0} ...", code);
        match.SignInAndEnter(listener => rooms.JoinPrivateGame(code, new PrivateRoomListener(listener, match)));
    }

    /// <summary>The code panel's cancel: out of the private room, back to the friend panel.</summary>
    public void CancelButton()
    {
        match?.CancelSearch();
        codePanel?.SetActive(false);
        _last = MultiplayerController.currentGameState;
        SetInfo("room_closed", "Room closed");
    }

    GAMESTATE _last;
    bool _creating;

    protected internal override void Update()
    {
        var state = MultiplayerController.currentGameState;
        if (friendPanel is { activeSelf: true } && _last == GAMESTATE.CREATE_ROOM && state == GAMESTATE.NOPLAY)
            SetInfo(_creating ? "the_code_lapsed_make_a_new_one" : "no_room_has_that_code_it_may_be_used_or_lapsed",
                _creating ? "The code lapsed; make a new one" : "No room has that code (it may be used or lapsed)");
        if (state != GAMESTATE.CREATE_ROOM) codePanel?.SetActive(false);
        // The match has begun: the way-in panels step aside.
        if (state is not (GAMESTATE.NOPLAY or GAMESTATE.CREATE_ROOM)) friendPanel?.SetActive(false);
        _last = state;
    }

    /// <summary>The line under the choices, in the language in force.</summary>
    void SetInfo(string key, string english, params object[] args)
    {
        if (friendInfo != null) friendInfo.text = MutilLanguage.Instance.getStringWithKey(key, english, args);
    }
}

/// <summary>
/// The match's listener for a private room. A refused room (a code unknown, used or lapsed) ends the
/// search, where a quick match stays set up for the next press; the friend panel then says why.
/// </summary>
sealed class PrivateRoomListener(IRealTimeMultiplayerListener listener, MultiplayerController match) : IRealTimeMultiplayerListener
{
    public void OnRoomConnected(bool success)
    {
        listener.OnRoomConnected(success);
        if (!success) match.CancelSearch();
    }

    public void OnRoomSetupProgress(float percent) => listener.OnRoomSetupProgress(percent);
    public void OnLeftRoom() => listener.OnLeftRoom();
    public void OnParticipantLeft(Participant participant) => listener.OnParticipantLeft(participant);
    public void OnPeersConnected(string[] participantIds) => listener.OnPeersConnected(participantIds);
    public void OnPeersDisconnected(string[] participantIds) => listener.OnPeersDisconnected(participantIds);
    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data) => listener.OnRealTimeMessageReceived(isReliable, senderId, data);
}

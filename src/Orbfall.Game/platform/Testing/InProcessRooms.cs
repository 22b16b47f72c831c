namespace Orbfall.Platform;

/// <summary>
/// A room service inside one process: every <see cref="InProcessRooms"/> joined to the same hub can be
/// matched with another, first come first served, into rooms of two. Two headless worlds (or a world
/// and a test playing the opponent) meet through one hub.
/// </summary>
public sealed class InProcessRoomHub
{
    internal readonly object Gate = new();
    InProcessRooms? _waiting;
    int _rooms;

    /// <summary>A client whose events are handed over through <paramref name="post"/> (a world's dispatcher, or a direct call).</summary>
    public InProcessRooms Join(Action<Action> post) => new(this, post);

    /// <summary>Rooms made so far.</summary>
    public int RoomsMade
    {
        get { lock (Gate) return _rooms; }
    }

    internal void Enqueue(InProcessRooms client)
    {
        if (_waiting == null || _waiting == client)
        {
            _waiting = client;
            return;
        }
        var first = _waiting;
        _waiting = null;
        _rooms++;
        InProcessRooms.Pair(first, client);
    }

    internal void Withdraw(InProcessRooms client)
    {
        if (_waiting == client) _waiting = null;
    }
}

/// <summary>
/// One player's side of the in-process room service. Events go through the post action given at
/// joining, so a world hears them on its main thread at the next frame. Switches let a test make
/// sign-in fail, lose unreliable messages, or make the player vanish without a goodbye.
/// </summary>
public sealed class InProcessRooms : IRealtimeRooms
{
    readonly InProcessRoomHub _hub;
    readonly Action<Action> _post;
    IRealTimeMultiplayerListener? _listener;
    InProcessRooms? _mate;
    Participant? _self;
    bool _searching;
    string _displayName = "";

    internal InProcessRooms(InProcessRoomHub hub, Action<Action> post)
    {
        _hub = hub;
        _post = post;
    }

    /// <summary>The hub this player joined; a test joins the opponent to it.</summary>
    public InProcessRoomHub Hub => _hub;

    /// <summary>When set, sign-in reports failure.</summary>
    public bool SignInFails { get; set; }

    /// <summary>When set, unreliable messages this player sends are lost on the way.</summary>
    public bool LoseUnreliable { get; set; }

    /// <summary>Messages this player sent that reached the mate, in order.</summary>
    public List<(bool reliable, string to, byte[] data)> Delivered { get; } = new();

    public bool IsSignedIn { get; private set; }

    public void SignIn(string displayName, Action<bool> done)
    {
        bool ok;
        lock (_hub.Gate)
        {
            ok = !SignInFails;
            if (ok) _displayName = displayName;
            IsSignedIn |= ok;
        }
        _post(() => done(ok));
    }

    public void CreateQuickGame(uint minOpponents, uint maxOpponents, uint variant, IRealTimeMultiplayerListener listener)
    {
        lock (_hub.Gate)
        {
            LeaveQuietly();
            _listener = listener;
            if (!IsSignedIn || minOpponents != 1 || maxOpponents != 1)
            {
                _post(() => listener.OnRoomConnected(false));
                return;
            }
            _searching = true;
            _post(() => listener.OnRoomSetupProgress(20f));
            _hub.Enqueue(this);
        }
    }

    internal static void Pair(InProcessRooms first, InProcessRooms second)
    {
        first._searching = second._searching = false;
        first._mate = second;
        second._mate = first;
        first._self = new Participant("p_1", first._displayName);
        second._self = new Participant("p_2", second._displayName);
        first.ReportConnected();
        second.ReportConnected();
    }

    void ReportConnected()
    {
        var listener = _listener!;
        var mateId = _mate!._self!.ParticipantId;
        _post(() =>
        {
            listener.OnPeersConnected([mateId]);
            listener.OnRoomConnected(true);
        });
    }

    public Participant? GetSelf()
    {
        lock (_hub.Gate) return _mate != null ? _self : null;
    }

    public IReadOnlyList<Participant> GetConnectedParticipants()
    {
        lock (_hub.Gate) return _mate != null ? [_self!, _mate._self!] : [];
    }

    public void SendMessage(bool reliable, string participantId, byte[] data)
    {
        lock (_hub.Gate)
        {
            var mate = _mate;
            if (mate?._listener is not { } to || mate._self!.ParticipantId != participantId) return;
            if (!reliable && LoseUnreliable) return;
            var copy = (byte[])data.Clone();
            Delivered.Add((reliable, participantId, copy));
            var sender = _self!.ParticipantId;
            mate._post(() => to.OnRealTimeMessageReceived(reliable, sender, copy));
        }
    }

    public void LeaveRoom()
    {
        lock (_hub.Gate)
        {
            var listener = _listener;
            var mate = _mate;
            var self = _self;
            if (!LeaveQuietly()) return;
            if (mate?._listener is { } mateListener) mate._post(() => mateListener.OnParticipantLeft(self!));
            if (listener != null) _post(listener.OnLeftRoom);
        }
    }

    /// <summary>The player's connection drops without a goodbye: the mate hears that its peer disconnected, the player hears nothing.</summary>
    public void Vanish()
    {
        lock (_hub.Gate)
        {
            var mate = _mate;
            var self = _self;
            LeaveQuietly();
            IsSignedIn = false;
            if (mate?._listener is { } mateListener) mate._post(() => mateListener.OnPeersDisconnected([self!.ParticipantId]));
        }
    }

    /// <summary>Out of the queue or the room, without telling anyone; true if there was one to leave.</summary>
    bool LeaveQuietly()
    {
        var was = _searching || _mate != null;
        if (_searching) _hub.Withdraw(this);
        if (_mate != null) _mate._mate = null;
        _searching = false;
        _mate = null;
        _self = null;
        return was;
    }
}

/// <summary>Writes down every room event as a line ("connected True", "message p_2 01-49", ...), for tests.</summary>
public sealed class RecordingRoomListener : IRealTimeMultiplayerListener
{
    readonly List<string> _events = new();

    public IReadOnlyList<string> Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    /// <summary>The messages received, in order.</summary>
    public List<(bool reliable, string sender, byte[] data)> Messages { get; } = new();

    void Add(string line)
    {
        lock (_events) _events.Add(line);
    }

    public void OnRoomSetupProgress(float percent) => Add($"progress {percent}");
    public void OnRoomConnected(bool success) => Add($"connected {success}");
    public void OnLeftRoom() => Add("left room");
    public void OnParticipantLeft(Participant participant) => Add($"participant left {participant.ParticipantId}");
    public void OnPeersConnected(string[] participantIds) => Add($"peers connected {string.Join(",", participantIds)}");
    public void OnPeersDisconnected(string[] participantIds) => Add($"peers disconnected {string.Join(",", participantIds)}");

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data)
    {
        lock (_events) Messages.Add((isReliable, senderId, data));
        Add($"message {senderId} {(isReliable ? "reliable" : "unreliable")} {Convert.ToHexString(data)}");
    }
}

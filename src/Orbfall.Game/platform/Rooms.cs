namespace Orbfall.Platform;

/// <summary>One member of a real-time room: the id the room knows it by and its display name.</summary>
public sealed record Participant(string ParticipantId, string DisplayName);

/// <summary>
/// What a real-time room reports to the game. Every call arrives on the game's main thread (through
/// the dispatcher), in the order the room saw it.
/// </summary>
public interface IRealTimeMultiplayerListener
{
    /// <summary>The room is being set up (waiting for an opponent); percent from 0 to 100.</summary>
    void OnRoomSetupProgress(float percent);

    /// <summary>The room is ready with its participants (true), or could not be made (false).</summary>
    void OnRoomConnected(bool success);

    /// <summary>The own player is out of the room: after <see cref="IRealtimeRooms.LeaveRoom"/> or when the link to the service is lost.</summary>
    void OnLeftRoom();

    /// <summary>A participant left the room on purpose.</summary>
    void OnParticipantLeft(Participant participant);

    void OnPeersConnected(string[] participantIds);

    /// <summary>Participants whose connection dropped without a goodbye.</summary>
    void OnPeersDisconnected(string[] participantIds);

    /// <summary>A message from a participant; <paramref name="senderId"/> is set by the service, never by the sender.</summary>
    void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data);
}

/// <summary>
/// The real-time room service: sign-in, a quick match of two players, messages to one participant
/// with or without guaranteed delivery, and leaving. Nothing here blocks: results and room events
/// come back on the main thread.
/// </summary>
public interface IRealtimeRooms
{
    /// <summary>Signs the player in under a display name (1 to 24 printable characters); <paramref name="done"/> gets success, on the main thread.</summary>
    void SignIn(string displayName, Action<bool> done);

    bool IsSignedIn { get; }

    /// <summary>Asks for a room with one opponent (minimum and maximum opponents 1, variant 0); the listener hears how it goes.</summary>
    void CreateQuickGame(uint minOpponents, uint maxOpponents, uint variant, IRealTimeMultiplayerListener listener);

    /// <summary>The own participant of the connected room, or null outside a room.</summary>
    Participant? GetSelf();

    /// <summary>Every participant of the connected room, the own one included; empty outside a room.</summary>
    IReadOnlyList<Participant> GetConnectedParticipants();

    /// <summary>Sends to one participant of the room; reliable frames arrive once and in order, the others may be lost.</summary>
    void SendMessage(bool reliable, string participantId, byte[] data);

    /// <summary>Leaves the room (or the search for one); the listener then hears <see cref="IRealTimeMultiplayerListener.OnLeftRoom"/>.</summary>
    void LeaveRoom();
}

/// <summary>
/// The connection probe: a page that answers with a known marker while the player's connection
/// works, so a silent opponent can be told from a broken own connection.
/// </summary>
public interface IConnectionProbe
{
    /// <summary>The text that the first characters of a good answer contain.</summary>
    string Marker { get; }

    /// <summary>Characters of the page a probe reads; a marker must lie within them.</summary>
    const int PageStartLength = 80;

    /// <summary>At most the first <see cref="PageStartLength"/> characters of the probe page, or "" on any failure; on the main thread.</summary>
    void GetPage(Action<string> done);
}

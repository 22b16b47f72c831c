namespace Orbfall.Platform;

/// <summary>
/// Private rooms of two, met by a short code instead of the quick-match queue. A room service that
/// offers them implements this beside <see cref="IRealtimeRooms"/>; once the friend has joined, the
/// room behaves like a quick-match room (same listener calls, same messages).
/// </summary>
public interface IPrivateRooms
{
    /// <summary>Characters of a room's code (ASCII): what the game asks the player to type and what the relay hands out.</summary>
    const int CodeLength = 6;

    /// <summary>
    /// Opens a room; <paramref name="codeReady"/> gets the code to give the friend and how long it stays open
    /// (null when the service does not say), on the main thread, and the listener hears the rest.
    /// </summary>
    void CreatePrivateGame(Action<string, TimeSpan?> codeReady, IRealTimeMultiplayerListener listener);

    /// <summary>Joins the room a friend opened; an unknown, expired or used code ends in a failed room connection.</summary>
    void JoinPrivateGame(string code, IRealTimeMultiplayerListener listener);
}

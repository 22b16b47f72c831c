using Orbfall.Platform;

namespace Orbfall.Desktop;

/// <summary>
/// The online ports of a run started with --offline: nothing is started or reached, and every sign-in,
/// search and request fails at once, as it would with no connection. Answers come on the main thread.
/// </summary>
internal sealed class OfflineServices(Action<Action> post) : IRealtimeRooms, ILeaderboards, IRemoteConfig, IConnectionProbe
{
    public bool IsSignedIn => false;

    public string? PlayerId => null;

    public string? DisplayName => null;

    public string Marker => Online.Wire.BackendDefaults.ProbeMarker;

    public void SignIn(string displayName, Action<bool> done) => post(() => done(false));

    void ILeaderboards.SignIn(string displayName, Action<bool> done, bool background) => SignIn(displayName, done);

    public void CreateQuickGame(uint minOpponents, uint maxOpponents, uint variant, IRealTimeMultiplayerListener listener) =>
        post(() => listener.OnRoomConnected(false));

    public Participant? GetSelf() => null;

    public IReadOnlyList<Participant> GetConnectedParticipants() => [];

    // Never in a room: nothing to send, nothing to leave.
    public void SendMessage(bool reliable, string participantId, byte[] data)
    {
    }

    public void LeaveRoom()
    {
    }

    public void SubmitScore(string leaderboardId, long score, Action<bool>? done = null) => post(() => done?.Invoke(false));

    public void LoadTop(string leaderboardId, int count, Action<IReadOnlyList<LeaderboardRow>?> done) => post(() => done(null));

    public void LoadAroundPlayer(string leaderboardId, int count, Action<IReadOnlyList<LeaderboardRow>?> done) => post(() => done(null));

    public void Fetch(Action<RemoteConfigFetch> done)
    {
        var now = DateTimeOffset.UtcNow;
        post(() => done(new RemoteConfigFetch(FetchStatus.Failure, FetchFailureReason.Error, now, DateTimeOffset.UnixEpoch, new Dictionary<string, string>())));
    }

    public void GetPage(Action<string> done) => post(() => done(""));
}

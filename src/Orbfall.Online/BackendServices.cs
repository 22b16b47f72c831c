using Orbfall.Online.Wire;
using Orbfall.Platform;

namespace Orbfall.Online;

/// <summary>The leaderboards of the backend, as the signed-in player (the sign-in is the rooms' own).</summary>
public sealed class BackendLeaderboards(BackendClient backend, Action<Action> post) : ILeaderboards
{
    public bool IsSignedIn => backend.Session != null;

    public string? PlayerId => backend.Session?.PlayerId;

    public string? DisplayName => backend.Session?.DisplayName;

    public void SignIn(string displayName, Action<bool> done, bool background = false) =>
        Run(async () => await backend.SignInAsync(displayName, background) != null, done);

    /// <summary>A score is reported over a session the backend gave, never the reason to start one.</summary>
    public void SubmitScore(string leaderboardId, long score, Action<bool>? done = null) =>
        Run(async () => await backend.SubmitScoreAsync(leaderboardId, score) != null, done ?? (_ => { }));

    public void LoadTop(string leaderboardId, int count, Action<IReadOnlyList<LeaderboardRow>?> done) =>
        Run(async () => Rows(await backend.TopAsync(leaderboardId, count)), done);

    public void LoadAroundPlayer(string leaderboardId, int count, Action<IReadOnlyList<LeaderboardRow>?> done) =>
        Run(async () => Rows(await backend.AroundAsync(leaderboardId, count)), done);

    static IReadOnlyList<LeaderboardRow>? Rows(LeaderboardResponse? response) =>
        response?.Rows.Select(r => new LeaderboardRow(r.Rank, r.PlayerId, r.DisplayName, r.Score)).ToList();

    void Run<T>(Func<Task<T>> work, Action<T> done) =>
        _ = Task.Run(async () =>
        {
            var result = await work();
            post(() => done(result));
        });
}

/// <summary>The remote configuration from the backend's configuration page.</summary>
public sealed class BackendRemoteConfig(BackendClient backend, Action<Action> post) : IRemoteConfig
{
    public void Fetch(Action<RemoteConfigFetch> done) =>
        _ = Task.Run(async () =>
        {
            var result = await backend.FetchConfigAsync();
            post(() => done(result));
        });
}

/// <summary>The connection probe: the backend's health page (or another page), which carries the marker while all is well.</summary>
public sealed class BackendProbe(BackendClient backend, Action<Action> post, Uri page, string marker) : IConnectionProbe
{
    public string Marker => marker;

    /// <summary>Whether a probe can find <paramref name="marker"/>: one line of text within the page's start it reads.</summary>
    public static bool CanFind(string marker) =>
        marker.Length is >= 1 and <= IConnectionProbe.PageStartLength && !marker.Any(char.IsControl);

    /// <summary>What a marker needs, for the line that refuses one.</summary>
    public static readonly string MarkerRule = $"1 to {IConnectionProbe.PageStartLength} characters without control characters";

    public void GetPage(Action<string> done) =>
        _ = Task.Run(async () =>
        {
            var text = await backend.GetPageStartAsync(page);
            post(() => done(text));
        });
}

/// <summary>
/// Messaging over the backend: the token is the player id the backend keeps for this device (stable
/// across starts), known once a session exists; the backend sends no messages yet. Offline no token comes.
/// </summary>
public sealed class BackendMessaging(BackendClient backend, Action<Action> post) : IMessaging
{
    public void Register(Action<string> tokenReceived, Action<string?, IReadOnlyDictionary<string, string>> messageReceived) =>
        _ = Task.Run(async () =>
        {
            var session = backend.Session ?? await backend.SignInAsync(backend.FallbackDisplayName, background: true);
            if (session != null) post(() => tokenReceived(session.PlayerId));
        });
}

/// <summary>Every port the backend serves, over one session: what the desktop hands its world.</summary>
public sealed class OnlinePorts : IDisposable
{
    /// <param name="backendUp">Null, or the backend this program runs being up, which every call waits for (see <see cref="BackendClient"/>).</param>
    public OnlinePorts(Uri server, string deviceId, Action<Action> post, ILogSink log, string probeMarker = BackendDefaults.ProbeMarker,
        int relayTimeoutMs = BackendDefaults.RelayTimeoutMilliseconds, Func<bool, Task>? backendUp = null)
    {
        Backend = new BackendClient(server, deviceId, log, backendUp);
        Rooms = new RelayRooms(Backend, post, log, relayTimeoutMs);
        Leaderboards = new BackendLeaderboards(Backend, post);
        RemoteConfig = new BackendRemoteConfig(Backend, post);
        Probe = new BackendProbe(Backend, post, new Uri(server, ApiPaths.Health), probeMarker);
        Messaging = new BackendMessaging(Backend, post);
    }

    public BackendClient Backend { get; }
    public RelayRooms Rooms { get; }
    public BackendLeaderboards Leaderboards { get; }
    public BackendRemoteConfig RemoteConfig { get; }
    public BackendProbe Probe { get; }
    public BackendMessaging Messaging { get; }

    public void Dispose()
    {
        Rooms.Dispose();
        Backend.Dispose();
    }
}

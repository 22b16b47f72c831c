using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Orbfall.Online.Wire;
using Orbfall.Platform;

namespace Orbfall.Online;

/// <summary>The player's session with the backend, once signed in.</summary>
public sealed record BackendSession(string PlayerId, string DisplayName, string Token);

/// <summary>
/// The backend's HTTP API as the game uses it: sign-in, relay tickets, the remote configuration (with
/// its entity tag), leaderboards and the probe page. Every call is asynchronous, has a timeout, and
/// answers null (or "") on any failure instead of throwing.
/// </summary>
public sealed class BackendClient : IDisposable
{
    /// <summary>
    /// Web defaults write camelCase names and match names without regard to case when reading.
    /// </summary>
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    readonly HttpClient _http;
    readonly Func<bool, Task>? _backendUp;
    readonly string _deviceId;
    readonly ILogSink _log;
    readonly object _gate = new();
    RelayTicket? _signInTicket;
    string? _configTag;
    Dictionary<string, string> _configValues = new();
    bool _failing;
    // Closed with its window: a call still under way, or let go from its wait for the backend, ends without a word.
    volatile bool _closed;

    /// <param name="backendUp">
    /// Null, or what every call waits for first: a backend this program runs itself being up, so a call made
    /// before it is up is answered once it is, not failed; its own timeout counts from then. It is told whether
    /// the player asked for the call (which may start the backend) or it is made in the background (which never does).
    /// </param>
    public BackendClient(Uri baseAddress, string deviceId, ILogSink log, Func<bool, Task>? backendUp = null)
    {
        BaseAddress = baseAddress;
        _backendUp = backendUp;
        _deviceId = deviceId;
        _log = log;
        _http = new HttpClient { BaseAddress = baseAddress, Timeout = Timeout };
    }

    public Uri BaseAddress { get; }

    /// <summary>
    /// Null until a sign-in succeeds, and again after a 401 to a request that carried the current
    /// token.
    /// </summary>
    public BackendSession? Session { get; private set; }

    /// <summary>The name a device is signed in under before the player has chosen one: made from the device id.</summary>
    public string FallbackDisplayName => "Player " + _deviceId[..Math.Min(4, _deviceId.Length)];

    /// <param name="background">Not asked for by the player: a failure goes to the log file only.</param>
    public async Task<BackendSession?> SignInAsync(string displayName, bool background = false)
    {
        var body = await SendAsync<SignInResponse>(HttpMethod.Post, ApiPaths.Sessions, new SignInRequest(_deviceId, displayName), auth: false, background);
        if (body == null) return null;
        var session = new BackendSession(body.PlayerId, body.DisplayName, body.SessionToken);
        lock (_gate)
        {
            Session = session;
            _signInTicket = body.Relay;
        }
        return session;
    }

    /// <summary>A relay ticket: the one sign-in brought while it is fresh, else a new one.</summary>
    public async Task<RelayTicket?> TicketAsync()
    {
        lock (_gate)
        {
            var ticket = _signInTicket;
            _signInTicket = null;
            if (ticket != null && ticket.ExpiresAtMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() > 5000) return ticket;
        }
        return await SendAsync<RelayTicket>(HttpMethod.Post, ApiPaths.Tickets, null, auth: true);
    }

    public Task<ScoreResponse?> SubmitScoreAsync(string board, long score) =>
        SendAsync<ScoreResponse>(HttpMethod.Post, ApiPaths.Leaderboard(board, ApiPaths.Scores), new ScoreRequest(score), auth: true, background: true);

    /// <summary>
    /// Uploads a batch of analytics events as the signed-in player: the answer, null when it was not
    /// acknowledged, and whether the backend refused the batch as larger than it takes.
    /// </summary>
    public async Task<(EventBatchResponse? answer, bool tooLarge)> PostEventsAsync(EventBatchRequest batch)
    {
        var (answer, status) = await SendForStatusAsync<EventBatchResponse>(HttpMethod.Post, ApiPaths.Events, batch, auth: true, background: true);
        return (answer, status == HttpStatusCode.RequestEntityTooLarge);
    }

    public Task<LeaderboardResponse?> TopAsync(string board, int count) =>
        SendAsync<LeaderboardResponse>(HttpMethod.Get, $"{ApiPaths.Leaderboard(board, ApiPaths.Top)}?count={count}", null, auth: false);

    public Task<LeaderboardResponse?> AroundAsync(string board, int count) =>
        SendAsync<LeaderboardResponse>(HttpMethod.Get, $"{ApiPaths.Leaderboard(board, ApiPaths.Around)}?count={count}", null, auth: true);

    /// <summary>The configuration values by name; an unchanged value (304) is answered from what the last fetch brought.</summary>
    public async Task<RemoteConfigFetch> FetchConfigAsync()
    {
        var now = DateTimeOffset.UtcNow;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, ApiPaths.Config);
            string? tag;
            lock (_gate) tag = _configTag;
            if (tag != null) request.Headers.TryAddWithoutValidation("If-None-Match", tag);
            await BackendUp(background: true);
            using var response = await _http.SendAsync(request);
            if (response.StatusCode == HttpStatusCode.NotModified)
                lock (_gate) return Fetched(now, _configValues);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                return new RemoteConfigFetch(FetchStatus.Failure, FetchFailureReason.Throttled, now, now + (response.Headers.RetryAfter?.Delta ?? TimeSpan.FromMinutes(1)), new Dictionary<string, string>());
            if (!response.IsSuccessStatusCode) return Failed(now, $"config answered {(int)response.StatusCode}");
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Failed(now, "config is not a JSON object");
            var values = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            lock (_gate)
            {
                _configTag = response.Headers.ETag?.ToString();
                _configValues = values;
            }
            return Fetched(now, values);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or ObjectDisposedException)
        {
            return Failed(now, e.Message);
        }
    }

    RemoteConfigFetch Fetched(DateTimeOffset now, Dictionary<string, string> values)
    {
        lock (_gate) _failing = false;
        return new(FetchStatus.Success, FetchFailureReason.None, now, DateTimeOffset.UnixEpoch, values);
    }

    RemoteConfigFetch Failed(DateTimeOffset now, string why)
    {
        // The stored values stand in meanwhile: nothing the player needs to hear of.
        Report($"online: configuration fetch from {BaseAddress} failed: {why}", background: true);
        return new RemoteConfigFetch(FetchStatus.Failure, FetchFailureReason.Error, now, DateTimeOffset.UnixEpoch, new Dictionary<string, string>());
    }

    /// <summary>At most the first <see cref="IConnectionProbe.PageStartLength"/> characters of a page answered with a status from 200 to 298 (within <paramref name="within"/> when given); "" otherwise.</summary>
    public async Task<string> GetPageStartAsync(Uri page, TimeSpan? within = null)
    {
        try
        {
            await BackendUp(background: false);
            using var limit = new CancellationTokenSource(within ?? Timeout);
            using var response = await _http.GetAsync(page, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            if ((int)response.StatusCode is < 200 or > 298) return "";
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(limit.Token));
            var buffer = new char[IConnectionProbe.PageStartLength];
            var n = await reader.ReadBlockAsync(buffer, limit.Token);
            return new string(buffer, 0, n);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            return "";
        }
    }

    async Task<T?> SendAsync<T>(HttpMethod method, string path, object? body, bool auth, bool background = false) where T : class =>
        (await SendForStatusAsync<T>(method, path, body, auth, background)).answer;

    /// <summary>The answer, or null with the status the backend gave instead (none when it could not be reached).</summary>
    async Task<(T? answer, HttpStatusCode? status)> SendForStatusAsync<T>(HttpMethod method, string path, object? body, bool auth, bool background) where T : class
    {
        try
        {
            var session = Session;
            if (auth && session == null) return (null, null);
            var response = await SendOnceAsync(method, path, body, auth ? session : null, background);
            // A session this server does not know (another server took over the address, or it forgot the
            // session for a newer one) is no failure: sign in again under the same name and ask once more.
            if (auth && response.StatusCode == HttpStatusCode.Unauthorized)
            {
                response.Dispose();
                // A sign-in that fails has said why in its own line.
                if (await RenewAsync(session!, background) is not { } renewed) return (null, null);
                response = await SendOnceAsync(method, path, body, renewed, background);
            }
            using (response)
            {
                if (!response.IsSuccessStatusCode)
                {
                    Report($"online: {method} /{path.Split('?')[0]} answered {(int)response.StatusCode} {await ErrorOf(response)}", background);
                    return (null, response.StatusCode);
                }
                var answer = await response.Content.ReadFromJsonAsync<T>(Json);
                lock (_gate) _failing = false;
                return (answer, response.StatusCode);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or NotSupportedException or ObjectDisposedException)
        {
            Report($"online: {method} /{path.Split('?')[0]} to {BaseAddress} failed: {e.Message}", background);
            return (null, null);
        }
    }

    async Task<HttpResponseMessage> SendOnceAsync(HttpMethod method, string path, object? body, BackendSession? session, bool background)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = JsonContent.Create(body, body.GetType(), options: Json);
        if (session != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
        await BackendUp(background);
        return await _http.SendAsync(request);
    }

    /// <summary>Waits for the backend to be up, when this program runs it; a start that failed is met by the call itself.</summary>
    async Task BackendUp(bool background)
    {
        if (_backendUp != null) await _backendUp(!background).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    /// <summary>A fresh session in place of one the server refused; another caller's renewal meanwhile is taken as it is.</summary>
    async Task<BackendSession?> RenewAsync(BackendSession refused, bool background)
    {
        lock (_gate)
            if (Session != refused) return Session;
        if (await SignInAsync(refused.DisplayName, background) is { } renewed) return renewed;
        lock (_gate)
            if (Session == refused) Session = null;
        return null;
    }

    /// <summary>
    /// The first failure of a call the player asked for, after a success, is a warning; while the backend keeps
    /// failing, the rest go to the log file only, as do failures of calls made in the background.
    /// </summary>
    void Report(string line, bool background)
    {
        if (_closed) return;
        var first = false;
        if (!background)
            lock (_gate)
            {
                first = !_failing;
                _failing = true;
            }
        _log.Write(first ? LogLevel.Warning : LogLevel.Info, line);
    }

    /// <summary>
    /// An unreadable error body gives "", so the status is still logged.
    /// </summary>
    static async Task<string> ErrorOf(HttpResponseMessage response)
    {
        try
        {
            return (await response.Content.ReadFromJsonAsync<ErrorBody>(Json))?.Error ?? "";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        _closed = true;
        _http.Dispose();
    }
}

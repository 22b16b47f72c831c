/*
 * Exercises the HTTP API of a running server from two sides: raw requests through a shared
 * HttpClient, and the game's own BackendClient and OnlinePorts. The raw side checks status codes,
 * error bodies and metrics, while the clients show how refusals, renewals and unreachable hosts
 * look to the game. Each test starts with its own server and usually signs in a device to get the
 * session token that later calls carry. Some tests go on to restart the server, replace its
 * configuration file or start another one with changed settings.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Orbfall.Online;
using Orbfall.Online.Wire;
using Orbfall.Platform;

namespace Orbfall.Server.Tests;

/// <summary>The HTTP API against a real server: sign-in, configuration, leaderboards, the probe page, and callers that get it wrong.</summary>
public sealed class HttpApiTests : IAsyncLifetime
{
    TestServer _server = null!;
    HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        // The server must be running before the client is made, since the client's base address is
        // read from it.
        _server = await TestServer.StartAsync();
        _http = new HttpClient { BaseAddress = _server.Address };
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Signs in by plain HTTP, without the game's client, so a test can create sessions that no
    /// client object knows about.
    /// </summary>
    async Task<SignInResponse> SignInAsync(string device, string name)
    {
        var response = await _http.PostAsJsonAsync("v1/sessions", new { deviceId = device, displayName = name });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<SignInResponse>(new JsonSerializerOptions(JsonSerializerDefaults.Web)))!;
    }

    /// <summary>
    /// Meant for requests that are refused: it parses the body as JSON and reads its error field,
    /// so an empty or successful answer without that field would throw here.
    /// </summary>
    async Task<(HttpStatusCode status, string error)> Send(HttpMethod method, string path, string? body, string? token = null, string type = "application/json")
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, type);
        // A client sending a large body asks first, as HTTP wants; the server refuses before the body is sent.
        if (body?.Length > 10_000) request.Headers.ExpectContinue = true;
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        return (response.StatusCode, doc.RootElement.GetProperty("error").GetString()!);
    }

    [Fact]
    public async Task A_device_signs_in_as_the_same_player_each_time_and_gets_a_session_and_a_ticket()
    {
        // The name carries outer spaces and a control character; both are gone from the name that
        // comes back.
        var first = await SignInAsync("device-0001", "  Ann\u0007 ");
        var again = await SignInAsync("device-0001", "Annie");
        var other = await SignInAsync("device-0002", "Bob");
        Assert.Equal("Ann", first.DisplayName);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        // The player stays the same for a device, but every sign-in opens a session with a token
        // of its own.
        Assert.NotEqual(first.SessionToken, again.SessionToken);
        Assert.Contains(first.Relay.Port, _server.Host.RelayPorts);
        // A ticket lasts about a minute. The lower bound leaves ten seconds for a slow machine,
        // the upper one a second for clock rounding.
        Assert.InRange(first.Relay.ExpiresAtMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), 50_000, 61_000);
        // Old sessions give way to new ones: the newest stay good, the oldest are forgotten.
        var sessions = new List<string> { first.SessionToken, again.SessionToken };
        // The list ends with SessionsKept + 2 tokens, all of one device.
        for (var i = 0; i < Storage.Database.SessionsKept; i++) sessions.Add((await SignInAsync("device-0001", "Ann")).SessionToken);
        Assert.Equal(HttpStatusCode.Unauthorized, await TicketStatus(sessions[0]));
        // This is index 2, the first token made in the loop and the oldest one that must still be
        // good.
        Assert.Equal(HttpStatusCode.OK, await TicketStatus(sessions[^Storage.Database.SessionsKept]));
        var metrics = await _http.GetStringAsync("metrics");
        Assert.Contains("orbfall_players_total 2\n", metrics);
        // Three sign-ins at the top plus one for each turn of the loop. Repeated sign-ins raise
        // this number but not the count of players, which stays at 2.
        Assert.Contains($"orbfall_sign_ins_total {3 + Storage.Database.SessionsKept}\n", metrics);
    }

    [Fact]
    public async Task A_session_the_server_no_longer_knows_is_renewed_quietly_and_the_call_goes_through()
    {
        var client = _server.Client("device-0042");
        Assert.True(await Wait.Result<bool>(done => client.Rooms.SignIn("Ann", done)));
        // Keeps the session from before the renewal, so its token can be shown to be refused and
        // then compared with the new one.
        var refused = client.Backend.Session!;
        // Newer sign-ins of the same device push the client's session out of what the server keeps.
        for (var i = 0; i < Storage.Database.SessionsKept; i++) await SignInAsync("device-0042", "Ann");
        Assert.Equal(HttpStatusCode.Unauthorized, await TicketStatus(refused.Token));

        // The client still holds the refused token at this point, so success means it signed in
        // again and repeated the call by itself.
        Assert.True(await Wait.Result<bool>(done => client.Leaderboards.SubmitScore("pvp", 12, done)));
        Assert.NotNull(await client.Backend.TicketAsync());

        Assert.NotEqual(refused.Token, client.Backend.Session!.Token);
        // The renewal must use the name the player gave; the caller did not pass it again.
        Assert.Equal("Ann", client.Backend.Session.DisplayName);
        // An expired session is ordinary, so renewing it must not raise a warning.
        Assert.Empty(_server.ClientLog.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public async Task A_backend_that_cannot_be_reached_is_one_warning_however_often_the_player_asks_and_none_for_the_background()
    {
        var log = new RecordingLog();
        using var client = new OnlinePorts(new Uri("http://127.0.0.1:1/"), "device-0043", action => action(), log);
        for (var i = 0; i < 3; i++)
            Assert.Equal(FetchStatus.Failure, (await Wait.Result<RemoteConfigFetch>(client.RemoteConfig.Fetch)).Status);
        // Configuration is fetched in the background without the player asking, so three failures
        // leave no warning.
        Assert.Empty(log.LinesAt(LogLevel.Warning));
        for (var i = 0; i < 3; i++)
            Assert.False(await Wait.Result<bool>(done => client.Rooms.SignIn("Ann", done)));
        var warning = Assert.Single(log.LinesAt(LogLevel.Warning));
        Assert.Contains("http://127.0.0.1:1/", warning);
        // Six calls failed in all, three fetches and three sign-ins. One sign-in gave the warning,
        // which leaves five lines at Info.
        Assert.Equal(5, log.LinesAt(LogLevel.Info).Count(l => l.StartsWith("online: ")));
    }

    /// <summary>
    /// Returns only the status and never reads the body, so it serves for good and refused tokens
    /// alike, which Send does not.
    /// </summary>
    async Task<HttpStatusCode> TicketStatus(string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/tickets");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task Bad_requests_get_a_short_json_error_and_a_4xx()
    {
        // A valid token lets the score cases fail for their own fault and not for a missing
        // session.
        var token = (await SignInAsync("device-0003", "Cy")).SessionToken;
        // Each row has one thing wrong and names the status expected for it. The token column is
        // null where the request goes out without an Authorization header.
        var cases = new (string name, HttpMethod method, string path, string? body, string? token, string type, HttpStatusCode status)[]
        {
            ("malformed JSON", HttpMethod.Post, "v1/sessions", "{\"deviceId\":", null, "application/json", HttpStatusCode.BadRequest),
            ("unknown field", HttpMethod.Post, "v1/sessions", "{\"deviceId\":\"device-0004\",\"displayName\":\"D\",\"admin\":true}", null, "application/json", HttpStatusCode.BadRequest),
            ("wrong type", HttpMethod.Post, "v1/sessions", "{\"deviceId\":5,\"displayName\":\"D\"}", null, "application/json", HttpStatusCode.BadRequest),
            ("not JSON", HttpMethod.Post, "v1/sessions", "deviceId=x", null, "text/plain", HttpStatusCode.UnsupportedMediaType),
            ("huge body", HttpMethod.Post, "v1/sessions", "{\"deviceId\":\"" + new string('a', 100_000) + "\"}", null, "application/json", HttpStatusCode.RequestEntityTooLarge),
            ("short device id", HttpMethod.Post, "v1/sessions", "{\"deviceId\":\"abc\",\"displayName\":\"D\"}", null, "application/json", HttpStatusCode.BadRequest),
            ("device id with a path", HttpMethod.Post, "v1/sessions", "{\"deviceId\":\"../../etc/passwd\",\"displayName\":\"D\"}", null, "application/json", HttpStatusCode.BadRequest),
            ("blank name", HttpMethod.Post, "v1/sessions", "{\"deviceId\":\"device-0004\",\"displayName\":\" \\u0000 \"}", null, "application/json", HttpStatusCode.BadRequest),
            ("long name", HttpMethod.Post, "v1/sessions", "{\"deviceId\":\"device-0004\",\"displayName\":\"" + new string('n', 25) + "\"}", null, "application/json", HttpStatusCode.BadRequest),
            ("no token for a ticket", HttpMethod.Post, "v1/tickets", null, null, "application/json", HttpStatusCode.Unauthorized),
            ("unknown token", HttpMethod.Post, "v1/tickets", null, "not-a-token", "application/json", HttpStatusCode.Unauthorized),
            ("score without a token", HttpMethod.Post, "v1/leaderboards/pvp/scores", "{\"score\":5}", null, "application/json", HttpStatusCode.Unauthorized),
            ("score naming a player", HttpMethod.Post, "v1/leaderboards/pvp/scores", "{\"score\":5,\"playerId\":\"pl_someone\"}", token, "application/json", HttpStatusCode.BadRequest),
            ("negative score", HttpMethod.Post, "v1/leaderboards/pvp/scores", "{\"score\":-1}", token, "application/json", HttpStatusCode.BadRequest),
            ("score as text", HttpMethod.Post, "v1/leaderboards/pvp/scores", "{\"score\":\"5\"}", token, "application/json", HttpStatusCode.BadRequest),
            ("bad board id", HttpMethod.Get, "v1/leaderboards/..%2Fx/top", null, null, "application/json", HttpStatusCode.BadRequest),
            ("bad count", HttpMethod.Get, "v1/leaderboards/pvp/top?count=100000", null, null, "application/json", HttpStatusCode.BadRequest),
            ("around without a token", HttpMethod.Get, "v1/leaderboards/pvp/around", null, null, "application/json", HttpStatusCode.Unauthorized),
            ("no such page", HttpMethod.Get, "v1/nothing", null, null, "application/json", HttpStatusCode.NotFound),
            ("wrong method", HttpMethod.Delete, "v1/sessions", null, null, "application/json", HttpStatusCode.MethodNotAllowed),
        };
        foreach (var (name, method, path, body, auth, type, status) in cases)
        {
            var (got, error) = await Send(method, path, body, auth, type);
            // The row's name and the server's error go into the message, since a failure in the
            // loop would not otherwise tell which case it was.
            Assert.True(status == got, $"{name}: {got} ({error})");
            Assert.InRange(error.Length, 5, 120);
        }
        // Only device-0003 was signed in properly, so a count of 1 shows that none of the refused
        // sign-ins created a player.
        Assert.Contains("orbfall_players_total 1\n", await _http.GetStringAsync("metrics"));
    }

    [Fact]
    public async Task Scores_keep_each_players_best_and_rank_the_board_from_the_token_holder()
    {
        var players = new List<SignInResponse>();
        // The raw sign-in gives the player ids needed for the tie below; the clients then sign in
        // on the same devices and so act for the same players.
        for (var i = 0; i < 5; i++) players.Add(await SignInAsync($"device-10{i}0", $"P{i}"));
        // P1 and P3 share 50 on purpose, to test how a tie is ranked.
        long[] scores = [30, 50, 10, 50, 20];
        var backend = new List<BackendClient>();
        for (var i = 0; i < 5; i++)
        {
            var client = new BackendClient(_server.Address, $"device-10{i}0", new RecordingLog());
            await client.SignInAsync($"P{i}");
            Assert.NotNull(await client.SubmitScoreAsync("pvp", scores[i]));
            backend.Add(client);
        }
        var lower = await backend[0].SubmitScoreAsync("pvp", 5);
        // A score of 5 does not replace P0's best of 30. With 50, 50, 30, 20 and 10 on the board,
        // that best stands at rank 3.
        Assert.Equal(new ScoreResponse(3, 30), lower);

        var top = (await backend[0].TopAsync("pvp", 3))!.Rows;
        // Equal scores are ranked by player id. The ids are known only at run time, so the
        // expected order is worked out here.
        var tied = players[1].PlayerId.CompareTo(players[3].PlayerId) < 0 ? (1, 3) : (3, 1);
        Assert.Equal([(1, $"P{tied.Item1}", 50L), (2, $"P{tied.Item2}", 50L), (3, "P0", 30L)], top.Select(r => (r.Rank, r.DisplayName, r.Score)));
        // P4 holds 20 and rank 4, so one row to each side gives ranks 3 to 5: P0 with 30, P4
        // itself and P2 with 10.
        var around = (await backend[4].AroundAsync("pvp", 1))!.Rows;
        Assert.Equal([(3, "P0"), (4, "P4"), (5, "P2")], around.Select(r => (r.Rank, r.DisplayName)));
        // A board without scores answers with an empty list, not with null or an error.
        Assert.Empty((await backend[4].TopAsync("endless", 10))!.Rows);
        foreach (var b in backend) b.Dispose();
    }

    [Fact]
    public async Task The_configuration_has_an_entity_tag_and_falls_back_to_the_built_in_values()
    {
        // Fetches the configuration with an optional entity tag, sent exactly as the server gave
        // it. A null tag leaves the header out and asks for the full body.
        async Task<(HttpStatusCode status, string body, string? tag)> Get(string? tag)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/config");
            if (tag != null) request.Headers.TryAddWithoutValidation("If-None-Match", tag);
            using var response = await _http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.ETag?.ToString());
        }
        var builtIn = await Get(null);
        Assert.Equal(HttpStatusCode.OK, builtIn.status);
        Assert.Equal(100, JsonDocument.Parse(builtIn.body).RootElement.GetProperty("game_config_android_new").GetProperty("ver").GetInt32());
        // Sending back the tag of the current content gives 304 with an empty body.
        var unchanged = await Get(builtIn.tag);
        Assert.Equal((HttpStatusCode.NotModified, ""), (unchanged.status, unchanged.body));

        var file = Path.Combine(_server.Settings.DataFolder, "config.json");
        File.WriteAllText(file, """{"game_config_android_new":{"ver":105,"numover_show_full":2}}""");
        // The write time is moved ahead so that the change shows even if the file system's clock
        // is too coarse to tell quick writes apart.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(1));
        // The old tag no longer matches, so the full new body comes with a new tag.
        var served = await Get(builtIn.tag);
        Assert.Equal(HttpStatusCode.OK, served.status);
        Assert.NotEqual(builtIn.tag, served.tag);
        Assert.Equal(105, JsonDocument.Parse(served.body).RootElement.GetProperty("game_config_android_new").GetProperty("ver").GetInt32());

        // The client reads it as the game's configuration port does, and an unchanged value costs a 304 only.
        using var client = new BackendClient(_server.Address, "device-cfg1", new RecordingLog());
        var fetched = await client.FetchConfigAsync();
        Assert.Equal(FetchStatus.Success, fetched.Status);
        // The value is handed over as the JSON text of the object, not as a parsed structure.
        Assert.Equal("{\"ver\":105,\"numover_show_full\":2}", fetched.GetValue("game_config_android_new"));
        // The second fetch must give the same values, although an unchanged configuration brings
        // no body with it.
        Assert.Equal(fetched.Values, (await client.FetchConfigAsync()).Values);

        // The JSON is cut off in the middle. The server then serves the built-in values again, not
        // the last good file with version 105.
        File.WriteAllText(file, "{\"game_config_android_new\": [1, 2");
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(2));
        Assert.Equal(builtIn.body, (await Get(null)).body);
    }

    [Fact]
    public async Task The_health_page_carries_the_probe_marker_in_its_first_characters()
    {
        using var client = new BackendClient(_server.Address, "device-probe", new RecordingLog());
        var page = await client.GetPageStartAsync(new Uri(_server.Address, "healthz"));
        Assert.StartsWith(_server.Settings.ProbeMarker, page);
        // A missing page and an unreachable host both give an empty string and no exception, so
        // the marker is simply not found.
        Assert.Equal("", await client.GetPageStartAsync(new Uri(_server.Address, "no-page")));
        Assert.Equal("", await client.GetPageStartAsync(new Uri("http://127.0.0.1:1/healthz")));
    }

    /// <summary>A marker no game could find on the page (longer than the start a probe reads, or broken over lines) is said at start, in one line.</summary>
    [Theory]
    [InlineData("orbfall-node-7", false)]
    [InlineData("orbfall-0123456789012345678901234567890123456789012345678901234567890123456789ab", false)]
    [InlineData("orbfall-0123456789012345678901234567890123456789012345678901234567890123456789abc", true)]
    [InlineData("orbfall\nok", true)]
    public async Task A_probe_marker_no_game_can_find_is_said_at_start(string marker, bool said)
    {
        var settings = TestServer.NewSettings();
        // The accepted long marker has 80 characters and the reported one 81, which puts the limit
        // between them. The last marker is short but contains a line break.
        settings.ProbeMarker = marker;
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        Assert.Equal(said ? 1 : 0, server.ServerLog.Lines.Count(l => l.Contains("ProbeMarker")));
    }

    [Fact]
    public async Task A_restarted_server_keeps_its_players_and_leaderboard_rows()
    {
        var before = await SignInAsync("device-keep", "Kim");
        // The same device id makes this client the same player as the raw sign-in above, so the
        // score belongs to Kim.
        using (var client = new BackendClient(_server.Address, "device-keep", new RecordingLog()))
        {
            await client.SignInAsync("Kim");
            await client.SubmitScoreAsync("pvp", 42);
        }
        await _server.RestartAsync();
        _http.Dispose();
        // The address is read again after the restart, and a new client is made for it because a
        // base address cannot be changed once requests have been sent.
        _http = new HttpClient { BaseAddress = _server.Address };
        var after = await SignInAsync("device-keep", "Kim");
        Assert.Equal(before.PlayerId, after.PlayerId);
        using var again = new BackendClient(_server.Address, "device-other", new RecordingLog());
        // Another device reads the board, so the row must come from what the server stored and not
        // from Kim's client.
        Assert.Equal([(1, "Kim", 42L)], (await again.TopAsync("pvp", 10))!.Rows.Select(r => (r.Rank, r.DisplayName, r.Score)));
        // The old session token still holds after the restart.
        var (status, _) = await Send(HttpMethod.Post, "v1/leaderboards/pvp/scores", "{\"score\":-5}", before.SessionToken);
        // A missing or unknown token would give 401. Getting 400 means the token was accepted and
        // only the negative score refused, which also leaves the board unchanged.
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }
}

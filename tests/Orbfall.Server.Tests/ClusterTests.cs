/*
 * Runs end-to-end checks of a two-node server cluster: quick games, room codes, leaderboards,
 * tickets, sessions and configuration must behave as one service while Redis is reachable.
 * InitializeAsync starts Redis and then the nodes, and DisposeAsync takes them down in the
 * opposite order. xUnit makes a new instance for each test, so the signing key, the Redis process
 * and the nodes are fresh each time. MeetAsync brings two players into one room through the shared
 * queue and ExchangeAsync then proves that the room carries messages; the HTTP helpers reach
 * sessions, tickets and scores directly. The work under test is asynchronous, so the tests poll
 * with Wait.For before they assert.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using LiteNetLib;
using Orbfall.Online;
using Orbfall.Online.Wire;
using Orbfall.Platform;
using Orbfall.Server.Cluster;
using Orbfall.Server.Storage;
using StackExchange.Redis;

namespace Orbfall.Server.Tests;

/// <summary>Two backend nodes in-process sharing a real redis-server on loopback.</summary>
public sealed class ClusterTests : IAsyncLifetime
{
    /// <summary>
    /// ExchangeAsync sends this twice and compares it as hex on arrival, so the relay has to pass
    /// it on byte for byte.
    /// </summary>
    static readonly byte[] Ingame = [0x01, 0x49, 0x00, 0x00, 0xC0, 0x3F, 0x01, 0xF0, 0x00, 0x00, 0x00];
    static readonly byte[] Profile = [0x01, 0x4D, 0x00, 0x00, 0x00, 0x00, 0x07, 0x00, 0x00, 0x00, 0x03, 0x00, 0x00, 0x00];
    /// <summary>
    /// The web defaults write camelCase names and read them whatever their case; the HTTP helpers
    /// use the same options for requests and answers.
    /// </summary>
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// One random key goes to all nodes of a test through NodeAsync. With a key per node, a session
    /// or ticket signed by one could not be verified by another, and the tests that carry them
    /// across would fail.
    /// </summary>
    readonly string _key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    RedisProcess? _redis;
    /// <summary>
    /// Set only after Redis has started. They stay null when no Redis program is found, so a test
    /// that touches them needs one.
    /// </summary>
    TestServer _a = null!, _b = null!;

    public async Task InitializeAsync()
    {
        // Without a Redis program nothing is started; _redis stays null, which is what
        // DisposeAsync checks.
        if (RedisProcess.Program == null) return;
        // Redis has to come first, because NodeAsync copies its connection string into the
        // settings of each node.
        _redis = await RedisProcess.StartAsync();
        _a = await NodeAsync("node-a");
        _b = await NodeAsync("node-b");
    }

    public async Task DisposeAsync()
    {
        if (_redis == null) return;
        try
        {
            // The nodes go down while Redis is still there to talk to; the finally stops the Redis
            // process even when a node fails to shut down, so that no process outlives the test.
            await _a.DisposeAsync();
            await _b.DisposeAsync();
        }
        finally
        {
            await _redis.DisposeAsync();
        }
    }

    /// <summary>
    /// Starts a node that joins the cluster by sharing the Redis connection and the signing key;
    /// only the id sets it apart, so each node alive at one time needs its own. The optional
    /// arguments serve tests that need a single shard or a move deadline that cannot run out.
    /// </summary>
    async Task<TestServer> NodeAsync(string id, int shards = 2, int moveTimeoutMs = 5000)
    {
        var settings = TestServer.NewSettings();
        settings.RelayShards = shards;
        settings.MoveTimeoutMilliseconds = moveTimeoutMs;
        settings.Redis = _redis!.ConnectionString;
        settings.NodeId = id;
        settings.SigningKey = _key;
        // A life of 1.5 seconds keeps the waits on node liveness short beside the time limits of
        // the tests.
        settings.NodeTtlMilliseconds = 1500;
        return await TestServer.StartAsync(settings, ownsFolder: true);
    }

    /// <summary>
    /// Reads the node's own view of whether it is working with Redis, so two nodes can differ for a
    /// moment; tests wait until both agree.
    /// </summary>
    static bool Shared(TestServer node) => node.Host.Service<ClusterLink>().Shared;

    /// <summary>
    /// A is the player in seat p_1 and B the one in p_2. ExchangeAsync addresses its messages by
    /// those seats, so swapping the two breaks it.
    /// </summary>
    sealed record Pair(OnlinePorts A, RecordingRoomListener HeardByA, OnlinePorts B, RecordingRoomListener HeardByB);

    /// <summary>Ann asks first on one node, Bob then on another; both end up in one room.</summary>
    static async Task<Pair> MeetAsync(TestServer first, TestServer second, string nameA = "Ann", string nameB = "Bob")
    {
        // Eight random hex digits make each call a new device and so a new player, even under a
        // name used before: "Ann" may sign in as device-Ann-3fa91c07.
        var a = first.Client("device-" + nameA + "-" + Guid.NewGuid().ToString("N")[..8]);
        var b = second.Client("device-" + nameB + "-" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await Wait.Result<bool>(done => a.Rooms.SignIn(nameA, done)));
        Assert.True(await Wait.Result<bool>(done => b.Rooms.SignIn(nameB, done)));
        var heardByA = new RecordingRoomListener();
        var heardByB = new RecordingRoomListener();
        a.Rooms.CreateQuickGame(1, 1, 0, heardByA);
        // The second player asks only once the first is known to be waiting. If both asked
        // together either could be first, and the seats checked below, p_1 for nameA and p_2 for
        // nameB, would be a matter of luck.
        Assert.True(await Wait.For(() => heardByA.Events.Contains("progress 20")), "the first waits: " + string.Join("; ", heardByA.Events));
        b.Rooms.CreateQuickGame(1, 1, 0, heardByB);
        Assert.True(await Wait.For(() => heardByA.Events.Contains("connected True") && heardByB.Events.Contains("connected True")),
            $"both in the room: A heard {string.Join("; ", heardByA.Events)}; B heard {string.Join("; ", heardByB.Events)}");
        // The list has to match in order as well as content, and both clients have to hold the
        // same one.
        Assert.Equal([new Participant("p_1", nameA), new Participant("p_2", nameB)], a.Rooms.GetConnectedParticipants());
        Assert.Equal(a.Rooms.GetConnectedParticipants(), b.Rooms.GetConnectedParticipants());
        return new Pair(a, heardByA, b, heardByB);
    }

    /// <summary>
    /// Needs a pair that has heard no messages yet: the counts are exact, two for B and one for A,
    /// so a second call on the same pair would wait in vain.
    /// </summary>
    static async Task ExchangeAsync(Pair pair)
    {
        pair.A.Rooms.SendMessage(false, "p_2", Ingame);
        pair.A.Rooms.SendMessage(true, "p_2", Ingame);
        pair.B.Rooms.SendMessage(true, "p_1", [0x01, 0x54]);
        Assert.True(await Wait.For(() => pair.HeardByB.Messages.Count == 2 && pair.HeardByA.Messages.Count == 1), "delivered both ways");
        // One copy was sent unreliably and one reliably, and they may arrive in either order. Both
        // carry the same bytes, so the check holds for either order and leaves the delivery kind
        // out.
        Assert.All(pair.HeardByB.Messages, m => Assert.Equal(("p_1", Convert.ToHexString(Ingame)), (m.sender, Convert.ToHexString(m.data))));
        Assert.Equal(("p_2", true, "0154"), (pair.HeardByA.Messages[0].sender, pair.HeardByA.Messages[0].reliable, Convert.ToHexString(pair.HeardByA.Messages[0].data)));
    }

    /// <summary>The node that holds the one room of the pair.</summary>
    TestServer Holder() => _a.Host.Relay.RoomCount == 1 ? _a : _b;

    [RedisFact]
    public async Task Players_signed_in_on_different_nodes_meet_on_one_and_exchange_messages()
    {
        var pair = await MeetAsync(_a, _b);
        // Either node may hold the room, so the sum is checked: 1 + 0 and 0 + 1 both pass, while a
        // room on each node gives 2.
        Assert.Equal(1, _a.Host.Relay.RoomCount + _b.Host.Relay.RoomCount);
        // Bob asked second and found Ann queued, so the pairing is made, and counted as one across
        // nodes, on his node.
        Assert.Equal(1, _b.Host.Relay.PlacedAcross);
        Assert.Equal((0, 1), (_a.Host.Metrics.Placements, _b.Host.Metrics.Placements)); // the pairing is counted where it was made
        // The player on the other node moved: both are now connected to the holder only.
        var holder = Holder();
        var other = holder == _a ? _b : _a;
        Assert.True(await Wait.For(() => holder.Host.Relay.PeerCount == 2 && other.Host.Relay.PeerCount == 0),
            $"peers: holder {holder.Host.Relay.PeerCount}, other {other.Host.Relay.PeerCount}");
        // To the players the move is part of the search: nothing failed, nobody left.
        Assert.All(pair.HeardByA.Events.Concat(pair.HeardByB.Events), e => Assert.Matches("^(progress \\d+|peers connected p_\\d|connected True)$", e));
        await ExchangeAsync(pair);

        // Signing in on the busy node now answers with the idle one's relay, once the registry has heard the load.
        using var http = new HttpClient { BaseAddress = holder.Address };
        RelayTicket? ticket = null;
        // Load reaches the registry with some delay, so signing in is repeated, up to 40 times
        // with 100 ms between tries, about four seconds in all. A null Host means the ticket does
        // not yet point to another node. The first pass runs because ticket itself is null.
        for (var i = 0; i < 40 && ticket?.Host == null; i++)
        {
            ticket = (await SignInAsync(http, "device-cid-0001", "Cid")).Relay;
            if (ticket.Host == null) await Task.Delay(100);
        }
        Assert.Equal("127.0.0.1", ticket!.Host);
        // The port tells the nodes apart, since both listen on the same loopback address.
        Assert.Contains(ticket.Port, other.Host.RelayPorts);
    }

    [RedisFact]
    public async Task A_node_stopped_mid_match_ends_its_match_and_the_other_goes_on()
    {
        var pair = await MeetAsync(_a, _b);
        // Found while both nodes still run, because it is read from the live room count.
        var holder = Holder();
        var survivor = holder == _a ? _b : _a;
        await holder.Host.StopAsync();
        // Both see the opponent go, as when an opponent's connection drops.
        Assert.True(await Wait.For(() => pair.HeardByA.Events.Contains("peers disconnected p_2") && pair.HeardByB.Events.Contains("peers disconnected p_1")),
            $"A heard {string.Join("; ", pair.HeardByA.Events)}; B heard {string.Join("; ", pair.HeardByB.Events)}");
        // The end of the match reaches the players as a departure from the room, beside the notice
        // that the opponent has gone.
        Assert.Contains("left room", pair.HeardByA.Events);
        Assert.Contains("left room", pair.HeardByB.Events);

        // A player left queued by a node that is no longer alive is never paired with.
        using (var redis = await ConnectionMultiplexer.ConnectAsync(_redis!.ConnectionString))
            await redis.GetDatabase().ListRightPushAsync(ClusterLink.Prefix + "queue", new QueueEntry("node-dead", "t0", "pl_dead", "Zed").Text);
        // The dead node's entry is ahead of Cid in the queue, so he is the first who could be
        // paired with it by mistake. Cid has to be left waiting all the same, and MeetAsync's
        // check of names would show Zed if he were ever seated.
        var next = await MeetAsync(survivor, survivor, "Cid", "Dee");
        await ExchangeAsync(next);
    }

    /// <summary>
    /// The test plays the part of the pairing node by hand: it pops Bob's queue entry, lets Ann
    /// join the match with a raw client, and only then publishes the message that tells node-c to
    /// hold it. This forces the order in which the player overtakes the message, which in real
    /// traffic depends on timing.
    /// </summary>
    [RedisFact]
    public async Task A_player_sent_over_who_comes_before_the_word_to_hold_its_match_meets_its_opponent_when_the_word_comes()
    {
        // A move's deadline longer than the test: a player left waiting for it would never meet the other.
        await using var node = await NodeAsync("node-c", moveTimeoutMs: 120_000);
        var bob = await SignedInAsync(node, "Bob");
        var heardByBob = new RecordingRoomListener();
        bob.Rooms.CreateQuickGame(1, 1, 0, heardByBob);
        Assert.True(await Wait.For(() => heardByBob.Events.Contains("progress 20")));
        // Another node pairs Ann with Bob: it takes Bob out of the queue and sends Ann here at once, while its
        // word to hold the match for her, which goes through Redis, is slow to come.
        using var redis = await ConnectionMultiplexer.ConnectAsync(_redis!.ConnectionString);
        // Bob is the only one queued, so the pop yields his entry. Its token is kept because the
        // message to the node names the waiting player by it.
        var bobsEntry = QueueEntry.Parse(await redis.GetDatabase().ListLeftPopAsync(ClusterLink.Prefix + "queue"))!;
        using var http = new HttpClient { BaseAddress = node.Address };
        var ann = await SignInAsync(http, "device-ann-0001", "Ann");
        using var moved = new RawRelayClient();
        // A raw client is used because the test must send the join frame itself, with a match id
        // of its own choosing.
        moved.Connect(node.Host.RelayPorts[0], RawRelayClient.Ticket(RelayWire.ProtocolVersion, ann.Relay.Ticket));
        Assert.True(await Wait.For(() => moved.Connected));
        var match = Guid.NewGuid();
        // Read before the bad frame is sent, so that a higher count can be put down to that frame.
        // Both frames go reliable and ordered on one connection, which keeps the join ahead of it.
        var malformed = node.Host.Metrics.Dropped(DropReason.Malformed);
        moved.Send(RelayWire.JoinMatchFrame(match), DeliveryMethod.ReliableOrdered);
        moved.Send([0xEE], DeliveryMethod.ReliableOrdered);
        // The frame behind hers is counted once her arrival is with the matchmaker, so the word comes after her.
        Assert.True(await Wait.For(() => node.Host.Metrics.Dropped(DropReason.Malformed) > malformed), "the relay has taken her in");
        // The fields are the command, the waiting player's token, the match id as 32 hex digits
        // without dashes, and the id of the player sent over. The match id must be the one Ann
        // joined with, or the two would not be brought together.
        await redis.GetSubscriber().PublishAsync(ClusterLink.Inbox("node-c"), $"host|{bobsEntry.Token}|{match:N}|{ann.PlayerId}");
        Assert.True(await Wait.For(() => heardByBob.Events.Contains("connected True")), string.Join("; ", heardByBob.Events));
        // Bob, who was waiting, takes seat 1 and Ann, who was sent over, seat 2, though her frame
        // came before the message.
        Assert.Equal([new Participant("p_1", "Bob"), new Participant("p_2", "Ann")], bob.Rooms.GetConnectedParticipants());
        Assert.True(await Wait.For(() => moved.Received.Any(f => RelayWire.TryReadRoomConnected(f, out var ok, out var self, out _) && ok && self == 2)));
        Assert.DoesNotContain(moved.Received, f => f[0] == RelayWire.Progress); // she never searched
    }

    [RedisFact]
    public async Task A_player_whose_place_in_the_queue_was_lost_searches_again()
    {
        var a = _a.Client("device-ann-" + Guid.NewGuid().ToString("N")[..8]);
        var b = _b.Client("device-bob-" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await Wait.Result<bool>(done => a.Rooms.SignIn("Ann", done)));
        Assert.True(await Wait.Result<bool>(done => b.Rooms.SignIn("Bob", done)));
        var heardByA = new RecordingRoomListener();
        var heardByB = new RecordingRoomListener();
        // Ann has to be queued before the key is deleted; otherwise her entry could be written
        // afterwards and nothing would be lost.
        a.Rooms.CreateQuickGame(1, 1, 0, heardByA);
        Assert.True(await Wait.For(() => heardByA.Events.Contains("progress 20")));
        // A pairing that took Ann out and whose answer never came back leaves her waiting outside the queue.
        using (var redis = await ConnectionMultiplexer.ConnectAsync(_redis!.ConnectionString))
            await redis.GetDatabase().KeyDeleteAsync(ClusterLink.Prefix + "queue");
        b.Rooms.CreateQuickGame(1, 1, 0, heardByB);
        Assert.True(await Wait.For(() => heardByB.Events.Contains("progress 20")), "Bob finds nobody queued");
        // Neither player asks again, so the meeting depends on Ann's node noticing that her entry
        // is gone and restoring it by itself. That takes longer than an ordinary pairing, hence
        // the limit of 20 seconds.
        Assert.True(await Wait.For(() => heardByA.Events.Contains("connected True") && heardByB.Events.Contains("connected True"), 20000),
            $"Ann queued again and met Bob: A heard {string.Join("; ", heardByA.Events)}; B heard {string.Join("; ", heardByB.Events)}");
        // The first event is the "progress 20" of her original search. A second one would show the
        // player a search that started over.
        Assert.DoesNotContain("progress 20", heardByA.Events.Skip(1)); // searching again went on from where it was
    }

    [RedisFact]
    public async Task Leaderboard_tickets_and_configuration_are_one_for_all_nodes()
    {
        using var httpA = new HttpClient { BaseAddress = _a.Address };
        using var httpB = new HttpClient { BaseAddress = _b.Address };
        var ann = await SignInAsync(httpA, "device-ann-0001", "Ann");
        var bob = await SignInAsync(httpB, "device-bob-0001", "Bob");
        await SubmitAsync(httpA, ann, 500);
        await SubmitAsync(httpB, bob, 900);
        // Bob's 100 is below his 900, so the answer repeats the stored best with its rank: (1,
        // 900).
        Assert.Equal(new ScoreResponse(1, 900), await SubmitAsync(httpB, bob, 100)); // the best stays
        var topA = await httpA.GetFromJsonAsync<LeaderboardResponse>("v1/leaderboards/endless/top", Json);
        var topB = await httpB.GetFromJsonAsync<LeaderboardResponse>("v1/leaderboards/endless/top", Json);
        Assert.Equal([new LeaderboardRowBody(1, bob.PlayerId, "Bob", 900), new LeaderboardRowBody(2, ann.PlayerId, "Ann", 500)], topA!.Rows);
        Assert.Equal(topA.Rows, topB!.Rows);
        using var around = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/endless/around?count=1");
        around.Headers.Authorization = new("Bearer", ann.SessionToken);
        var rows = (await (await httpA.SendAsync(around)).Content.ReadFromJsonAsync<LeaderboardResponse>(Json))!.Rows;
        // Ann is second of two, so one row around her gives Bob above and then herself. Bob's
        // score was posted on the other node, yet it is in this node's answer.
        Assert.Equal([bob.PlayerId, ann.PlayerId], rows.Select(r => r.PlayerId));

        // A ticket from one node lets its player in on another, once: shown again anywhere it is spent.
        using (var first = new RawRelayClient())
        {
            // Ann's ticket was issued by node A and is shown to B first. Its second showing below
            // is on A itself, which can refuse it as reused only if it learns that B has let her
            // in.
            first.Connect(_b.Host.RelayPorts[0], RawRelayClient.Ticket(RelayWire.ProtocolVersion, ann.Relay.Ticket));
            Assert.True(await Wait.For(() => first.Connected), "a node's ticket admits on another");
        }
        using (var again = new RawRelayClient())
        {
            again.Connect(_a.Host.RelayPorts[0], RawRelayClient.Ticket(RelayWire.ProtocolVersion, ann.Relay.Ticket));
            Assert.True(await Wait.For(() => again.RefusedWith != null));
            Assert.Equal((byte)RelayWire.Refusal.Reused, again.RefusedWith);
        }

        // The configuration an operator stores in Redis is what every node serves, under one entity tag.
        var config = """{"game_config_android_new":{"ver":777,"per_add_money":80}}""";
        using (var redis = await ConnectionMultiplexer.ConnectAsync(_redis!.ConnectionString))
            await redis.GetDatabase().StringSetAsync(SharedConfig.Key, config);
        using var fromA = await httpA.GetAsync("v1/config");
        Assert.Equal(config, await fromA.Content.ReadAsStringAsync());
        using var fromB = new HttpRequestMessage(HttpMethod.Get, "v1/config");
        // The tag given by node A is sent to B, which can answer 304 only if it computes the same
        // tag for the same text. It is added without validation so that it goes out exactly as
        // received.
        fromB.Headers.TryAddWithoutValidation("If-None-Match", fromA.Headers.ETag!.ToString());
        Assert.Equal(HttpStatusCode.NotModified, (await httpB.SendAsync(fromB)).StatusCode);
    }

    [RedisFact]
    public async Task Without_Redis_each_node_serves_its_own_players_says_so_once_and_rejoins_when_it_returns()
    {
        await _redis!.StopAsync();
        // Both nodes must have noticed the loss first; a pairing started earlier could still be
        // waiting on Redis.
        Assert.True(await Wait.For(() => !Shared(_a) && !Shared(_b)), "both nodes notice");
        // Both players use node A because the nodes have no common queue now.
        var alone = await MeetAsync(_a, _a, "Ann", "Bob");
        await ExchangeAsync(alone);
        using var http = new HttpClient { BaseAddress = _a.Address };
        var cid = await SignInAsync(http, "device-cid-0001", "Cid");
        Assert.Equal(new ScoreResponse(1, 300), await SubmitAsync(http, cid, 300));
        const string Lost = "serves its own players alone";
        // The notice must be in each log exactly once, however many operations have run without
        // Redis since. Node A's log is counted again after the nodes rejoin.
        Assert.Single(_a.ServerLog.Lines, l => l.Contains(Lost));
        Assert.Single(_b.ServerLog.Lines, l => l.Contains(Lost));

        // The room made alone is emptied, so that node A's peer count, and with it the load it
        // reports, can fall to zero. A loaded node would send its next player to the other one,
        // and the meeting below would not start from two nodes.
        alone.A.Rooms.LeaveRoom();
        alone.B.Rooms.LeaveRoom();
        await _redis.StartAgainAsync();
        Assert.True(await Wait.For(() => Shared(_a) && Shared(_b), 15000), "both nodes rejoin");
        Assert.True(await Wait.For(() => _a.Host.Relay.PeerCount == 0));
        // Both idle, so each signs its own player in; the queue they meet in is the shared one again.
        Assert.True(await Wait.For(() => _a.Host.Relay.Registry.Live() is { Count: 2 } nodes && nodes.All(n => n.Load == 0)), "the registry hears both idle");
        var across = await MeetAsync(_a, _b, "Dee", "Eve");
        await ExchangeAsync(across);
        // One pairing across nodes on B shows that Dee and Eve met through the shared queue and
        // not through a local one.
        Assert.Equal(1, _b.Host.Relay.PlacedAcross);
        Assert.True(_a.ServerLog.Lines.Count(l => l.Contains(Lost)) == 1, string.Join("\n", _a.ServerLog.Lines));
        // A session made while alone stays good on its own node once the nodes are together again, and only there.
        Assert.Equal(HttpStatusCode.OK, await TicketStatusAsync(http, cid.SessionToken));
        using var httpB = new HttpClient { BaseAddress = _b.Address };
        // Cid's session was made while node A had no Redis, so B has no record of it and refuses
        // it.
        Assert.Equal(HttpStatusCode.Unauthorized, await TicketStatusAsync(httpB, cid.SessionToken));
    }

    [RedisFact]
    public async Task A_device_is_one_player_on_every_node_and_its_session_is_good_on_all_of_them()
    {
        using var httpA = new HttpClient { BaseAddress = _a.Address };
        using var httpB = new HttpClient { BaseAddress = _b.Address };
        var onA = await SignInAsync(httpA, "device-ann-0001", "Ann");
        // The same device under another name keeps its player id and changes only the name, which
        // is why the row below reads "Annie".
        var onB = await SignInAsync(httpB, "device-ann-0001", "Annie");
        Assert.Equal(onA.PlayerId, onB.PlayerId);
        // The token made on A is honoured on B: tickets, scores and the rows around the player.
        Assert.Equal(HttpStatusCode.OK, await TicketStatusAsync(httpB, onA.SessionToken));
        Assert.Equal(new ScoreResponse(1, 700), await SubmitAsync(httpB, onA, 700));
        using var around = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/endless/around?count=1");
        around.Headers.Authorization = new("Bearer", onA.SessionToken);
        var rows = (await (await httpB.SendAsync(around)).Content.ReadFromJsonAsync<LeaderboardResponse>(Json))!.Rows;
        Assert.Equal([new LeaderboardRowBody(1, onA.PlayerId, "Annie", 700)], rows);

        // Only the newest sessions stay good, on every node, wherever they were made.
        var sessions = new List<string> { onA.SessionToken, onB.SessionToken };
        // Adds exactly as many sessions as are kept, by turns on both nodes, which pushes out the
        // two made before. If 4 were kept, the list would hold 6: entries 0 and 1 are refused, and
        // [^4], entry 2, is the oldest still good.
        for (var i = 0; i < Storage.Database.SessionsKept; i++)
            sessions.Add((await SignInAsync(i % 2 == 0 ? httpA : httpB, "device-ann-0001", "Ann")).SessionToken);
        foreach (var http in new[] { httpA, httpB })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, await TicketStatusAsync(http, sessions[0]));
            Assert.Equal(HttpStatusCode.Unauthorized, await TicketStatusAsync(http, sessions[1]));
            Assert.Equal(HttpStatusCode.OK, await TicketStatusAsync(http, sessions[^Storage.Database.SessionsKept]));
            Assert.Equal(HttpStatusCode.Unauthorized, await TicketStatusAsync(http, "not-a-session"));
        }
    }

    [RedisFact]
    public async Task A_trophy_won_in_a_match_held_by_one_node_counts_on_the_other()
    {
        var pair = await MeetAsync(_a, _b);
        var board = _a.Settings.TrophyBoard;
        // The match begins when both have sent their profile.
        pair.A.Rooms.SendMessage(true, "p_2", Profile);
        pair.B.Rooms.SendMessage(true, "p_1", Profile);
        Assert.True(await Wait.For(() => pair.HeardByA.Messages.Count == 1 && pair.HeardByB.Messages.Count == 1), "profiles exchanged");
        // The holder counts the match at once, the other node once the holder has written it to Redis, behind the relay.
        Assert.True(await Wait.For(() => new[] { _a, _b }.All(node => node.Host.Service<IMatchesPlayed>().Of(pair.B.Leaderboards.PlayerId!) == 1)),
            "the match is on record on both nodes");
        // Each player posts on the node it signed in on; one of them is not the node that held the match.
        Assert.True(await Wait.Result<bool>(done => pair.A.Leaderboards.SubmitScore(board, 1, done)), "Ann's trophy");
        Assert.True(await Wait.Result<bool>(done => pair.B.Leaderboards.SubmitScore(board, 1, done)), "Bob's trophy");
        // The submitted score is a trophy total: with one match on record a total of 1 is accepted
        // and 2 is refused.
        Assert.False(await Wait.Result<bool>(done => pair.B.Leaderboards.SubmitScore(board, 2, done)), "one match, at most one trophy");
    }

    [RedisFact]
    public async Task A_room_code_made_on_one_node_is_joined_from_another_once()
    {
        var ann = await SignedInAsync(_a, "Ann");
        var bob = await SignedInAsync(_b, "Bob");
        var heardByAnn = new RecordingRoomListener();
        var code = await OpenCodeAsync(ann, heardByAnn);
        var heardByBob = new RecordingRoomListener();
        // Typed in lower case to show that the letter case of a code does not matter.
        bob.Rooms.JoinPrivateGame(code.ToLowerInvariant(), heardByBob);
        Assert.True(await Wait.For(() => heardByAnn.Events.Contains("connected True") && heardByBob.Events.Contains("connected True")),
            $"Ann heard {string.Join("; ", heardByAnn.Events)}; Bob heard {string.Join("; ", heardByBob.Events)}");
        Assert.Equal([new Participant("p_1", "Ann"), new Participant("p_2", "Bob")], bob.Rooms.GetConnectedParticipants());
        Assert.Equal(ann.Rooms.GetConnectedParticipants(), bob.Rooms.GetConnectedParticipants());
        // With a room code the creator moves to the node of the player who joins, so the holder is
        // known here and need not be looked up.
        Assert.True(await Wait.For(() => _b.Host.Relay.PeerCount == 2 && _a.Host.Relay.PeerCount == 0), "Ann moved to Bob's node");
        // The creator holds p_1 and the one who joined p_2, so Ann has to be A in the pair.
        await ExchangeAsync(new Pair(ann, heardByAnn, bob, heardByBob));

        // Used once, wherever it is typed again.
        foreach (var node in new[] { _a, _b })
        {
            // A new Cat signs in on each node, so the refusal is due to the spent code and not to
            // the player's earlier try.
            var late = await SignedInAsync(node, "Cat");
            var heardByLate = new RecordingRoomListener();
            late.Rooms.JoinPrivateGame(code, heardByLate);
            Assert.True(await Wait.For(() => heardByLate.Events.Contains("connected False")), string.Join("; ", heardByLate.Events));
        }
        Assert.Equal(1, _a.Host.Relay.RoomCount + _b.Host.Relay.RoomCount);
    }

    [RedisFact]
    public async Task A_code_withdrawn_on_its_node_fails_on_the_others_and_a_code_still_works_on_its_own_node()
    {
        var cid = await SignedInAsync(_a, "Cid");
        var code = await OpenCodeAsync(cid, new RecordingRoomListener());
        cid.Rooms.LeaveRoom();
        // Leaving is asynchronous; without this wait Dee could type the code while it is still
        // open and be let in.
        Assert.True(await Wait.For(() => _a.Host.Relay.OpenCodeCount == 0));
        var dee = await SignedInAsync(_b, "Dee");
        var heardByDee = new RecordingRoomListener();
        dee.Rooms.JoinPrivateGame(code, heardByDee);
        Assert.True(await Wait.For(() => heardByDee.Events.Contains("connected False")), string.Join("; ", heardByDee.Events));

        var eve = await SignedInAsync(_b, "Eve");
        var heardByEve = new RecordingRoomListener();
        var second = await OpenCodeAsync(eve, heardByEve);
        var fay = await SignedInAsync(_b, "Fay");
        var heardByFay = new RecordingRoomListener();
        fay.Rooms.JoinPrivateGame(second, heardByFay);
        Assert.True(await Wait.For(() => heardByEve.Events.Contains("connected True") && heardByFay.Events.Contains("connected True")),
            $"Eve heard {string.Join("; ", heardByEve.Events)}; Fay heard {string.Join("; ", heardByFay.Events)}");
        // Eve and Fay met on one node, so nothing is counted as placed across; Dee's failed try
        // has not been counted either.
        Assert.Equal(0, _b.Host.Relay.PlacedAcross);
    }

    async Task<OnlinePorts> SignedInAsync(TestServer node, string name)
    {
        var client = node.Client("device-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await Wait.Result<bool>(done => client.Rooms.SignIn(name, done)), "sign-in of " + name);
        return client;
    }

    /// <summary>
    /// Returns once the callback has delivered the code, so the caller can hand it to another
    /// player at once. If none comes, the events the creator heard are in the failure message.
    /// </summary>
    static async Task<string> OpenCodeAsync(OnlinePorts creator, RecordingRoomListener heard)
    {
        string? code = null;
        creator.Rooms.CreatePrivateGame((c, _) => code = c, heard);
        Assert.True(await Wait.For(() => code != null), "a code is shown: " + string.Join("; ", heard.Events));
        return code!;
    }

    /// <summary>
    /// Asking for a relay ticket is the probe for a session: OK means the node honours the token,
    /// Unauthorized that it does not. The status is returned unasserted because callers expect
    /// either.
    /// </summary>
    static async Task<HttpStatusCode> TicketStatusAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/tickets");
        request.Headers.Authorization = new("Bearer", token);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    [RedisFact]
    public async Task A_room_goes_on_forwarding_while_a_pairing_waits_on_a_stalled_Redis()
    {
        // One shard: the room and the one searching share its thread.
        await using var node = await NodeAsync("node-c", shards: 1);
        var pair = await MeetAsync(node, node);
        using var http = new HttpClient { BaseAddress = node.Address };
        var cid = await SignInAsync(http, "device-cid-0001", "Cid");
        using var searcher = new RawRelayClient();
        // Connects straight to node-c whatever relay the ticket names, because the searcher has to
        // be on the same shard as the room.
        searcher.Connect(node.Host.RelayPorts[0], RawRelayClient.Ticket(RelayWire.ProtocolVersion, cid.Relay.Ticket));
        Assert.True(await Wait.For(() => searcher.Connected));
        // Redis is paused only now, since signing in and spending a ticket go through it too and
        // would hang.
        await _redis!.PauseAsync();
        try
        {
            searcher.Send(RelayWire.QuickMatchFrame(1, 1, 0), DeliveryMethod.ReliableOrdered);
            // The searcher is waiting once the pairing is on its way to Redis, which holds it there.
            Assert.True(await Wait.For(() => node.Host.Relay.QueuedCount == 1), "the pairing has begun");
            // Reliable and unreliable sends take turns, and the index makes each message distinct.
            // All 20 must arrive within three seconds; a shard thread blocked on Redis would
            // deliver none of them.
            for (var i = 0; i < 20; i++) pair.A.Rooms.SendMessage(i % 2 == 0, "p_2", [0x01, 0x52, (byte)i, 0, 0, 0]);
            Assert.True(await Wait.For(() => pair.HeardByB.Messages.Count == 20, 3000),
                $"delivered while Redis is stalled: {pair.HeardByB.Messages.Count} of 20");
        }
        finally
        {
            // Resumed even when the test fails, so that the nodes and the Redis process can be
            // shut down without waiting on a stalled server.
            await _redis.ResumeAsync();
        }
        Assert.True(await Wait.For(() => searcher.Received.Any(f => f[0] == RelayWire.Progress)), "the search goes on once Redis answers");
    }

    /// <summary>
    /// Signs in over plain HTTP, which gives the test the session token and the relay ticket that
    /// the game client keeps to itself.
    /// </summary>
    static async Task<SignInResponse> SignInAsync(HttpClient http, string device, string name)
    {
        var response = await http.PostAsJsonAsync("v1/sessions", new SignInRequest(device, name), Json);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<SignInResponse>(Json))!;
    }

    /// <summary>
    /// Posts to the "endless" board as the given player and insists on OK, so it suits only scores
    /// that should be accepted. The answer holds the player's rank and best score, which may be
    /// higher than the score just sent.
    /// </summary>
    static async Task<ScoreResponse> SubmitAsync(HttpClient http, SignInResponse player, long score)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/leaderboards/endless/scores") { Content = JsonContent.Create(new ScoreRequest(score), options: Json) };
        request.Headers.Authorization = new("Bearer", player.SessionToken);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<ScoreResponse>(Json))!;
    }
}

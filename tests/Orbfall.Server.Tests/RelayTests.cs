/*
 * Both classes test the relay over real sockets, with a server started before each test and
 * stopped after it, so counters begin at zero and exact totals can be asserted. RelayTests pairs
 * two library clients and checks matching, delivery, trophy limits and leaving. RelayAbuseTests
 * sends bad tickets, bad frames and floods, partly through RawRelayClient, which writes frames by
 * hand, and then checks that an honest room still works. What a player hears is read from its
 * recording listener, and what the relay did from its metrics.
 */
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Orbfall.Online;
using Orbfall.Online.Wire;
using Orbfall.Platform;
using Orbfall.Server.Relay;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Tests;

/// <summary>Two game clients meeting on the relay, and what the relay does with clients that misbehave.</summary>
public sealed class RelayTests : IAsyncLifetime
{
    static readonly byte[] Ingame = [0x01, 0x49, 0x00, 0x00, 0xC0, 0x3F, 0x01, 0xF0, 0x00, 0x00, 0x00];
    /// <summary>
    /// The trophy test depends on this message: once each player has sent it to the other, the
    /// server counts a match as begun.
    /// </summary>
    static readonly byte[] MyInfo = [0x01, 0x4D, 0x00, 0x00, 0x00, 0x00, 0x07, 0x00, 0x00, 0x00, 0x03, 0x00, 0x00, 0x00];

    /// <summary>
    /// Set by InitializeAsync before the test body runs. xunit makes a new instance of the class
    /// for each test, so no server is shared between tests.
    /// </summary>
    TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>A signed-in pair matched into one room; the first to ask is p_1.</summary>
    sealed record Pair(OnlinePorts A, RecordingRoomListener HeardByA, OnlinePorts B, RecordingRoomListener HeardByB);

    /// <summary>
    /// The order fixes the roles: B asks only after A is heard waiting, so A is always p_1 and B
    /// p_2, and the tests address players by those names. It returns once both have heard
    /// "connected True", so messages can be sent at once.
    /// </summary>
    async Task<Pair> MeetAsync(string nameA, string nameB)
    {
        var a = _server.Client("device-" + nameA + "-" + Guid.NewGuid().ToString("N")[..8]);
        var b = _server.Client("device-" + nameB + "-" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await Wait.Result<bool>(done => a.Rooms.SignIn(nameA, done)), "sign-in of " + nameA);
        var heardByA = new RecordingRoomListener();
        var heardByB = new RecordingRoomListener();
        a.Rooms.CreateQuickGame(1, 1, 0, heardByA);
        Assert.True(await Wait.For(() => heardByA.Events.Contains("progress 20")), "the first player waits: " + string.Join("; ", heardByA.Events));
        // Signed in once the first is on the relay, the second is sent to the other shard: the room spans two sockets.
        Assert.True(await Wait.Result<bool>(done => b.Rooms.SignIn(nameB, done)), "sign-in of " + nameB);
        b.Rooms.CreateQuickGame(1, 1, 0, heardByB);
        Assert.True(await Wait.For(() => heardByA.Events.Contains("connected True") && heardByB.Events.Contains("connected True")),
            $"both in the room: A heard {string.Join("; ", heardByA.Events)}; B heard {string.Join("; ", heardByB.Events)}");
        return new Pair(a, heardByA, b, heardByB);
    }

    /// <summary>
    /// Sends from p_1 to p_2 and waits for B's count to grow, then takes the newest message as the
    /// one sent. That holds only while nothing else is being sent to B.
    /// </summary>
    static async Task Exchange(Pair pair, bool reliable, byte[] message)
    {
        var before = pair.HeardByB.Messages.Count;
        pair.A.Rooms.SendMessage(reliable, "p_2", message);
        Assert.True(await Wait.For(() => pair.HeardByB.Messages.Count > before), "delivered");
        var got = pair.HeardByB.Messages[^1];
        Assert.Equal(("p_1", reliable), (got.sender, got.reliable));
        Assert.Equal(message, got.data);
    }

    [Fact]
    public async Task Two_players_meet_see_each_other_and_exchange_messages_byte_for_byte()
    {
        var pair = await MeetAsync("Ann", "Bob");
        Assert.Equal([new Participant("p_1", "Ann"), new Participant("p_2", "Bob")], pair.A.Rooms.GetConnectedParticipants());
        Assert.Equal(pair.A.Rooms.GetConnectedParticipants(), pair.B.Rooms.GetConnectedParticipants());
        Assert.Equal(new Participant("p_1", "Ann"), pair.A.Rooms.GetSelf());
        Assert.Equal(new Participant("p_2", "Bob"), pair.B.Rooms.GetSelf());
        // The first to ask hears the search go on (once a second) until the second player comes.
        Assert.Equal("progress 20", pair.HeardByA.Events[0]);
        // How many progress events come depends on how long B took to sign in, so only their form
        // is checked; the last two events are the meeting itself.
        Assert.All(pair.HeardByA.Events.SkipLast(2), e => Assert.StartsWith("progress ", e));
        Assert.Equal(["peers connected p_2", "connected True"], pair.HeardByA.Events.TakeLast(2));
        // B hears no progress at all, because A was already waiting when B asked.
        Assert.Equal(["peers connected p_1", "connected True"], pair.HeardByB.Events);

        await Exchange(pair, reliable: false, Ingame);
        await Exchange(pair, reliable: true, Ingame);
        await Exchange(pair, reliable: true, MyInfo);
        pair.B.Rooms.SendMessage(true, "p_1", [0x01, 0x54]);
        Assert.True(await Wait.For(() => pair.HeardByA.Messages.Count == 1));
        Assert.Equal(("p_2", true, "0154"), (pair.HeardByA.Messages[0].sender, pair.HeardByA.Messages[0].reliable, Convert.ToHexString(pair.HeardByA.Messages[0].data)));
        // Three exchanges from A and one answer from B make 4 relayed messages.
        Assert.Equal(4, _server.Host.Metrics.Relayed);

        // Reliable ordered: a burst arrives complete and in order.
        for (var i = 0; i < 50; i++) pair.A.Rooms.SendMessage(true, "p_2", [0x01, 0x52, (byte)i, 0, 0, 0]);
        // B already had 3 messages from the exchanges above, so the burst of 50 brings it to 53.
        // The third byte carries the loop index and shows the order.
        Assert.True(await Wait.For(() => pair.HeardByB.Messages.Count == 53));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)i), pair.HeardByB.Messages.Skip(3).Select(m => m.data[2]));
    }

    [Fact]
    public async Task A_trophy_total_above_the_matches_begun_on_the_relay_is_refused()
    {
        var board = _server.Settings.TrophyBoard;
        var loner = _server.Client("device-loner");
        Assert.True(await Wait.Result<bool>(done => loner.Leaderboards.SignIn("Loner", done)));
        // The loner has begun no match, so the highest trophy total allowed is 0 and even 1 is
        // refused.
        Assert.False(await Wait.Result<bool>(done => loner.Leaderboards.SubmitScore(board, 1, done)), "no match played, no trophy");
        Assert.True(await Wait.Result<bool>(done => loner.Leaderboards.SubmitScore("endless", 5000, done)), "other boards are not bounded by matches");

        var pair = await MeetAsync("Ann", "Bob");
        // A score here is the player's running total, not an amount to add, so it can be compared
        // directly with the number of matches begun.
        Task<bool> Submit(OnlinePorts player, long total) => Wait.Result<bool>(done => player.Leaderboards.SubmitScore(board, total, done));
        Assert.False(await Submit(pair.A, 1), "entering a room begins no match");
        // Only Ann's profile has passed so far. The count becomes 1 for both when Bob's follows,
        // which is why the same total of 1 is refused just below and accepted after it.
        await Exchange(pair, reliable: true, MyInfo);
        Assert.False(await Submit(pair.A, 1), "a match begins only with both players there");

        await Profile(pair.B, pair.HeardByA);
        Assert.True(await Submit(pair.A, 1));
        Assert.False(await Submit(pair.B, 2), "one match, at most one trophy");

        // Playing again in the same room is one more match for both; a profile sent twice is not.
        await Exchange(pair, reliable: true, MyInfo);
        // Ann's profile goes twice on purpose. If each one counted, her total of 2 would pass
        // already; it passes only after Bob's second profile, which makes two matches for both.
        await Exchange(pair, reliable: true, MyInfo);
        Assert.False(await Submit(pair.A, 2), "the other player has not begun the second match");
        await Profile(pair.B, pair.HeardByA);
        Assert.True(await Submit(pair.A, 2));
        Assert.True(await Submit(pair.B, 2));
        Assert.False(await Submit(pair.A, 1_000_000));
        var rows = await Wait.Result<IReadOnlyList<LeaderboardRow>?>(done => loner.Leaderboards.LoadTop(board, 10, done));
        // Both hold a score of 2, so their order on the board is not settled by score; sorting by
        // name makes the comparison stable. The loner's refused 1 must not appear.
        Assert.Equal([("Ann", 2L), ("Bob", 2L)], rows!.Select(r => (r.DisplayName, r.Score)).OrderBy(r => r.DisplayName));
        // Bob has two matches and a trophy total of 2, yet even 1 is refused here.
        Assert.False(await Wait.Result<bool>(done => pair.B.Leaderboards.SubmitScore(_server.Settings.TrophyBoardWithoutBots, 1, done)), "the board without bot wins follows the trophy board alone");
    }

    /// <summary>The profile from p_2 to p_1, as the game sends it when a match begins.</summary>
    static async Task Profile(OnlinePorts from, RecordingRoomListener heardByOther)
    {
        // Waiting for delivery matters: the relay has then handled the profile before the next
        // score is submitted, so the result does not hang on timing.
        var before = heardByOther.Messages.Count;
        from.Rooms.SendMessage(true, "p_1", MyInfo);
        Assert.True(await Wait.For(() => heardByOther.Messages.Count > before), "the profile is delivered");
    }

    [Fact]
    public async Task Leaving_a_search_at_once_leaves_nothing_on_the_relay()
    {
        var a = _server.Client("device-quick-" + Guid.NewGuid().ToString("N"));
        Assert.True(await Wait.Result<bool>(done => a.Rooms.SignIn("Ann", done)));
        var heard = new RecordingRoomListener();
        a.Rooms.CreateQuickGame(1, 1, 0, heard);
        // Called with no wait after the search starts, so the client may still be on its way to
        // the relay when the player leaves.
        a.Rooms.LeaveRoom();
        Assert.True(await Wait.For(() => heard.Events.Contains("left room")));
        await Task.Delay(500); // time for a connection made after leaving to show
        // Peers and searchers are added together so that either one left behind fails the test.
        // Without the pause above, 0 could merely mean that a late connection had not shown yet.
        Assert.True(await Wait.For(() => _server.Host.Relay.PeerCount + _server.Host.Relay.QueuedCount == 0),
            $"{_server.Host.Relay.PeerCount} peers, {_server.Host.Relay.QueuedCount} searching");
        Assert.DoesNotContain("connected True", heard.Events);
    }

    /// <summary>
    /// The mate hears a different event in each case: "participant left" for a player who leaves
    /// and "peers disconnected" for one who vanishes.
    /// </summary>
    [Theory]
    [InlineData(false, "participant left p_1")]
    [InlineData(true, "peers disconnected p_1")]
    public async Task The_room_mate_is_told_when_a_player_leaves_or_vanishes(bool vanish, string told)
    {
        var pair = await MeetAsync("Ann", "Bob");
        var started = Environment.TickCount64;
        // Remembered so that the events of the meeting can be skipped when checking what A hears
        // after leaving.
        var heardBefore = pair.HeardByA.Events.Count;
        if (vanish) pair.A.Rooms.Vanish();
        else pair.A.Rooms.LeaveRoom();
        Assert.True(await Wait.For(() => pair.HeardByB.Events.Contains(told)), string.Join("; ", pair.HeardByB.Events));
        // A vanished player is noticed only after the relay's timeout; the 3000 ms on top allow
        // for a slow machine.
        if (vanish) Assert.InRange(Environment.TickCount64 - started, 0, TestServer.RelayTimeoutMs + 3000);
        else
        {
            // The one who leaves hears that once, and neither that the mate went nor that the relay broke.
            Assert.Equal(["left room"], pair.HeardByA.Events.Skip(heardBefore));
            Assert.DoesNotContain(_server.ClientLog.Lines, l => l.Contains("relay connection closed", StringComparison.Ordinal));
        }
        // Bob still lists himself, although the relay has already closed the room.
        Assert.Equal([new Participant("p_2", "Bob")], pair.B.Rooms.GetConnectedParticipants());
        Assert.Equal(0, _server.Host.Relay.RoomCount);
    }
}

/// <summary>Bad tickets and misbehaving peers: refused or dropped and counted, while an honest room goes on as before.</summary>
public sealed class RelayAbuseTests : IAsyncLifetime
{
    TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The server's own counters; the tests compare values before and after, or exact totals where
    /// the new server makes that possible.
    /// </summary>
    Metrics Metrics => _server.Host.Metrics;

    /// <summary>An honest room whose every message must still arrive.</summary>
    async Task<(OnlinePorts a, RecordingRoomListener heardByB)> HonestRoomAsync()
    {
        // Random ids let one test open several honest rooms on the same server without the players
        // being taken for one another.
        var a = _server.Client("honest-a-" + Guid.NewGuid().ToString("N"));
        var b = _server.Client("honest-b-" + Guid.NewGuid().ToString("N"));
        Assert.True(await Wait.Result<bool>(done => a.Rooms.SignIn("Ann", done)));
        Assert.True(await Wait.Result<bool>(done => b.Rooms.SignIn("Bob", done)));
        var heardByA = new RecordingRoomListener();
        var heardByB = new RecordingRoomListener();
        a.Rooms.CreateQuickGame(1, 1, 0, heardByA);
        // Ann must be waiting before Bob asks, because StillDelivers sends to p_2 and needs her to
        // be p_1.
        Assert.True(await Wait.For(() => heardByA.Events.Contains("progress 20")));
        b.Rooms.CreateQuickGame(1, 1, 0, heardByB);
        Assert.True(await Wait.For(() => heardByB.Events.Contains("connected True")));
        return (a, heardByB);
    }

    /// <summary>
    /// Twenty numbered messages must all arrive, in order, and exactly twenty: the wait is for an
    /// exact count, so a stray message from elsewhere would show too. The tests call it last to
    /// prove that the abuse did not touch this room.
    /// </summary>
    static async Task StillDelivers(OnlinePorts a, RecordingRoomListener heardByB)
    {
        var before = heardByB.Messages.Count;
        for (var i = 0; i < 20; i++) a.Rooms.SendMessage(true, "p_2", [0x01, 0x52, (byte)i, 0, 0, 0]);
        Assert.True(await Wait.For(() => heardByB.Messages.Count == before + 20), $"the honest room got {heardByB.Messages.Count - before} of 20");
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (byte)i), heardByB.Messages.Skip(before).Select(m => m.data[2]));
    }

    /// <summary>
    /// Signs in a new player over HTTP and returns a ticket that has not been used. It works for
    /// one connection only, so each raw client needs its own.
    /// </summary>
    async Task<string> GoodTicketAsync()
    {
        using var backend = new BackendClient(_server.Address, "ticket-" + Guid.NewGuid().ToString("N"), new RecordingLog());
        Assert.NotNull(await backend.SignInAsync("Eve"));
        return (await backend.TicketAsync())!.Ticket;
    }

    [Fact]
    public async Task Missing_malformed_forged_expired_reused_and_wrong_version_tickets_are_refused_before_a_peer_exists()
    {
        var (a, heardByB) = await HonestRoomAsync();
        // Taken after the honest room is up, so any later difference comes from the raw clients
        // alone.
        var peersBefore = _server.Host.Relay.PeerCount;
        var good = await GoodTicketAsync();
        var flip = good.Length - 10; // inside the signature, away from its last character's spare bits
        // One character is swapped, A for B and anything else for A, so the signature always
        // changes.
        var forged = good[..flip] + (good[flip] == 'A' ? 'B' : 'A') + good[(flip + 1)..];
        var key = Convert.FromBase64String(_server.Settings.SigningKey);
        // Signed with the server's own key, but by a clock five minutes slow: with 60 seconds of
        // life it ran out about four minutes ago. The signature holds, so age is the only ground
        // for refusal.
        var expired = new Tickets(key, TimeSpan.FromSeconds(60), () => DateTimeOffset.UtcNow.AddMinutes(-5)).Issue(new Player("pl_x", "Old"), out _);
        // Well formed and in date, but signed with a key other than the server's, so it must fail
        // on its signature.
        var otherKey = new Tickets(new byte[32], TimeSpan.FromSeconds(60), () => DateTimeOffset.UtcNow).Issue(new Player("pl_x", "Mallory"), out _);
        var port = _server.Host.RelayPorts[0];

        // This client spends the good ticket and stays connected during the cases below, which
        // rely on that: one of them offers the same ticket again.
        var reuse = new RawRelayClient();
        reuse.Connect(port, RawRelayClient.Ticket(RelayWire.ProtocolVersion, good));
        Assert.True(await Wait.For(() => reuse.Connected), "the ticket is good once");

        // Each case builds its data anew when it runs and names the one refusal expected. The last
        // offers the spent ticket under version 99 and must hear WrongVersion, not Reused, so the
        // version is judged before the ticket.
        var cases = new (string name, Func<LiteNetLib.Utils.NetDataWriter> data, RelayWire.Refusal refusal)[]
        {
            ("no data", () => new LiteNetLib.Utils.NetDataWriter(), RelayWire.Refusal.Missing),
            ("empty ticket", () => RawRelayClient.Ticket(RelayWire.ProtocolVersion, ""), RelayWire.Refusal.Missing),
            ("no ticket string", () => RawRelayClient.Ticket(RelayWire.ProtocolVersion, null), RelayWire.Refusal.Malformed),
            ("not a ticket", () => RawRelayClient.Ticket(RelayWire.ProtocolVersion, "hello.world"), RelayWire.Refusal.Malformed),
            ("forged signature", () => RawRelayClient.Ticket(RelayWire.ProtocolVersion, forged), RelayWire.Refusal.BadSignature),
            ("another key", () => RawRelayClient.Ticket(RelayWire.ProtocolVersion, otherKey), RelayWire.Refusal.BadSignature),
            ("expired", () => RawRelayClient.Ticket(RelayWire.ProtocolVersion, expired), RelayWire.Refusal.Expired),
            ("used twice", () => RawRelayClient.Ticket(RelayWire.ProtocolVersion, good), RelayWire.Refusal.Reused),
            ("other version", () => RawRelayClient.Ticket(99, good), RelayWire.Refusal.WrongVersion),
        };
        foreach (var (name, data, refusal) in cases)
        {
            var countBefore = Metrics.Refused(refusal);
            using var client = new RawRelayClient();
            client.Connect(port, data());
            // Waits for the connection to end, since the reason for refusal comes with the close.
            Assert.True(await Wait.For(() => client.Closed != null), name + ": no answer");
            Assert.False(client.Connected, name + ": connected");
            // Compared as text so that a client given no reason shows "none" in the failure
            // message instead of a null.
            Assert.Equal(((byte)refusal).ToString(), client.RefusedWith?.ToString() ?? "none");
            Assert.True(Metrics.Refused(refusal) > countBefore, name + ": not counted"); // a request repeated before the answer came counts again
        }
        // The one extra peer is the client that used the good ticket; the nine refused ones added
        // none.
        Assert.Equal(peersBefore + 1, _server.Host.Relay.PeerCount);
        reuse.Dispose();
        await StillDelivers(a, heardByB);
    }

    [Fact]
    public async Task Messages_outside_the_room_empty_or_oversized_are_dropped_and_counted()
    {
        var (a, heardByB) = await HonestRoomAsync();
        // The misbehaving sender gets a room of its own, so the test can check its mate as well as
        // the honest room next to it.
        var (c, heardByD) = await HonestRoomAsync();
        var lone = _server.Client("lone-" + Guid.NewGuid().ToString("N"));
        Assert.True(await Wait.Result<bool>(done => lone.Rooms.SignIn("Lone", done)));
        var loneHeard = new RecordingRoomListener();
        // Left searching to the end, so that the operator's page has one queued player to show.
        lone.Rooms.CreateQuickGame(1, 1, 0, loneHeard);
        Assert.True(await Wait.For(() => loneHeard.Events.Contains("progress 20")));

        // The sender is p_1 of its room, so "p_1" is itself and "p_9" is nobody. The oversized
        // payload is just one byte over the limit, which pins the limit itself.
        var cases = new (string name, Action send, DropReason reason)[]
        {
            ("to a participant of no room", () => c.Rooms.SendMessage(true, "p_9", [1, 0x42]), DropReason.WrongParticipant),
            ("to itself", () => c.Rooms.SendMessage(true, "p_1", [1, 0x42]), DropReason.WrongParticipant),
            ("empty", () => c.Rooms.SendMessage(true, "p_2", []), DropReason.Empty),
            ("oversized", () => c.Rooms.SendMessage(true, "p_2", new byte[RelayWire.MaxPayload + 1]), DropReason.Oversized),
        };
        foreach (var (name, send, reason) in cases)
        {
            var before = Metrics.Dropped(reason);
            send();
            // Exactly one more: each bad message is counted once, under its own reason.
            Assert.True(await Wait.For(() => Metrics.Dropped(reason) == before + 1), name);
        }
        // Checked before StillDelivers fills these lists, so any message here would be one that
        // should have been dropped.
        Assert.Empty(heardByD.Messages);
        Assert.Empty(heardByB.Messages);

        // A peer still searching is in no room: its frames go nowhere.
        using var raw = new RawRelayClient();
        // This peer holds a valid ticket but never asks for a match, so it is admitted without
        // being queued and is not paired with the lone player.
        raw.Connect(_server.Host.RelayPorts[1], RawRelayClient.Ticket(RelayWire.ProtocolVersion, await GoodTicketAsync()));
        Assert.True(await Wait.For(() => raw.Connected));
        var notInRoom = Metrics.Dropped(DropReason.NotInRoom);
        // The first frame is a proper send and fails only for want of a room; the second begins
        // with a byte that the relay does not take as a frame, so it counts as malformed.
        raw.Send([RelayWire.Send, 2, 1, 0x42], DeliveryMethod.ReliableOrdered);
        raw.Send([0xEE], DeliveryMethod.ReliableOrdered);
        Assert.True(await Wait.For(() => Metrics.Dropped(DropReason.NotInRoom) == notInRoom + 1 && Metrics.Dropped(DropReason.Malformed) >= 1));
        await StillDelivers(a, heardByB);
        await StillDelivers(c, heardByD);

        // The operator's page shows the same: two rooms, the one searching, every peer, each drop by its reason and the time added.
        using var http = new HttpClient { BaseAddress = _server.Address };
        // Each line is split at its last space, so labels stay part of the key: "orbfall_rooms 2"
        // gives the key orbfall_rooms and the value 2. A repeated name, or a line not ending in a
        // number, would throw.
        var page = (await http.GetStringAsync("metrics")).Split('\n').Where(l => l.Length > 0)
            .ToDictionary(l => l[..l.LastIndexOf(' ')], l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        // Two rooms; one player queued; six peers, from two pairs, the lone player and the raw
        // client; and 40 messages, 20 from each StillDelivers. The dropped messages are not in
        // that total.
        Assert.Equal((2.0, 1.0, 6.0, 40.0), (page["orbfall_rooms"], page["orbfall_queued"], page["orbfall_relay_peers"], page["orbfall_messages_relayed_total"]));
        foreach (var (reason, line) in new[] { (DropReason.WrongParticipant, "wrong_participant"), (DropReason.Empty, "empty"), (DropReason.Oversized, "oversized"), (DropReason.NotInRoom, "not_in_room"), (DropReason.Malformed, "malformed") })
            Assert.Equal(Metrics.Dropped(reason), page[$"orbfall_messages_dropped_total{{reason=\"{line}\"}}"]);
        // Two of the cases above, the unknown participant and the sender itself, share this
        // reason.
        Assert.Equal(2, page["orbfall_messages_dropped_total{reason=\"wrong_participant\"}"]);
        // The smallest positive double as the lower bound requires a mean above zero, and the mean
        // cannot exceed the maximum.
        Assert.InRange(page["orbfall_relay_forward_microseconds_mean"], double.Epsilon, page["orbfall_relay_forward_microseconds_max"]);
    }

    [Fact]
    public async Task A_flood_is_cut_to_the_rate_and_a_peer_that_keeps_flooding_is_disconnected()
    {
        var (a, heardByB) = await HonestRoomAsync();
        var (flooder, heardByVictim) = await HonestRoomAsync();
        var burst = _server.Settings.MessageBurst;
        // Floods in waves until cut off: on a busy machine loopback loses some of a wave's datagrams.
        var flooding = System.Diagnostics.Stopwatch.StartNew();
        // Up to 20 waves of 500 messages; the loop ends as soon as one disconnection is counted.
        for (var wave = 0; wave < 20 && Metrics.FloodDisconnects == 0; wave++)
        {
            for (var i = 0; i < 500; i++) flooder.Rooms.SendMessage(false, "p_2", [0x01, 0x49, 0, 0, 0, 0, 1]);
            // The result is ignored: this only gives the relay up to 200 ms to catch up before the
            // next wave.
            await Wait.For(() => Metrics.FloodDisconnects == 1, limitMs: 200);
        }
        Assert.True(await Wait.For(() => Metrics.FloodDisconnects == 1), "the flooder is cut off");
        // Rounded up and one second added, so the limit below is generous: a flood of 0.3 s counts
        // as 2 s of refill.
        var refillSeconds = (int)Math.Ceiling(flooding.Elapsed.TotalSeconds) + 1;
        // The relay tolerates a set number of drops before it cuts a peer off, so the count must
        // have passed that number.
        Assert.True(Metrics.Dropped(DropReason.RateLimited) > _server.Settings.FloodDisconnectDrops, $"dropped {Metrics.Dropped(DropReason.RateLimited)}");
        Assert.True(await Wait.For(() => heardByVictim.Messages.Count > 0), "what fits the rate is still delivered");
        // At most the burst and the refill over the time the flood lasted.
        Assert.InRange(heardByVictim.Messages.Count, 1, burst + _server.Settings.MessagesPerSecond * refillSeconds);
        Assert.True(await Wait.For(() => heardByVictim.Events.Contains("peers disconnected p_1")), "its mate hears it is gone");
        // The flood and the cut stay within the flooder's room: the first room still gets all 20
        // messages.
        await StillDelivers(a, heardByB);
    }

    [Fact]
    public async Task Random_frames_from_an_admitted_peer_reach_its_mate_only_when_well_formed()
    {
        var (a, heardByB) = await HonestRoomAsync();
        // A fixed seed makes the frames repeatable, so a failure can be run again.
        var random = new Random(14);
        for (var pair = 0; pair < 5; pair++)
        {
            var mate = _server.Client("fuzz-mate-" + pair + Guid.NewGuid().ToString("N"));
            Assert.True(await Wait.Result<bool>(done => mate.Rooms.SignIn("Mate", done)));
            var heardByMate = new RecordingRoomListener();
            mate.Rooms.CreateQuickGame(1, 1, 0, heardByMate);
            Assert.True(await Wait.For(() => heardByMate.Events.Contains("progress 20")));
            using var raw = new RawRelayClient();
            // The relay has more than one port; pair % 2 takes them in turn (0, 1, 0, 1, 0), so
            // both are tried.
            raw.Connect(_server.Host.RelayPorts[pair % 2], RawRelayClient.Ticket(RelayWire.ProtocolVersion, await GoodTicketAsync()));
            Assert.True(await Wait.For(() => raw.Connected));
            // The raw client asks for a quick match by hand, with the same values as the waiting
            // mate, and so joins that mate's room as p_2.
            raw.Send(RelayWire.QuickMatchFrame(1, 1, 0), DeliveryMethod.ReliableOrdered);
            Assert.True(await Wait.For(() => heardByMate.Events.Contains("connected True")));

            var expected = new List<string>();
            for (var i = 0; i < 50; i++)
            {
                // From 1 byte: LiteNetLib holds back a sender's reliable stream after an empty packet, which hurts only that sender.
                var frame = new byte[random.Next(1, 40)];
                random.NextBytes(frame);
                // Pure noise would seldom form a valid frame. Setting the type byte half the time
                // and the recipient byte half the time gives a mix of valid and nearly valid
                // frames.
                if (frame.Length > 0 && random.Next(2) == 0) frame[0] = RelayWire.Send;
                if (frame.Length > 1 && random.Next(2) == 0) frame[1] = 1; // the mate asked first, so it is p_1
                raw.Send(frame, DeliveryMethod.ReliableOrdered);
                // The test's own rule for what may get through: the send type, addressed to p_1,
                // at least one byte after the header, and no more than the largest frame. Only the
                // bytes after the header are expected at the mate.
                if (frame.Length is > RelayWire.MessageHeader and <= RelayWire.MaxMessageFrame && frame[0] == RelayWire.Send && frame[1] == 1)
                    expected.Add(Convert.ToHexString(frame[RelayWire.MessageHeader..]));
            }
            // A valid frame sent last. The stream is ordered, so its arrival means the random
            // frames before it have been dealt with, and the mate has at least one message to
            // receive.
            raw.Send([RelayWire.Send, 1, 0xEE], DeliveryMethod.ReliableOrdered);
            expected.Add("EE");
            Assert.True(await Wait.For(() => heardByMate.Messages.Count == expected.Count), $"{heardByMate.Messages.Count} of {expected.Count}");
            Assert.Equal(expected, heardByMate.Messages.Select(m => Convert.ToHexString(m.data)));
            // The frame names only its recipient, so the sender that the mate sees comes from the
            // relay and not from the raw client's bytes.
            Assert.All(heardByMate.Messages, m => Assert.Equal("p_2", m.sender));
        }
        await StillDelivers(a, heardByB);
    }

    [Fact]
    public void A_mutated_ticket_is_never_let_in()
    {
        // Tickets are issued and redeemed directly by one object here, without sockets, which
        // makes thousands of tries cheap.
        var tickets = new Tickets(new byte[32], TimeSpan.FromMinutes(1), () => DateTimeOffset.UtcNow);
        var good = tickets.Issue(new Player("pl_1", "Ann"), out _);
        var random = new Random(7);
        // Letters, digits and the signs used in base64 and its URL form, plus the dot, so many
        // changed tickets still look like tickets and are not refused merely for a strange
        // character.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.=+/";
        for (var i = 0; i < 5000; i++)
        {
            var chars = good.ToCharArray().ToList();
            // Between one and three edits, because the upper bound of Next is excluded; each edit
            // replaces, removes or inserts one character.
            for (var m = random.Next(1, 4); m > 0; m--)
            {
                var at = random.Next(chars.Count);
                switch (random.Next(3))
                {
                    case 0: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                    case 1: chars.RemoveAt(at); break;
                    default: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                }
            }
            var mutated = new string(chars.ToArray());
            // Edits can cancel out, for example when a character is replaced by itself. Redeeming
            // that text would spend the good ticket and make the last check fail.
            if (mutated == good) continue;
            Assert.Null(tickets.Redeem(mutated, out var refusal));
            // The good ticket has not been redeemed yet, so Reused would mean that a changed
            // ticket had been taken for one already spent.
            Assert.NotEqual(RelayWire.Refusal.Reused, refusal);
        }
        // After all those refusals the untouched ticket still works, so failed tries neither spend
        // it nor block its holder.
        Assert.Equal(new TicketHolder("pl_1", "Ann"), tickets.Redeem(good, out _));
    }
}

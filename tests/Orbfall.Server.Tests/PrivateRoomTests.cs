/*
 * Plays out meetings by room code between real clients and a server of the test's own.
 * SignedInAsync makes a player and OpenAsync has one open a room and returns the code; a friend
 * then joins, or fails to. The outcome is read on both sides: from the events each player's
 * listener heard, and from the relay's counts of open codes and rooms. The answers arrive on their
 * own time, so the tests wait for a condition before they assert.
 */
using Orbfall.Online;
using Orbfall.Platform;
using Orbfall.Server.Relay;

namespace Orbfall.Server.Tests;

/// <summary>Friends meeting by a room code: the code opens one room once, for a few minutes, and the room then works like any other.</summary>
public sealed class PrivateRoomTests
{
    /// <summary>
    /// Each call uses a new device id, the name plus eight random hex digits, so each signed-in
    /// client is a player of its own even if a name is used twice.
    /// </summary>
    static async Task<OnlinePorts> SignedInAsync(TestServer server, string name)
    {
        var client = server.Client("device-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await Wait.Result<bool>(done => client.Rooms.SignIn(name, done)), "sign-in of " + name);
        return client;
    }

    /// <summary>
    /// Returns as soon as the code is known, while the creator is still waiting alone; the listener
    /// goes on recording after that.
    /// </summary>
    static async Task<string> OpenAsync(OnlinePorts creator, RecordingRoomListener heard)
    {
        string? code = null;
        creator.Rooms.CreatePrivateGame(c => code = c, heard);
        Assert.True(await Wait.For(() => code != null), "a code is shown: " + string.Join("; ", heard.Events));
        return code!;
    }

    [Fact]
    public async Task A_friend_joins_by_code_once_and_the_room_relays_like_a_quick_match()
    {
        await using var server = await TestServer.StartAsync();
        var ann = await SignedInAsync(server, "Ann");
        var bob = await SignedInAsync(server, "Bob");
        var eve = await SignedInAsync(server, "Eve");
        var heardByAnn = new RecordingRoomListener();
        var code = await OpenAsync(ann, heardByAnn);
        Assert.Matches("^[" + RoomCodes.Alphabet + "]{6}$", code);
        Assert.DoesNotContain(code, c => "0O1IL2Z5S8BQ".Contains(c));
        // The code counts as open from the moment it is shown until a friend uses it, the creator
        // leaves or its time runs out.
        Assert.Equal(1, server.Host.Relay.OpenCodeCount);
        // A quick-match player is not paired with someone waiting for a friend.
        var heardByEve = new RecordingRoomListener();
        eve.Rooms.CreateQuickGame(1, 1, 0, heardByEve);
        Assert.True(await Wait.For(() => heardByEve.Events.Contains("progress 20")));

        var heardByBob = new RecordingRoomListener();
        bob.Rooms.JoinPrivateGame(" " + code.ToLowerInvariant(), heardByBob); // typed loosely
        Assert.True(await Wait.For(() => heardByAnn.Events.Contains("connected True") && heardByBob.Events.Contains("connected True")),
            $"Ann heard {string.Join("; ", heardByAnn.Events)}; Bob heard {string.Join("; ", heardByBob.Events)}");
        // The creator is p_1 and the friend p_2, and both sides must agree on this because
        // messages are addressed by these ids.
        Assert.Equal([new Participant("p_1", "Ann"), new Participant("p_2", "Bob")], bob.Rooms.GetConnectedParticipants());
        Assert.Equal(new Participant("p_1", "Ann"), ann.Rooms.GetSelf());
        Assert.Equal(0, server.Host.Relay.OpenCodeCount);
        // Checked only after Ann and Bob are connected, when a wrong pairing with Eve would
        // already have shown.
        Assert.DoesNotContain("connected True", heardByEve.Events);

        byte[] ingame = [0x01, 0x49, 0x00, 0x00, 0xC0, 0x3F, 0x01, 0xF0, 0x00, 0x00, 0x00];
        bob.Rooms.SendMessage(false, "p_1", ingame);
        Assert.True(await Wait.For(() => heardByAnn.Messages.Count == 1));
        Assert.Equal(("p_2", Convert.ToHexString(ingame)), (heardByAnn.Messages[0].sender, Convert.ToHexString(heardByAnn.Messages[0].data)));

        // Used once: a second friend with the same code gets no room.
        var late = await SignedInAsync(server, "Cat");
        var heardByLate = new RecordingRoomListener();
        late.Rooms.JoinPrivateGame(code, heardByLate);
        Assert.True(await Wait.For(() => heardByLate.Events.Contains("connected False")), string.Join("; ", heardByLate.Events));
        // Only Cat's try counts as refused; Bob's, typed with a space and in lower case, does not.
        Assert.Equal(1, server.Host.Metrics.RoomCodesRefused);
        // The one room is Ann and Bob's: Eve, still waiting for an opponent, has none, and Cat's
        // try opened none.
        Assert.Equal(1, server.Host.Relay.RoomCount);
    }

    [Fact]
    public async Task Unknown_codes_fail_and_a_creator_who_leaves_withdraws_the_code()
    {
        await using var server = await TestServer.StartAsync();
        var ann = await SignedInAsync(server, "Ann");
        var bob = await SignedInAsync(server, "Bob");
        var code = await OpenAsync(ann, new RecordingRoomListener());
        // Differs from the open code in its last character only: A becomes C, and anything else
        // becomes A.
        var wrong = code[..5] + (code[5] == 'A' ? 'C' : 'A');
        // A well-formed but unknown code, an empty one, one too short and one too long all have to
        // end in the same "connected False".
        foreach (var typed in new[] { wrong, "", "AB", "ACDEFGH" })
        {
            var heard = new RecordingRoomListener();
            bob.Rooms.JoinPrivateGame(typed, heard);
            Assert.True(await Wait.For(() => heard.Events.Contains("connected False")), $"'{typed}': {string.Join("; ", heard.Events)}");
        }
        // Four failed tries have not used up Ann's code.
        Assert.Equal(1, server.Host.Relay.OpenCodeCount);

        ann.Rooms.LeaveRoom();
        // The server learns of the leaving a little later, so Bob must not try the code before the
        // count has dropped.
        Assert.True(await Wait.For(() => server.Host.Relay.OpenCodeCount == 0), "the code is withdrawn with its creator");
        var afterLeave = new RecordingRoomListener();
        bob.Rooms.JoinPrivateGame(code, afterLeave);
        Assert.True(await Wait.For(() => afterLeave.Events.Contains("connected False")));
        Assert.Equal(0, server.Host.Relay.RoomCount);
    }

    [Fact]
    public async Task A_code_expires_the_creator_is_told_and_a_late_friend_gets_no_room()
    {
        var settings = TestServer.NewSettings();
        // One second instead of the usual lifetime, so that the test can wait for the code to run
        // out.
        settings.RoomCodeLifetimeSeconds = 1;
        var server = await TestServer.StartAsync(settings);
        try
        {
            var ann = await SignedInAsync(server, "Ann");
            var bob = await SignedInAsync(server, "Bob");
            var heardByAnn = new RecordingRoomListener();
            var code = await OpenAsync(ann, heardByAnn);
            // Ann does nothing here: the server itself tells her that the code has run out.
            Assert.True(await Wait.For(() => heardByAnn.Events.Contains("connected False")), string.Join("; ", heardByAnn.Events));
            Assert.Equal(0, server.Host.Relay.OpenCodeCount);
            var heardByBob = new RecordingRoomListener();
            bob.Rooms.JoinPrivateGame(code, heardByBob);
            Assert.True(await Wait.For(() => heardByBob.Events.Contains("connected False")));
            Assert.Equal(0, server.Host.Relay.RoomCount);
        }
        finally
        {
            // The server stops before its data folder is deleted, since it works on the files in
            // it. The test made these settings itself, so it also removes the folder, even when an
            // assertion fails.
            await server.DisposeAsync();
            Directory.Delete(settings.DataFolder, recursive: true);
        }
    }
}

/*
 * The private-room tests run at two levels against a server started for each test. The first three
 * drive the online library directly: SignedInAsync gives a client, OpenAsync gets a code from it,
 * and recording listeners keep what each player hears. The last two drive whole headless games by
 * clicks and typing, and read the panels the player would see. Answers arrive later, so each step
 * waits for an event, a counter or a screen text before the next one relies on it.
 */
using Orbfall.Online;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Server.Relay;
using Orbfall.Versus;
using static Orbfall.Server.Tests.PlayerGame;

namespace Orbfall.Server.Tests;

/// <summary>Friends meeting by a room code: the code opens one room once, for a few minutes, and the room then works like any other.</summary>
[Collection(GameWorlds.Name)]
public sealed class PrivateRoomTests
{
    /// <summary>
    /// The random tail gives each call a new device id, so two players of one name stay apart. The
    /// client comes from the server helper and is not disposed here.
    /// </summary>
    static async Task<OnlinePorts> SignedInAsync(TestServer server, string name)
    {
        var client = server.Client("device-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await Wait.Result<bool>(done => client.Rooms.SignIn(name, done)), "sign-in of " + name);
        return client;
    }

    /// <summary>
    /// The code comes through a callback, so this waits until it is set. The listener passed in
    /// stays with the creator's room: the caller later reads from it that a friend joined or that
    /// the code lapsed.
    /// </summary>
    static async Task<string> OpenAsync(OnlinePorts creator, RecordingRoomListener heard)
    {
        string? code = null;
        creator.Rooms.CreatePrivateGame((c, _) => code = c, heard);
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
        // Six characters, each from the room-code alphabet; the next check makes sure that none is
        // easily misread, such as 0 for O or 1 for I.
        Assert.Matches("^[" + RoomCodes.Alphabet + "]{6}$", code);
        Assert.DoesNotContain(code, c => "0O1IL2Z5S8BQ".Contains(c));
        Assert.Equal(1, server.Host.Relay.OpenCodeCount);
        // A quick-match player is not paired with someone waiting for a friend.
        var heardByEve = new RecordingRoomListener();
        eve.Rooms.CreateQuickGame(1, 1, 0, heardByEve);
        // Eve must be searching before Bob joins; otherwise her staying unpaired would prove
        // nothing.
        Assert.True(await Wait.For(() => heardByEve.Events.Contains("progress 20")));

        var heardByBob = new RecordingRoomListener();
        // The leading space and lower case check that a code is tidied up before it is looked up.
        bob.Rooms.JoinPrivateGame(" " + code.ToLowerInvariant(), heardByBob); // typed loosely
        Assert.True(await Wait.For(() => heardByAnn.Events.Contains("connected True") && heardByBob.Events.Contains("connected True")),
            $"Ann heard {string.Join("; ", heardByAnn.Events)}; Bob heard {string.Join("; ", heardByBob.Events)}");
        // The creator was in the room first and so is p_1; the friend who types the code becomes
        // p_2.
        Assert.Equal([new Participant("p_1", "Ann"), new Participant("p_2", "Bob")], bob.Rooms.GetConnectedParticipants());
        Assert.Equal(new Participant("p_1", "Ann"), ann.Rooms.GetSelf());
        // Joining spends the code at once, while the room it opened lives on.
        Assert.Equal(0, server.Host.Relay.OpenCodeCount);
        Assert.DoesNotContain("connected True", heardByEve.Events);

        byte[] ingame = [0x01, 0x49, 0x00, 0x00, 0xC0, 0x3F, 0x01, 0xF0, 0x00, 0x00, 0x00];
        bob.Rooms.SendMessage(false, "p_1", ingame);
        Assert.True(await Wait.For(() => heardByAnn.Messages.Count == 1));
        // The bytes are compared as hex because arrays inside a tuple are equal only when they are
        // the same object.
        Assert.Equal(("p_2", Convert.ToHexString(ingame)), (heardByAnn.Messages[0].sender, Convert.ToHexString(heardByAnn.Messages[0].data)));

        // Used once: a second friend with the same code gets no room.
        var late = await SignedInAsync(server, "Cat");
        var heardByLate = new RecordingRoomListener();
        late.Rooms.JoinPrivateGame(code, heardByLate);
        Assert.True(await Wait.For(() => heardByLate.Events.Contains("connected False")), string.Join("; ", heardByLate.Events));
        // One refusal is counted and there is still one room, so the late try neither opened a
        // second room nor closed the first.
        Assert.Equal(1, server.Host.Metrics.RoomCodesRefused);
        Assert.Equal(1, server.Host.Relay.RoomCount);
    }

    [Fact]
    public async Task Unknown_codes_fail_and_a_creator_who_leaves_withdraws_the_code()
    {
        await using var server = await TestServer.StartAsync();
        var ann = await SignedInAsync(server, "Ann");
        var bob = await SignedInAsync(server, "Bob");
        var code = await OpenAsync(ann, new RecordingRoomListener());
        // Only the last character changes, to C if it was A and to A otherwise, so this code
        // always differs from the open one.
        var wrong = code[..5] + (code[5] == 'A' ? 'C' : 'A');
        // One code of the right length that is not open, then an empty one, one too short and one
        // too long (seven characters). Each must end in "connected False" rather than in silence.
        foreach (var typed in new[] { wrong, "", "AB", "ACDEFGH" })
        {
            var heard = new RecordingRoomListener();
            bob.Rooms.JoinPrivateGame(typed, heard);
            Assert.True(await Wait.For(() => heard.Events.Contains("connected False")), $"'{typed}': {string.Join("; ", heard.Events)}");
        }
        // Failed guesses do not use up Ann's code.
        Assert.Equal(1, server.Host.Relay.OpenCodeCount);

        ann.Rooms.LeaveRoom();
        // Leaving reaches the relay a little later, so the count is waited for; trying the code
        // before it falls to 0 could still open the room.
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
        // A lifetime of one second lets the code lapse within the test's waits.
        settings.RoomCodeLifetimeSeconds = 1;
        var server = await TestServer.StartAsync(settings);
        try
        {
            var ann = await SignedInAsync(server, "Ann");
            var bob = await SignedInAsync(server, "Bob");
            var heardByAnn = new RecordingRoomListener();
            var code = await OpenAsync(ann, heardByAnn);
            // Nobody has joined, so this event can only mean that the code ran out.
            Assert.True(await Wait.For(() => heardByAnn.Events.Contains("connected False")), string.Join("; ", heardByAnn.Events));
            Assert.Equal(0, server.Host.Relay.OpenCodeCount);
            var heardByBob = new RecordingRoomListener();
            bob.Rooms.JoinPrivateGame(code, heardByBob);
            Assert.True(await Wait.For(() => heardByBob.Events.Contains("connected False")));
            Assert.Equal(0, server.Host.Relay.RoomCount);
        }
        finally
        {
            // The server stops before its data folder is deleted, so that it is no longer using
            // the files. The finally block does both even when an assertion fails.
            await server.DisposeAsync();
            Directory.Delete(settings.DataFolder, recursive: true);
        }
    }

    /// <summary>
    /// Two players' games meet through the friend panel: one makes a code and reads it off its code panel;
    /// the other types codes that open nothing and is told why, then the shown one, loosely, and both play.
    /// </summary>
    [Fact]
    public async Task Two_games_meet_through_the_friend_panel_by_the_code_one_shows_and_the_other_types()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = new PlayerGame(server, "ANN");
        using var bob = new PlayerGame(server, "BOB");
        // Two games live in one process and the object search is static, so the wanted game is
        // activated first; otherwise the other game's panel could be found.
        FriendMatch Friends(PlayerGame game)
        {
            game.Host.Activate();
            return GameObject.FindObjectOfType<FriendMatch>()!;
        }
        // Both games run, in turn; the condition is asked of the one named.
        bool Step(PlayerGame of, Func<bool> condition) => StepAtPace(ann.Host, 1, () =>
        {
            bob.Host.Step();
            of.Host.Activate();
            return condition();
        }, 10);

        ann.GoOnline(gems: 10);
        Click(ann.Host, "friendButton");
        Click(ann.Host, "createButton");
        var shown = Friends(ann);
        Assert.True(Step(ann, () => shown.codePanel!.activeSelf && shown.codeText!.text.Length == IPrivateRooms.CodeLength), shown.friendInfo!.text);
        var code = shown.codeText!.text;
        // The server runs with its default settings here, so this text shows the default lifetime
        // as the player reads it.
        Assert.Equal("It works once, for 5 min", shown.codeExpiry!.text);

        bob.GoOnline(gems: 10);
        Click(bob.Host, "friendButton");
        var friends = Friends(bob);
        // Five characters are kept and the sixth becomes the first letter of the alphabet that
        // differs from it, so the code is well formed but is not the one Ann shows.
        var unknown = code[..5] + RoomCodes.Alphabet.First(c => c != code[5]);
        foreach (var (typed, told) in new[]
        {
            ("AB", "A code has 6 characters"),
            (unknown, "No room has that code (it may be used or lapsed)"),
        })
        {
            Click(bob.Host, "codeField");
            // One backspace for each character in the field clears the last try. Without them the
            // second code would be typed after "AB" and be too long.
            bob.Host.World.Ui.TypeText(new string('\b', friends.codeField!.text.Length) + typed);
            Click(bob.Host, "joinButton");
            Assert.True(Step(bob, () => friends.friendInfo!.text == told), $"'{typed}': {friends.friendInfo!.text}");
        }
        var info = friends.friendInfo!;
        // The label still holds the message of the last failed try, so these two checks must come
        // before the next join changes it.
        Assert.True(info.preferredWidth > info.rectTransform.sizeDelta.X, "the longest line is wider than the card");
        Assert.True(info.FittedFontSize(info.rectTransform.sizeDelta.X) < info.fontSize, "and is drawn smaller to fit it");
        Assert.Equal(1, server.Host.Relay.OpenCodeCount);

        Click(bob.Host, "codeField");
        // Typed with a leading space and in lower case, as a person might; the match must start
        // all the same.
        bob.Host.World.Ui.TypeText(new string('\b', friends.codeField!.text.Length) + " " + code.ToLowerInvariant());
        Click(bob.Host, "joinButton");
        foreach (var (game, opponent) in new[] { (ann, "BOB"), (bob, "ANN") })
        {
            Assert.True(Step(game, () => MultiplayerController.currentGameState == GAMESTATE.PLAYING), "the match starts: " + MultiplayerController.currentGameState);
            // Step returned with this game active, so the static instance is this player's own and
            // names the other player.
            Assert.Equal(opponent, MultiplayerController.instance!.opponentInfo.name);
            // Each player came online with 10 gems, so a balance of 0 means that the entry cost 10
            // and was taken once the match began.
            Assert.True(Step(game, () => StoreKeys.Gear.Get() == 0), "the entry is paid");
        }
        Assert.Equal(0, server.Host.Relay.OpenCodeCount);
    }

    [Fact]
    public async Task A_code_that_lapses_leaves_the_creators_screen_and_the_friend_panel_says_so()
    {
        var settings = TestServer.NewSettings();
        // The panel below must show this setting, "for 1 s", so the lifetime text follows the
        // server and is not fixed in the game.
        settings.RoomCodeLifetimeSeconds = 1;
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        using var ann = new PlayerGame(server, "ANN");
        ann.GoOnline(gems: 10);
        Click(ann.Host, "friendButton");
        Click(ann.Host, "createButton");
        ann.Host.Activate();
        var friends = GameObject.FindObjectOfType<FriendMatch>()!;
        // Pace 1 keeps game time level with the wall clock, by which the server lets the code
        // lapse.
        Assert.True(StepAtPace(ann.Host, 1, () => friends.codePanel!.activeSelf, 10), friends.friendInfo!.text);
        Assert.Equal("It works once, for 1 s", friends.codeExpiry!.text);
        Assert.True(StepAtPace(ann.Host, 1, () => !friends.codePanel!.activeSelf, 10), "the lapsed code is no longer shown");
        // The closed panel is noticed between two steps, so the game gets one more step before its
        // message is read.
        ann.Host.Step();
        Assert.Equal("The code lapsed; make a new one", friends.friendInfo!.text);
        Assert.Equal(GAMESTATE.NOPLAY, MultiplayerController.currentGameState);
        // Waiting for a friend who never came costs nothing: the 10 gems are all still there.
        Assert.Equal(10, StoreKeys.Gear.Get());
    }
}

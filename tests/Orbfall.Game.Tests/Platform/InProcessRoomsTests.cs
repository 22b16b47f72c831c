/*
 * Two players share one room hub: the host's own service signs in as Ann, and a second service
 * joined to the same hub signs in as Bob. Meet signs both in, pairs them through a quick game and
 * steps the host once, because Ann's side hears results and messages only when a frame runs. Each
 * test then acts on one side, steps again and reads what the two listeners recorded.
 */
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

/// <summary>The in-process room service that headless worlds meet through: what a versus test relies on.</summary>
public sealed class InProcessRoomsTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);
    readonly RecordingRoomListener _mine = new();
    readonly RecordingRoomListener _theirs = new();
    readonly InProcessRooms _opponent;

    public InProcessRoomsTests()
    {
        _host.Build("t", () => new GameObject("root"));
        // The delegate runs each action inside the call that hands it over, so the opponent has no
        // frame loop of its own.
        _opponent = _host.Rooms.Hub.Join(action => action());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sign-in must come before the quick game, which otherwise answers "connected False". Ann
    /// makes each call first, and the tests count on her being p_1 and Bob p_2.
    /// </summary>
    void Meet()
    {
        var signedIn = false;
        _host.Rooms.SignIn("Ann", ok => signedIn = ok);
        _opponent.SignIn("Bob", _ => { });
        _host.Rooms.CreateQuickGame(1, 1, 0, _mine);
        _opponent.CreateQuickGame(1, 1, 0, _theirs);
        Assert.False(signedIn, "results wait for the world's next frame");
        _host.Step();
        Assert.True(signedIn);
    }

    [Fact]
    public void Two_players_meet_and_messages_reach_the_other_on_the_main_thread_with_the_sender_stamped()
    {
        Meet();
        Assert.Equal(["progress 20", "peers connected p_2", "connected True"], _mine.Events);
        Assert.Equal(["progress 20", "peers connected p_1", "connected True"], _theirs.Events);
        Assert.Equal([new Participant("p_1", "Ann"), new Participant("p_2", "Bob")], _host.Rooms.GetConnectedParticipants());
        Assert.Equal(new Participant("p_2", "Bob"), _opponent.GetSelf());

        byte[] ingame = [0x01, 0x49, 0x00, 0x00, 0xC0, 0x3F, 0x01, 0xF0, 0x00, 0x00, 0x00];
        _host.Rooms.SendMessage(false, "p_2", ingame);
        _host.Rooms.SendMessage(true, "p_1", [1, 0x54]); // to itself: not a mate, dropped
        _opponent.SendMessage(true, "p_1", [1, 0x54]);
        Assert.Empty(_mine.Messages);
        _host.Step();
        var got = Assert.Single(_theirs.Messages);
        Assert.Equal((false, "p_1"), (got.reliable, got.sender));
        Assert.Equal(ingame, got.data);
        // The listener writes the payload as hex, so the bytes 1 and 0x54 appear as 0154.
        Assert.Equal("message p_2 reliable 0154", _mine.Events[^1]);
    }

    [Theory]
    [InlineData(false, "participant left p_1")]
    [InlineData(true, "peers disconnected p_1")]
    public void The_mate_is_told_when_a_player_leaves_or_vanishes(bool vanish, string told)
    {
        Meet();
        if (vanish) _host.Rooms.Vanish();
        else _host.Rooms.LeaveRoom();
        _host.Step();
        Assert.Equal(told, _theirs.Events[^1]);
        // A vanished player hears nothing about it, so the last event is still the one from Meet.
        Assert.Equal(vanish ? "connected True" : "left room", _mine.Events[^1]);
        Assert.Empty(_opponent.GetConnectedParticipants());
        _opponent.SendMessage(true, "p_1", [1, 0x54]);
        _host.Step();
        Assert.Empty(_mine.Messages);
    }

    [Fact]
    public void A_quick_game_before_sign_in_fails()
    {
        _host.Rooms.CreateQuickGame(1, 1, 0, _mine);
        _host.Step();
        Assert.Equal(["connected False"], _mine.Events);
        // The refused request must not leave a room behind in the hub.
        Assert.Equal(0, _host.Rooms.Hub.RoomsMade);
    }
}

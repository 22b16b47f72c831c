/*
 * Runs a headless game world against a real server and checks that online answers and room events
 * arrive on the world's main thread. The ports are given the world's dispatcher, so a callback
 * queued from elsewhere runs only when the host steps a frame. The test therefore alternates
 * between starting a call and stepping until its answer shows. A second client without a world
 * plays the opponent.
 */
using Orbfall.Content;
using Orbfall.Online.Wire;
using Orbfall.Platform;

namespace Orbfall.Server.Tests;

/// <summary>The online ports as a game world gets them: every answer and room event runs on the world's main thread, in a frame.</summary>
[Collection(GameWorlds.Name)]
public sealed class GameWorldTests : IAsyncLifetime
{
    TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Passes each room event on to the recording listener after noting the current thread. The set
    /// holds one entry per distinct thread, so a single stray callback shows up as a second entry.
    /// </summary>
    sealed class ThreadListener(RecordingRoomListener inner) : IRealTimeMultiplayerListener
    {
        public readonly HashSet<int> Threads = new();

        void Note() => Threads.Add(Environment.CurrentManagedThreadId);
        public void OnRoomSetupProgress(float percent) { Note(); inner.OnRoomSetupProgress(percent); }
        public void OnRoomConnected(bool success) { Note(); inner.OnRoomConnected(success); }
        public void OnLeftRoom() { Note(); inner.OnLeftRoom(); }
        public void OnParticipantLeft(Participant participant) { Note(); inner.OnParticipantLeft(participant); }
        public void OnPeersConnected(string[] participantIds) { Note(); inner.OnPeersConnected(participantIds); }
        public void OnPeersDisconnected(string[] participantIds) { Note(); inner.OnPeersDisconnected(participantIds); }
        public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data) { Note(); inner.OnRealTimeMessageReceived(isReliable, senderId, data); }
    }

    [Fact]
    public void Room_events_and_answers_reach_a_world_through_its_dispatcher_on_the_main_thread()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        host.Build("t", () => new GameObject("root"));
        // The thread that builds the world also steps it below, so this id is the one expected in
        // the callbacks.
        var main = Environment.CurrentManagedThreadId;
        using var ports = new Online.OnlinePorts(_server.Address, "world-device-1", host.World.Dispatcher.Enqueue, host.Log);
        var opponent = _server.Client("world-device-2");
        var heard = new RecordingRoomListener();
        var listener = new ThreadListener(heard);
        // Zero means no answer yet and -1 a refused sign-in; any other value is the id of the
        // thread that ran the callback.
        var signInThread = 0;
        ports.Rooms.SignIn("Ann", ok => signInThread = ok ? Environment.CurrentManagedThreadId : -1);
        Assert.True(StepUntil(host, () => signInThread != 0));
        Assert.Equal(main, signInThread);
        // No awaits in this test: it stays on one thread, the world's main thread.
        using var signedIn = new ManualResetEventSlim();
        // The opponent's answers do not depend on the world's frames, so the test can block here
        // without stepping.
        opponent.Rooms.SignIn("Bob", _ => signedIn.Set());
        Assert.True(signedIn.Wait(10_000) && opponent.Rooms.IsSignedIn);

        ports.Rooms.CreateQuickGame(1, 1, 0, listener);
        // Waiting for this progress puts the world's player in the room first. That makes it p_1,
        // the address the opponent sends to, and the opponent p_2.
        Assert.True(StepUntil(host, () => heard.Events.Contains("progress 20")));
        var heardByOpponent = new RecordingRoomListener();
        opponent.Rooms.CreateQuickGame(1, 1, 0, heardByOpponent);
        Assert.True(SpinWait.SpinUntil(() => heardByOpponent.Events.Contains("connected True"), 10_000));
        opponent.Rooms.SendMessage(false, "p_1", [0x01, 0x49, 0x00, 0x00, 0xC0, 0x3F, 0x01, 0xF0, 0x00, 0x00, 0x00]);
        Assert.True(StepUntil(host, () => heard.Messages.Count == 1), string.Join("; ", heard.Events));
        // Progress events are filtered out, leaving the order that matters: the peer, then the
        // connection, then the message with its bytes unchanged.
        Assert.Equal(["peers connected p_2", "connected True", "message p_2 unreliable 01490000C03F01F0000000"], heard.Events.Where(e => !e.StartsWith("progress ")));

        IReadOnlyList<LeaderboardRow>? rows = null;
        bool? submitted = null;
        ports.Leaderboards.SubmitScore("pvp", 3, ok => submitted = ok);
        ports.Leaderboards.LoadTop("pvp", 5, r => rows = r);
        string? page = null;
        ports.Probe.GetPage(p => page = p);
        RemoteConfigFetch? config = null;
        ports.RemoteConfig.Fetch(f => config = f);
        // The four calls are started together and may be answered in any order, so the wait is for
        // all of them.
        Assert.True(StepUntil(host, () => submitted != null && rows != null && page != null && config != null));
        Assert.True(submitted);
        Assert.Contains(ports.Probe.Marker, page);
        Assert.Equal(FetchStatus.Success, config!.Status);
        Assert.Contains("\"ver\":100", config.GetValue("game_config_android_new"));
        Assert.Equal([main], listener.Threads);
    }

    /// <summary>Steps the world's frames (each runs what the dispatcher holds) until the condition holds or ten seconds pass.</summary>
    static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var until = Environment.TickCount64 + 10_000;
        // The condition is tested before each frame, so one that already holds costs no step. The
        // short sleep leaves time for network answers to reach the dispatcher.
        while (!condition())
        {
            if (Environment.TickCount64 > until) return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }
}

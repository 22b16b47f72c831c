using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Online;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;

namespace Orbfall.Server.Tests;

/// <summary>Two players' whole games, each in a headless world of its own, meeting through the real backend on loopback.</summary>
[Collection(GameWorlds.Name)]
public sealed class VersusServerTests
{
    /// <summary>The worlds run this many times faster than the wall clock, so a match's 151 s pass in under 40 s.</summary>
    const int Pace = 4;

    sealed class Player : IDisposable
    {
        public readonly HeadlessHost host;
        OnlinePorts? _ports;

        public Player(TestServer server, string name)
        {
            OnlinePorts Ports(Action<Action> post) => _ports ??= new OnlinePorts(server.Address, "device-" + name + "-" + Guid.NewGuid().ToString("N"), post,
                server.ClientLog, relayTimeoutMs: TestServer.RelayTimeoutMs);
            host = new HeadlessHost(GameWorld.Game, new HeadlessOptions
            {
                ScreenWidth = 540,
                ScreenHeight = 960,
                FrameSeconds = 1f / 30f,
                RealRooms = post => Ports(post).Rooms,
                RealLeaderboards = post => Ports(post).Leaderboards,
            });
            GameScene.Register(host.World);
            host.World.LoadSceneNow(GameScene.SplashName);
            host.StepSeconds(0.5f);
            StoreKeys.Gear.Set(10);
            StoreKeys.OnlineName.Set(name);
        }

        public T Read<T>(Func<T> read)
        {
            host.Activate();
            return read();
        }

        public MultiplayerController Match => Read(() => MultiplayerController.instance!);
        public GAMESTATE State => Read(() => MultiplayerController.currentGameState);
        public bool IsShown(string name) => Read(() => GameObject.Find(name)) != null;
        public (int gems, int trophies) Purse => Read(() => (StoreKeys.Gear.Get(), StoreKeys.Trophy.Get()));

        public void Click(string name)
        {
            var rect = Read(() => GameObject.Find(name) ?? throw new InvalidOperationException($"no shown '{name}'")).GetComponent<RectTransform>()!;
            host.Tap(Read(() => rect.GetScreenRect().center));
        }

        public void Dispose()
        {
            host.Dispose();
            _ports?.Dispose();
        }
    }

    /// <summary>Steps both worlds in turn, <see cref="Pace"/> times as fast as the wall clock (the relay's messages arrive meanwhile), until the condition holds.</summary>
    static bool StepBoth(Player a, Player b, Func<bool> condition, float gameSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frame = a.host.Options.FrameSeconds;
        for (var frames = 0; frames * frame < gameSeconds; frames++)
        {
            if (condition()) return true;
            a.host.Step();
            b.host.Step();
            var ahead = (frames + 1) * frame / Pace - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return condition();
    }

    [Fact]
    public async Task Two_players_sign_in_meet_on_the_relay_play_the_whole_match_and_the_higher_score_is_paid()
    {
        await using var server = await TestServer.StartAsync();
        using var alice = new Player(server, "ALICE");
        using var bob = new Player(server, "BOB");
        foreach (var p in new[] { alice, bob })
        {
            p.Click("online");
            p.Click("findOpponentButton");
        }
        Assert.True(StepBoth(alice, bob, () => alice.State == GAMESTATE.PLAYING && bob.State == GAMESTATE.PLAYING, 20f),
            $"they meet: {alice.State}, {bob.State}");
        Assert.Equal(("BOB", "ALICE"), (alice.Match.opponentInfo.name, bob.Match.opponentInfo.name));
        Assert.Equal((0, 0), (alice.Purse.gems, bob.Purse.gems));
        Assert.True(StepBoth(alice, bob, () => alice.IsShown("vesusPanel") && bob.IsShown("vesusPanel"), 3f), "both see the versus introduction");

        Assert.True(StepBoth(alice, bob, () => alice.Match.playTime > 0f, 5f), "the clock starts");
        // Alice holds her finger right of the middle; Bob's copy of her cannon follows on his opponent's half.
        alice.host.Press(new Vector2(400f, 300f));
        Assert.True(StepBoth(alice, bob, () => alice.Match.playTime < 140f, 20f), "the clock runs");
        var aliceX = alice.Read(() => PlayerController.instance!.transform.position.X);
        Assert.True(aliceX > 0.5f, $"Alice's cannon went right ({aliceX})");
        Assert.Equal(aliceX + OnlineSpawner.OpponentOffset, bob.Read(() => bob.Match.opponentCanon!.transform.position.X), 1);

        Assert.True(StepBoth(alice, bob, () => alice.State == GAMESTATE.WAIT_FOR_END && bob.State == GAMESTATE.WAIT_FOR_END, MultiplayerController.MatchSeconds),
            $"both matches end: {alice.State}, {bob.State}");
        StepBoth(alice, bob, () => false, 0.3f);
        var aliceScore = alice.Read(() => MainMenuUI.instance!.score);
        Assert.True(aliceScore > 0, "Alice scored");
        // The reliable last in-game message brings the final score whatever was lost on the way.
        Assert.Equal(aliceScore, bob.Read(() => MainMenuUI.instance!.opponentScore));
        Assert.True(alice.IsShown(OnlineEndPanel.WinningPanelName) && bob.IsShown("DefeatPanel"), "the higher score wins, the lower loses");
        Assert.Equal((19, 1), alice.Purse);
        Assert.Equal((0, 0), bob.Purse);
    }
}

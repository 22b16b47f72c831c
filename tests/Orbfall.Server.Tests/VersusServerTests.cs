using System.Numerics;
using Orbfall.Arena;
using Orbfall.Online.Wire;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;
using static Orbfall.Server.Tests.PlayerGame;

namespace Orbfall.Server.Tests;

/// <summary>Two players' whole games, each in a headless world of its own, meeting through the real backend on loopback.</summary>
[Collection(GameWorlds.Name)]
public sealed class VersusServerTests
{
    /// <summary>The worlds run this many times faster than the wall clock, so a match's 151 s pass in under 40 s.</summary>
    const int Pace = 4;

    const float Frame = 1f / 30f;

    static T Read<T>(PlayerGame player, Func<T> read)
    {
        player.Host.Activate();
        return read();
    }

    static GAMESTATE State(PlayerGame player) => Read(player, () => MultiplayerController.currentGameState);

    static MultiplayerController Match(PlayerGame player) => Read(player, () => MultiplayerController.instance!);

    static bool IsShown(PlayerGame player, string name) => Read(player, () => GameObject.Find(name)) != null;

    static (int gems, int trophies) Purse(PlayerGame player) => Read(player, () => (StoreKeys.Gear.Get(), StoreKeys.Trophy.Get()));

    /// <summary>Steps both worlds in turn at the pace until the condition holds.</summary>
    static bool StepBoth(PlayerGame a, PlayerGame b, Func<bool> condition, int limitSeconds) => StepAtPace(a.Host, Pace, () =>
    {
        b.Host.Step();
        return condition();
    }, limitSeconds);

    [Fact]
    public async Task Two_players_sign_in_meet_on_the_relay_play_the_whole_match_and_the_higher_score_is_paid()
    {
        var settings = TestServer.NewSettings();
        settings.MessagesPerSecond = settings.MessageBurst = (int)(Pace / Frame * 2); // a message a frame, four times as often as in real time
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        using var alice = new PlayerGame(server, "ALICE", Frame);
        using var bob = new PlayerGame(server, "BOB", Frame);
        alice.FindOpponent(gems: 10);
        bob.FindOpponent(gems: 10);
        Assert.True(StepBoth(alice, bob, () => State(alice) == GAMESTATE.PLAYING && State(bob) == GAMESTATE.PLAYING, 10),
            $"they meet: {State(alice)}, {State(bob)}");
        Assert.Equal(("BOB", "ALICE"), (Match(alice).opponentInfo.name, Match(bob).opponentInfo.name));
        Assert.Equal((0, 0), (Purse(alice).gems, Purse(bob).gems));
        Assert.True(StepBoth(alice, bob, () => IsShown(alice, "vesusPanel") && IsShown(bob, "vesusPanel"), 2), "both see the versus introduction");

        Assert.True(StepBoth(alice, bob, () => Match(alice).playTime > 0f, 3), "the clock starts");
        // Alice holds her finger right of the middle; Bob's copy of her cannon follows on his opponent's half.
        alice.Host.Press(new Vector2(400f, 300f));
        Assert.True(StepBoth(alice, bob, () => Match(alice).playTime < 140f, 5), "the clock runs");
        var aliceX = Read(alice, () => PlayerController.instance!.transform.position.X);
        Assert.True(aliceX > 0.5f, $"Alice's cannon went right ({aliceX})");
        Assert.Equal(aliceX + OnlineSpawner.OpponentOffset, Read(bob, () => Match(bob).opponentCanon!.transform.position.X), 1);

        Assert.True(StepBoth(alice, bob, () => State(alice) == GAMESTATE.WAIT_FOR_END && State(bob) == GAMESTATE.WAIT_FOR_END, 90),
            $"both matches end: {State(alice)}, {State(bob)}");
        StepBoth(alice, bob, () => false, 1);
        var aliceScore = Read(alice, () => MainMenuUI.instance!.score);
        Assert.True(aliceScore > 0, "Alice scored");
        // The reliable last in-game message brings the final score whatever was lost on the way.
        Assert.Equal(aliceScore, Read(bob, () => MainMenuUI.instance!.opponentScore));
        Assert.True(IsShown(alice, OnlineEndPanel.WinningPanelName) && IsShown(bob, "DefeatPanel"), "the higher score wins, the lower loses");
        Assert.Equal((19, 1), Purse(alice));
        Assert.Equal((0, 0), Purse(bob));
    }

    /// <summary>
    /// A server whose health page carries a marker of its own: a game told that marker takes a silent opponent
    /// for the one whose connection broke and wins; a game that looks for the usual marker takes its own
    /// connection for broken, loses, and says so in one line.
    /// </summary>
    [Theory]
    [InlineData("orbfall-node-7", true)]
    [InlineData(BackendDefaults.ProbeMarker, false)]
    public async Task A_silent_opponent_is_judged_by_the_probe_marker_the_game_was_given(string aliceMarker, bool aliceWins)
    {
        var settings = TestServer.NewSettings();
        settings.ProbeMarker = "orbfall-node-7";
        settings.MessagesPerSecond = settings.MessageBurst = (int)(Pace / Frame * 2);
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        using var alice = new PlayerGame(server, "ALICE", Frame, aliceMarker);
        using var bob = new PlayerGame(server, "BOB", Frame, settings.ProbeMarker);
        alice.FindOpponent(gems: 10);
        bob.FindOpponent(gems: 10);
        Assert.True(StepBoth(alice, bob, () => Match(alice).playTime > 1f && Match(bob).playTime > 1f, 15),
            $"they meet and play: {State(alice)}, {State(bob)}");

        // Bob's game stands still (his connection to the relay stays up): Alice hears nothing more from him.
        Assert.True(StepAtPace(alice.Host, Pace, () => State(alice) == GAMESTATE.WAIT_FOR_END, 10), $"the silence ends Alice's match: {State(alice)}");
        StepAtPace(alice.Host, Pace, () => false, 1);
        Assert.Equal(aliceWins, IsShown(alice, OnlineEndPanel.WinningPanelName));
        Assert.Equal(!aliceWins, IsShown(alice, "DefeatPanel"));
        var probeLines = alice.Host.Log.LinesAt(LogLevel.Warning).Where(l => l.Contains("connection probe")).ToList();
        if (aliceWins)
        {
            Assert.Empty(probeLines);
            Assert.True(IsShown(alice, "oppLeftPanel"), "the notice says the opponent went");
        }
        else
            Assert.Contains(BackendDefaults.ProbeMarker, Assert.Single(probeLines));
    }

    [Fact]
    public async Task A_match_shows_the_opponent_the_cannon_played_with_and_a_finger_held_through_the_introduction_steers_it()
    {
        var settings = TestServer.NewSettings();
        settings.MessagesPerSecond = settings.MessageBurst = (int)(Pace / Frame * 2);
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        // Alice has cannon 3 in her save and plays this run with cannon 7.
        using var alice = new PlayerGame(server, "ALICE", Frame, cannonForRun: 7);
        using var bob = new PlayerGame(server, "BOB", Frame);
        alice.Host.Activate();
        StoreKeys.CurrentCanonIndex.Set(3);
        alice.FindOpponent(gems: 10);
        bob.FindOpponent(gems: 10);
        Assert.True(StepBoth(alice, bob, () => IsShown(alice, "vesusPanel"), 12), $"Alice sees the versus introduction: {State(alice)}");
        // Alice holds her finger right of the middle while the introduction is still shown.
        alice.Host.Press(new Vector2(460f, 480f));
        Assert.True(StepBoth(alice, bob, () => Match(alice).playTime > 0f, 5), "the clock starts");
        Assert.True(StepBoth(alice, bob, () => Match(alice).playTime < 149.5f, 3), "the clock runs");
        var aliceX = Read(alice, () => PlayerController.instance!.transform.position.X);
        Assert.True(aliceX > 0.5f, $"once the introduction is gone the held finger steers Alice's cannon right ({aliceX})");

        Assert.Equal(7, Match(bob).opponentInfo.canonIndex);
        Assert.Equal(7, Read(bob, () => Match(bob).opponentCanon!.currentIndex));
        Assert.Equal(3, Read(alice, () => StoreKeys.CurrentCanonIndex.Get()));
    }
}

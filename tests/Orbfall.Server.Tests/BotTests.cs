using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Online;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Server.Bots;
using Orbfall.Server.Cluster;
using Orbfall.Versus;
using static Orbfall.Server.Tests.PlayerGame;

namespace Orbfall.Server.Tests;

/// <summary>A player who waits alone meets a bot that plays the real game and speaks the versus messages.</summary>
[Collection(GameWorlds.Name)]
public sealed class BotTests
{
    /// <summary>The length each versus message kind has (the in-game one with or without its score).</summary>
    static readonly Dictionary<byte, int[]> Lengths = new()
    {
        [VersusMessages.Info] = [14],
        [VersusMessages.Ingame] = [7, 11],
        [VersusMessages.Stun] = [3],
        [VersusMessages.Power] = [6],
        [VersusMessages.Boss] = [2],
        [VersusMessages.Freeze] = [2],
        [VersusMessages.Status] = [6],
        [VersusMessages.Time] = [2],
        [VersusMessages.Ping] = [6],
    };

    /// <summary>The messages heard so far, read from the listener's locked record (the relay's thread keeps adding).</summary>
    static List<(bool reliable, byte[] data)> Heard(RecordingRoomListener heard) =>
        heard.Events.Where(e => e.StartsWith("message ")).Select(e => e.Split(' '))
            .Select(p => (p[2] == "reliable", p.Length > 3 ? Convert.FromHexString(p[3]) : [])).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as the game's embedded server runs them, its own process running the player's world
    public async Task After_the_wait_threshold_a_bot_joins_and_sends_valid_versus_messages_at_the_frame_rate(bool inChildProcess)
    {
        var settings = TestServer.NewSettings();
        settings.BotAfterSeconds = 2;
        var server = await TestServer.StartAsync(settings, botHost: inChildProcess ? TestServer.BotsInChildProcess : null);
        try
        {
            var human = server.Client("human-" + Guid.NewGuid().ToString("N"));
            Assert.True(await Wait.Result<bool>(done => human.Rooms.SignIn("Ann", done)));
            var heard = new RecordingRoomListener();
            var asked = Environment.TickCount64;
            human.Rooms.CreateQuickGame(1, 1, 0, heard);
            Assert.True(await Wait.For(() => heard.Events.Contains("connected True"), 20000), string.Join("; ", heard.Events));
            // Not before the threshold: a human could still come.
            Assert.True(Environment.TickCount64 - asked >= 2000, $"paired after {Environment.TickCount64 - asked} ms");
            var bot = human.Rooms.GetConnectedParticipants().Single(p => p.ParticipantId != human.Rooms.GetSelf()!.ParticipantId);
            Assert.Matches("^[A-Z]+ [0-9]{2}$", bot.DisplayName);

            // The bot's own game starts its match (after the introduction the message carries the score) and sends the in-game message every frame.
            Assert.True(await Wait.For(() => Heard(heard).Count(m => !m.reliable && m.data.Length == 11 && VersusMessages.KindOf(m.data) == VersusMessages.Ingame) > 30, 20000),
                "the bot plays: " + Heard(heard).Count);
            var from = Heard(heard).Count;
            var started = Environment.TickCount64;
            await Task.Delay(3000);
            var window = Heard(heard).Skip(from).ToList();
            var seconds = (Environment.TickCount64 - started) / 1000.0;
            var ingame = window.Count(m => !m.reliable && VersusMessages.KindOf(m.data) == VersusMessages.Ingame);
            Assert.InRange(ingame / seconds, 20, 66); // one a frame at 60 frames a second, never more

            var all = Heard(heard);
            Assert.All(all, m =>
            {
                Assert.Equal(VersusMessages.ProtocolVersion, m.data[0]);
                Assert.True(Lengths.TryGetValue(m.data[1], out var lengths), $"kind {(char)m.data[1]}");
                Assert.Contains(m.data.Length, lengths);
            });
            var info = all.First(m => VersusMessages.KindOf(m.data) == VersusMessages.Info);
            Assert.True(info.reliable);
            Assert.True(VersusMessages.TryReadInt(info.data, VersusMessages.InfoTrophyOffset, out var trophies));
            Assert.InRange(trophies, 0, 3); // near the player's none
            // Once the introduction is over the cannon moves under the balls and the score rises.
            int Positions() => Heard(heard).Where(m => VersusMessages.KindOf(m.data) == VersusMessages.Ingame)
                .Select(m => VersusMessages.TryReadFloat(m.data, VersusMessages.IngameXOffset, out var x) ? x : float.NaN).Distinct().Count();
            int Score() => Heard(heard).Where(m => m.data.Length == 11 && VersusMessages.KindOf(m.data) == VersusMessages.Ingame)
                .Select(m => VersusMessages.TryReadInt(m.data, VersusMessages.IngameScoreOffset, out var v) ? v : 0).DefaultIfEmpty().Max();
            Assert.True(await Wait.For(() => Positions() > 3 && Score() > 0, 20000), $"{Positions()} cannon positions, score {Score()}");
            Assert.Equal(1, server.Host.Bots.Count);
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(settings.DataFolder, recursive: true);
        }
    }

    [Fact]
    public async Task A_human_who_comes_within_the_wait_is_the_opponent_and_no_bot_is_called()
    {
        var settings = TestServer.NewSettings();
        settings.BotAfterSeconds = 2;
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        var ann = server.Client("ann-" + Guid.NewGuid().ToString("N"));
        var bob = server.Client("bob-" + Guid.NewGuid().ToString("N"));
        Assert.True(await Wait.Result<bool>(done => ann.Rooms.SignIn("Ann", done)));
        Assert.True(await Wait.Result<bool>(done => bob.Rooms.SignIn("Bob", done)));
        var heardByAnn = new RecordingRoomListener();
        ann.Rooms.CreateQuickGame(1, 1, 0, heardByAnn);
        Assert.True(await Wait.For(() => heardByAnn.Events.Contains("progress 20")), "Ann waits first: " + string.Join("; ", heardByAnn.Events));
        bob.Rooms.CreateQuickGame(1, 1, 0, new RecordingRoomListener());
        Assert.True(await Wait.For(() => heardByAnn.Events.Contains("connected True")), string.Join("; ", heardByAnn.Events));
        Assert.Equal(["Ann", "Bob"], ann.Rooms.GetConnectedParticipants().Select(p => p.DisplayName));
        // Past the wait from Ann's search: she is in a room, so nobody waits alone.
        await Task.Delay(2000);
        Assert.Equal(0, server.Host.Bots.Count);
        Assert.Equal(1, server.Host.Relay.RoomCount);
    }

    [Fact]
    public async Task A_player_waiting_while_the_nodes_bots_are_full_gets_a_bot_once_one_is_free()
    {
        var settings = TestServer.NewSettings();
        settings.BotAfterSeconds = 1;
        settings.MaxBots = 1;
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        async Task<(OnlinePorts, RecordingRoomListener)> Waiting(string name)
        {
            var client = server.Client(name + "-" + Guid.NewGuid().ToString("N"));
            Assert.True(await Wait.Result<bool>(done => client.Rooms.SignIn(name, done)));
            var heard = new RecordingRoomListener();
            client.Rooms.CreateQuickGame(1, 1, 0, heard);
            return (client, heard);
        }
        var (ann, heardByAnn) = await Waiting("Ann");
        Assert.True(await Wait.For(() => heardByAnn.Events.Contains("connected True"), 20000), "the one bot comes for Ann");
        var (_, heardByBob) = await Waiting("Bob");
        await Task.Delay(3000);
        Assert.DoesNotContain("connected True", heardByBob.Events);

        ann.Rooms.LeaveRoom(); // her bot signs off
        Assert.True(await Wait.For(() => heardByBob.Events.Contains("connected True"), 20000), string.Join("; ", heardByBob.Events));
        Assert.Equal(1, server.Host.Bots.Count);
    }

    /// <summary>
    /// A bot leaves its room and signs off as soon as its match has nobody to play again with: the
    /// opponent left during play, or never sent a frame (the bot's game ends the match as lost to silence
    /// and leaves the room), and it offers no continue.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_bot_signs_off_once_its_match_has_nobody_to_play_again_with(bool opponentLeaves)
    {
        var settings = TestServer.NewSettings();
        settings.BotAfterSeconds = 1;
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        var human = server.Client("human-" + Guid.NewGuid().ToString("N"));
        Assert.True(await Wait.Result<bool>(done => human.Rooms.SignIn("Ann", done)));
        var heard = new RecordingRoomListener();
        human.Rooms.CreateQuickGame(1, 1, 0, heard);
        Assert.True(await Wait.For(() => heard.Events.Contains("connected True"), 20000), string.Join("; ", heard.Events));
        Assert.True(await Wait.For(() => Heard(heard).Any(m => m.data.Length == 11 && VersusMessages.KindOf(m.data) == VersusMessages.Ingame), 20000), "the bot plays");
        if (opponentLeaves) human.Rooms.LeaveRoom();
        // A silent opponent: the bot's first-contact check ends the match 2 s into its clock.
        Assert.True(await Wait.For(() => server.Host.Bots.Count == 0 && server.Host.Relay.PeerCount == (opponentLeaves ? 0 : 1), 15000),
            $"{server.Host.Bots.Count} bots, {server.Host.Relay.PeerCount} peers");
        Assert.Equal(0, server.Host.Relay.RoomCount);
        Assert.DoesNotContain(Heard(heard), m => VersusMessages.KindOf(m.data) == VersusMessages.Status);
    }

    /// <summary>
    /// A player's whole game against the server's bot: signs in, pays the entry, meets the bot after the
    /// wait, plays the match to its end panel and is paid, and the server ranks the trophy with the bot
    /// wins and leaves it out of the ranking without them. The player's world runs four times faster than
    /// the wall clock, so its 151 s pass in under 40 s; the bot plays in real time (a shorter game of its own).
    /// </summary>
    [Fact]
    public async Task A_bot_match_from_sign_in_to_payout_pays_the_winner_and_counts_as_a_win_over_a_bot()
    {
        var settings = TestServer.NewSettings();
        settings.BotAfterSeconds = 1;
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true, botHost: TestServer.BotsInChildProcess);
        using var game = new PlayerGame(server);
        var player = game.Host;
        game.FindOpponent(gems: 10);
        Assert.True(StepAtPace(player, 1, () => MultiplayerController.currentGameState == GAMESTATE.PLAYING, 30), "the bot comes: " + MultiplayerController.currentGameState);
        var match = MultiplayerController.instance!;
        Assert.Matches("^[A-Z]+ [0-9]{2}$", match.opponentInfo.name);

        // The player keeps the finger under the lowest ball of its arena and lifts it now and then (which frees a stunned cannon).
        var balls = new List<GameObject>();
        var frame = 0;
        Assert.True(StepAtPace(player, 4, () =>
        {
            if (++frame % 15 == 0) player.Release();
            else
            {
                GameObject.FindGameObjectsWithTag(Ball.Tag, balls);
                var lowest = balls.Where(b => b.transform.position.X < OnlineSpawner.OpponentOffset / 2f).MinBy(b => b.transform.position.Y);
                player.PressWorld(new Vector3(lowest?.transform.position.X ?? 0f, 0f, 0f));
            }
            return MultiplayerController.currentGameState == GAMESTATE.WAIT_FOR_END;
        }, 60), "the match ends");
        player.StepSeconds(0.5f);
        var display = MainMenuUI.instance!;
        Assert.True(GameObject.Find(OnlineEndPanel.WinningPanelName) != null, $"the player wins, {display.score} to the bot's {display.opponentScore}");
        Assert.True(display.opponentScore > 0, "the bot scored");
        Assert.Equal(10 - 10 + OnlineEndPanel.Reward, StoreKeys.Gear.Get());
        Assert.Equal(1, StoreKeys.Trophy.Get());

        var boards = server.Host.Service<ILeaderboardStore>();
        var id = game.Ports.Backend.Session!.PlayerId;
        long? Score(string board) => boards.Top(board, 10).FirstOrDefault(r => r.PlayerId == id)?.Score;
        Assert.True(StepAtPace(player, 1, () => Score(settings.TrophyBoardWithoutBots) != null, 10), "the trophy reaches the server");
        Assert.Equal(1, Score(settings.TrophyBoard));
        Assert.Equal(0, Score(settings.TrophyBoardWithoutBots));
    }

    /// <summary>
    /// The bot at a match's end answers continue after a pause a player might take and plays the next
    /// match in the same room. Both worlds run here, stepped in turn six times as fast as the wall clock,
    /// so the 151 s match passes in under half a minute.
    /// </summary>
    [Fact]
    public async Task A_bot_answers_the_end_of_a_match_with_continue_after_a_pause_and_plays_again()
    {
        const int pace = 6;
        var settings = TestServer.NewSettings();
        settings.MessagesPerSecond = settings.MessageBurst = 60 * pace * 2; // each world sends a message a frame, six times as often as in real time
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        using var game = new PlayerGame(server);
        var player = game.Host;
        Bot? bot = null;
        try
        {
            game.FindOpponent(gems: 20);
            bot = new Bot(server.Address, new BotProfile("BOT 10", 0, 0), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            var finger = new BotPointer(player, new Random(7)) { Skill = BotSkill.For(40) };
            var botPlaying = true;
            bool Both(Func<GAMESTATE, bool> playerState)
            {
                botPlaying = bot.Frame();
                player.Activate();
                if (MultiplayerController.currentGameState == GAMESTATE.PLAYING) finger.Play();
                else player.Release();
                return !botPlaying || playerState(MultiplayerController.currentGameState);
            }
            Assert.True(StepAtPace(player, pace, () => Both(s => s == GAMESTATE.PLAYING), 30), "the two meet: " + MultiplayerController.currentGameState);
            Assert.True(botPlaying, "the bot meets the player");
            Assert.True(StepAtPace(player, pace, () => Both(s => s == GAMESTATE.WAIT_FOR_END), 60), "the match ends");
            Assert.True(botPlaying, "the bot stays for the end panel");
            var match = MultiplayerController.instance!;
            Assert.Equal(0, match.opponentInfo.status);
            var ended = player.Clock.UtcMilliseconds;
            Assert.True(StepAtPace(player, pace, () => Both(_ => match.opponentInfo.status == MultiplayerController.StatusContinue), 10), "the bot wants to play again");
            var answeredAfter = (player.Clock.UtcMilliseconds - ended) / 1000.0;
            Assert.InRange(answeredAfter, 0.5, 6.0); // its pause of 1.5 to 4 s, measured from the player's own end

            var gems = StoreKeys.Gear.Get();
            Click(player, "continueButton");
            Assert.True(StepAtPace(player, pace, () => Both(s => s == GAMESTATE.PLAYING), 10), "the next match starts: " + MultiplayerController.currentGameState);
            Assert.True(botPlaying);
            Assert.Equal(gems - MultiplayerController.EntryPrice, StoreKeys.Gear.Get());
            // The same room: the bot's game sends its frames to the player again.
            var count = match.messageCount;
            Assert.True(StepAtPace(player, pace, () => Both(_ => match.messageCount > count + 60), 10), "the bot plays the next match");
        }
        finally
        {
            bot?.Dispose();
        }
    }

    [Theory]
    [InlineData(0, 0.52f, 1.3f)]
    [InlineData(20, 0.37f, 0.85f)]
    [InlineData(40, 0.22f, 0.4f)]
    [InlineData(500, 0.22f, 0.4f)]
    [InlineData(-5, 0.52f, 1.3f)]
    public void Skill_follows_the_opponents_trophies_within_its_bounds(int trophies, float reaction, float noise)
    {
        var skill = BotSkill.For(trophies);
        Assert.Equal(reaction, skill.ReactionSeconds, 3);
        Assert.Equal(noise, skill.AimNoise, 3);
    }
}

using Orbfall.Platform;
using Orbfall.Server.Bots;
using Orbfall.Versus;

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

    [Fact]
    public async Task After_the_wait_threshold_a_bot_joins_and_sends_valid_versus_messages_at_the_frame_rate()
    {
        var settings = TestServer.NewSettings();
        settings.BotAfterSeconds = 2;
        var server = await TestServer.StartAsync(settings);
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

    [Theory]
    [InlineData(0, 0.6f, 1.4f)]
    [InlineData(20, 0.375f, 0.85f)]
    [InlineData(40, 0.15f, 0.3f)]
    [InlineData(500, 0.15f, 0.3f)]
    [InlineData(-5, 0.6f, 1.4f)]
    public void Skill_follows_the_opponents_trophies_within_its_bounds(int trophies, float reaction, float noise)
    {
        var skill = BotSkill.For(trophies);
        Assert.Equal(reaction, skill.ReactionSeconds, 3);
        Assert.Equal(noise, skill.AimNoise, 3);
    }
}

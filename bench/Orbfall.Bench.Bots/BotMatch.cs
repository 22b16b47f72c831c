using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Server.Bots;
using Orbfall.Versus;

namespace Orbfall.Bench.Bots;

/// <summary>
/// How a player of some trophies plays, as this benchmark assumes: slower to look and looser in aim
/// than a seasoned one, and a finger that drags the cannon rather than landing where it looks.
/// </summary>
static class PlayerModel
{
    public static BotSkill For(int trophies)
    {
        var t = Math.Clamp(trophies, 0, 40) / 40f;
        return new BotSkill(0.45f - 0.25f * t, 1.2f - 0.85f * t, 6f + 8f * t);
    }
}

/// <summary>One versus match of a player-like pointer against the bot, two headless worlds stepped in turn through an in-process room hub.</summary>
sealed class BotMatch : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly InProcessRoomHub _hub = new();
    readonly Side _player, _bot;

    public BotMatch(int trophies, int seed)
    {
        _player = new Side(_hub, "PLAYER", trophies, seed, _ => PlayerModel.For(trophies));
        _bot = new Side(_hub, "BOT", Math.Max(0, trophies + seed % 7 - 3), seed + 1, opponentTrophies => BotSkill.For(opponentTrophies));
    }

    /// <summary>Plays the match to both end panels; the player's and the bot's scores, or null when it did not end as a match does.</summary>
    public (int player, int bot)? Play()
    {
        foreach (var side in new[] { _player, _bot }) side.FindOpponent();
        var limit = (int)((MultiplayerController.MatchSeconds + 30f) / Frame);
        for (var frame = 0; frame < limit; frame++)
        {
            var playing = _player.Frame() | _bot.Frame();
            if (!playing && _player.Ended && _bot.Ended) return (_player.Score, _bot.Score);
        }
        return null;
    }

    public void Dispose()
    {
        _player.Dispose();
        _bot.Dispose();
    }

    sealed class Side : IDisposable
    {
        readonly HeadlessHost _host;
        readonly BotPointer _pointer;
        readonly Func<int, BotSkill> _skill;

        public Side(InProcessRoomHub hub, string name, int trophies, int seed, Func<int, BotSkill> skill)
        {
            _skill = skill;
            _host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960, FrameSeconds = BotMatch.Frame, RoomHub = hub, Seed = seed });
            _host.Device.UniqueId = name + seed;
            _pointer = new BotPointer(_host, new Random(seed));
            GameScene.Register(_host.World);
            _host.World.LoadSceneNow(GameScene.SplashName);
            _host.StepSeconds(0.5f);
            StoreKeys.Gear.Set(1000);
            StoreKeys.OnlineName.Set(name);
            StoreKeys.Trophy.Set(trophies);
        }

        public void FindOpponent()
        {
            _host.Activate();
            MultiplayerController.instance!.OnlineButton();
            MultiplayerController.instance.FindOpponentButton();
        }

        public bool Ended
        {
            get
            {
                _host.Activate();
                return MultiplayerController.currentGameState == GAMESTATE.WAIT_FOR_END;
            }
        }

        public int Score
        {
            get
            {
                _host.Activate();
                return MainMenuUI.instance!.score;
            }
        }

        /// <summary>One frame; true while its match runs.</summary>
        public bool Frame()
        {
            _host.Activate();
            var playing = MultiplayerController.currentGameState == GAMESTATE.PLAYING;
            if (playing)
            {
                _pointer.Skill = _skill(MultiplayerController.instance!.opponentInfo.trophy);
                _pointer.Play();
            }
            else _host.Release();
            _host.Step();
            return playing || MultiplayerController.currentGameState == GAMESTATE.CREATE_ROOM;
        }

        public void Dispose() => _host.Dispose();
    }
}

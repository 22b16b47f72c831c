using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Online;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;

namespace Orbfall.Server.Bots;

/// <summary>
/// Bot opponents for players who would otherwise wait alone. Each bot is the real game in a headless
/// world of its own, signed in and connected to this server's relay like any client, so its cannon,
/// finger and score come from the same rules and its messages at the same rates as a player's.
///
/// The game library keeps one current world and its class-level fields per process, so every bot
/// world lives on one thread of its own that steps the bots in turn, making each current for its frame.
/// No other thread ever touches a bot world; the worlds of a game in the same process (the desktop's
/// embedded server) are on the game's thread and are parked and restored around each bot frame by the
/// same mechanism. A process whose player's world runs on a thread of its own (the desktop's embedded
/// server) cannot do that, and has its bots played by a child process instead (<see cref="BotProcess"/>).
/// </summary>
public sealed class BotPlayers : IBotOpponents
{
    public const float FrameSeconds = 1f / 60f;

    readonly ServerSettings _settings;
    readonly Uri _server;
    readonly ILogger _log;
    readonly Thread _thread;
    readonly List<Bot> _bots = new();
    readonly Queue<int> _wanted = new();
    readonly KnownBots _known;
    readonly object _gate = new();
    volatile bool _stopping;
    bool _full;
    long _frames;

    /// <summary>The bot thread's time one bot took per second of match over the last second of play.</summary>
    double _secondsPerBotSecond;

    public BotPlayers(ServerSettings settings, Uri server, ILogger log, KnownBots known)
    {
        _known = known;
        _settings = settings;
        _server = server;
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "orbfall-bots" };
        _thread.Start();
    }

    public int Count
    {
        get { lock (_gate) return _bots.Count + _wanted.Count; }
    }

    /// <summary>Bot frames played so far, all bots together: 60 a second for each bot while the thread keeps up (the server benchmark's check).</summary>
    public long FramesPlayed => Interlocked.Read(ref _frames);

    /// <summary>
    /// The share of the bot thread's time its bots may fill. Past it a further bot would slow every bot's
    /// game below the wall clock (its clock, messages and score all late), so the player waits for a human.
    /// </summary>
    const double MostBusy = 0.7;

    public bool Call(string playerId, int trophies)
    {
        lock (_gate)
        {
            if (_known.Contains(playerId)) return true;
            var count = _bots.Count + _wanted.Count;
            if (count >= _settings.MaxBots) return false;
            if ((count + 1) * Volatile.Read(ref _secondsPerBotSecond) > MostBusy)
            {
                if (!_full) _log.LogInformation("bots: the bot thread is full at {Bots} bots; players wait until one is free", count);
                _full = true;
                return false;
            }
            _full = false;
            _wanted.Enqueue(trophies);
            return true;
        }
    }

    void Run()
    {
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        var windowStart = 0.0;
        long windowTicks = 0, windowFrames = 0;
        while (!_stopping)
        {
            StartWanted();
            Bot[] bots;
            lock (_gate) bots = _bots.ToArray();
            foreach (var bot in bots)
            {
                var start = Stopwatch.GetTimestamp();
                var alive = bot.Frame();
                windowTicks += Stopwatch.GetTimestamp() - start;
                windowFrames++;
                Interlocked.Increment(ref _frames);
                if (alive) continue;
                bot.Dispose();
                lock (_gate) _bots.Remove(bot);
            }
            // The cost of a bot over the last second, so that the first frames (the code still being compiled) are soon forgotten.
            if (clock.Elapsed.TotalSeconds - windowStart >= 1 && windowFrames > 0)
            {
                Volatile.Write(ref _secondsPerBotSecond, windowTicks / (double)Stopwatch.Frequency / windowFrames / FrameSeconds);
                windowStart = clock.Elapsed.TotalSeconds;
                windowTicks = windowFrames = 0;
            }
            next += FrameSeconds;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -1) next = clock.Elapsed.TotalSeconds; // fell behind: no catch-up burst
        }
        foreach (var bot in _bots) bot.Dispose();
    }

    void StartWanted()
    {
        while (true)
        {
            int trophies;
            lock (_gate)
                if (!_wanted.TryDequeue(out trophies)) return;
            try
            {
                var bot = new Bot(_server, BotProfile.Near(trophies, Random.Shared), _log);
                lock (_gate) _bots.Add(bot);
                bot.PlayerIdKnown += _known.Add;
            }
            catch (Exception e)
            {
                _log.LogWarning(e, "bot could not start");
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join(5000);
    }
}

/// <summary>Who a bot is on the versus introduction: a name, a face and trophies.</summary>
public sealed record BotProfile(string Name, int Avatar, int Trophies)
{
    static readonly string[] Names = ["MAYA", "LEO", "NOVA", "KAI", "ZOE", "FINN", "IVY", "OMAR", "LUNA", "TEO", "RIA", "MILO"];

    /// <summary>A random name and face, and trophies within three of the player's.</summary>
    public static BotProfile Near(int trophies, Random random) =>
        new(Names[random.Next(Names.Length)] + " " + random.Next(10, 100), random.Next(6), Math.Max(0, trophies + random.Next(-3, 4)));
}

/// <summary>One bot: a headless game world that presses online and find opponent, plays with a computer pointer and answers the end panel.</summary>
sealed class Bot : IDisposable
{
    const int MatchesBeforeLeaving = 3;
    const float GiveUpSearchSeconds = 10f;

    /// <summary>An opponent who has not pressed continue this long after the bot did is not coming back.</summary>
    const float GiveUpContinueSeconds = 30f;

    readonly HeadlessHost _host;
    readonly OnlinePorts _ports;
    readonly Random _random = new();
    readonly BotPointer _pointer;
    float _searching, _sinceEnd, _pause = -1;
    int _matches;
    bool _signedInNoted, _entered;

    public event Action<string>? PlayerIdKnown;

    public string Device { get; } = "bot-" + Guid.NewGuid().ToString("N");

    public Bot(Uri server, BotProfile profile, ILogger log)
    {
        OnlinePorts? ports = null;
        _host = new HeadlessHost(GameWorld.Game, new HeadlessOptions
        {
            ScreenWidth = 540,
            ScreenHeight = 960,
            FrameSeconds = BotPlayers.FrameSeconds,
            Seed = Environment.TickCount,
            RealRooms = post => (ports = new OnlinePorts(server, Device, post, new BotLog(log))).Rooms,
        });
        _ports = ports!;
        _pointer = new BotPointer(_host, _random);
        _host.Device.UniqueId = Device;
        GameScene.Register(_host.World);
        _host.World.LoadSceneNow(GameScene.SplashName);
        _host.StepSeconds(0.5f);
        StoreKeys.Gear.Set(1000);
        StoreKeys.OnlineName.Set(profile.Name);
        StoreKeys.OnlineAva.Set(profile.Avatar);
        StoreKeys.Trophy.Set(profile.Trophies);
        MultiplayerController.instance!.OnlineButton();
        MultiplayerController.instance.FindOpponentButton();
    }

    /// <summary>One frame of the bot's world; false once it is done (left, gave up, or lost its link).</summary>
    public bool Frame()
    {
        _host.Activate();
        var match = MultiplayerController.instance;
        if (match == null) return false;
        if (!_signedInNoted && _ports.Backend.Session is { } session)
        {
            _signedInNoted = true;
            PlayerIdKnown?.Invoke(session.PlayerId);
        }
        switch (MultiplayerController.currentGameState)
        {
            case GAMESTATE.CREATE_ROOM:
                _entered = true;
                _searching += BotPlayers.FrameSeconds;
                if (_searching > GiveUpSearchSeconds) return Leave(match);
                break;
            case GAMESTATE.PLAYING:
                _searching = 0;
                _pause = -1;
                _pointer.Skill = BotSkill.For(match.opponentInfo.trophy);
                _pointer.Play();
                break;
            case GAMESTATE.WAIT_FOR_END:
            case GAMESTATE.ENDGAME:
                _host.Release();
                // With the opponent gone, or the room left (a match lost to silence leaves it), there is nobody to play again with.
                if (match.opponentInfo.status == 2 || match.opponentInfo.id.Length == 0) return Leave(match);
                if (_pause < 0)
                {
                    _matches++;
                    _sinceEnd = 0;
                    _pause = 1.5f + 2.5f * _random.NextSingle(); // a human-looking pause before answering
                }
                else if ((_sinceEnd += BotPlayers.FrameSeconds) >= _pause)
                {
                    if (_matches >= MatchesBeforeLeaving || _sinceEnd > _pause + GiveUpContinueSeconds) return Leave(match);
                    if (match.myInfo.status != 1) match.ContinueButton();
                }
                break;
            case GAMESTATE.NOPLAY:
                // Signing in; once it has been in a room or a search, being back here means it is done.
                if (_entered) return false;
                _searching += BotPlayers.FrameSeconds;
                if (_searching > GiveUpSearchSeconds) return false;
                break;
        }
        _host.Step();
        return true;
    }

    bool Leave(MultiplayerController match)
    {
        match.BackToMainButton();
        _host.Step();
        return false;
    }

    public void Dispose()
    {
        _host.Activate();
        _ports.Dispose();
        _host.Dispose();
    }

    sealed class BotLog(ILogger log) : ILogSink
    {
        public void Write(Orbfall.Platform.LogLevel level, string line)
        {
            if (level >= Orbfall.Platform.LogLevel.Warning) log.LogInformation("bot: {Line}", line);
        }
    }
}

using Orbfall.Content;
using Orbfall.Online;
using Orbfall.Online.Wire;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Server.Tests;

/// <summary>A player's headless game that reaches the test server through the game's online library.</summary>
sealed class PlayerGame : IDisposable
{
    OnlinePorts? _ports;
    readonly string _name;

    /// <param name="probeMarker">What the game's connection probe looks for on the server's health page.</param>
    /// <param name="cannonForRun">The cannon chosen for the run, as the desktop's option chooses it.</param>
    public PlayerGame(TestServer server, string name = "ANN", float frameSeconds = 1f / 60f, string probeMarker = BackendDefaults.ProbeMarker, int? cannonForRun = null)
    {
        _name = name;
        OnlinePorts PortsOf(Action<Action> post) =>
            _ports ??= new OnlinePorts(server.Address, "player-" + Guid.NewGuid().ToString("N"), post, server.ClientLog, probeMarker, TestServer.RelayTimeoutMs);
        Host = new HeadlessHost(GameWorld.Game, new HeadlessOptions
        {
            ScreenWidth = 540,
            ScreenHeight = 960,
            FrameSeconds = frameSeconds,
            RealRooms = post => PortsOf(post).Rooms,
            RealLeaderboards = post => PortsOf(post).Leaderboards,
            RealProbe = post => PortsOf(post).Probe,
        });
        CanonSciptableObject.cannonForRun = cannonForRun;
        GameScene.Register(Host.World);
        Host.World.LoadSceneNow(GameScene.SplashName);
        Host.StepSeconds(0.5f);
    }

    public HeadlessHost Host { get; }
    public OnlinePorts Ports => _ports ?? throw new InvalidOperationException("the game has not gone online");

    /// <summary>With these gems and the player's name stored, the player opens the online panel.</summary>
    public void GoOnline(int gems)
    {
        Host.Activate();
        StoreKeys.Gear.Set(gems);
        StoreKeys.OnlineName.Set(_name);
        Click(Host, "online");
    }

    /// <summary>The online panel, then find opponent.</summary>
    public void FindOpponent(int gems)
    {
        GoOnline(gems);
        Click(Host, "findOpponentButton");
    }

    public void Dispose()
    {
        Host.Dispose();
        _ports?.Dispose();
    }

    public static void Click(HeadlessHost host, string name)
    {
        host.Activate();
        var rect = (GameObject.Find(name) ?? throw new InvalidOperationException($"no shown '{name}'")).GetComponent<RectTransform>()!;
        host.Tap(rect.GetScreenRect().center);
    }

    /// <summary>Steps the world <paramref name="pace"/> times as fast as the wall clock (its answers from the network arrive meanwhile) until the condition holds.</summary>
    public static bool StepAtPace(HeadlessHost host, int pace, Func<bool> condition, int limitSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0L;
        while (clock.Elapsed.TotalSeconds < limitSeconds)
        {
            host.Activate();
            if (condition()) return true;
            host.Step();
            frames++;
            var ahead = frames * host.Options.FrameSeconds / pace - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return false;
    }
}

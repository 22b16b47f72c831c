using System.Numerics;

namespace Orbfall.Platform;

public sealed class HeadlessOptions
{
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public float FrameSeconds { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 1;

    /// <summary>A store file to use; an in-memory store when null.</summary>
    public string? StorePath { get; init; }

    /// <summary>A store of the test's own (one that counts its writes, say); it wins over <see cref="StorePath"/>.</summary>
    public IPersistentStore? Store { get; init; }

    /// <summary>What the fonts can draw; every text when null.</summary>
    public IGlyphs? Glyphs { get; init; }

    /// <summary>The social account (store links, share page, leaderboards); the built-in one when null.</summary>
    public SocialAccount? Social { get; init; }

    public DateTimeOffset Start { get; init; } = new(2026, 12, 1, 9, 0, 0, TimeSpan.Zero);

    /// <summary>The room service this world joins; give two hosts the same hub to let them meet. A hub of its own when null.</summary>
    public InProcessRoomHub? RoomHub { get; init; }

    /// <summary>A real room service for the world (a bot on the backend); the in-process hub's rooms stay unused then.</summary>
    public Func<Action<Action>, IRealtimeRooms>? RealRooms { get; init; }

    /// <summary>Real leaderboards (a backend's) in place of the in-memory ones; they are handed the world's main-thread queue.</summary>
    public Func<Action<Action>, ILeaderboards>? RealLeaderboards { get; init; }

    /// <summary>A real connection probe (a backend's health page) in place of the scripted one; it is handed the world's main-thread queue.</summary>
    public Func<Action<Action>, IConnectionProbe>? RealProbe { get; init; }

    /// <summary>A real remote configuration (a backend's) in place of the canned one; it is handed the world's main-thread queue.</summary>
    public Func<Action<Action>, IRemoteConfig>? RemoteConfig { get; init; }

    /// <summary>An advert network of the test's own (the window's sponsor breaks); the scripted one stays unused then.</summary>
    public IAdNetwork? AdNetwork { get; init; }

    /// <summary>The game time a frame of <see cref="FrameSeconds"/> gives; all of it when null. The window's sponsor breaks stand the game still.</summary>
    public Func<float, float>? GameSeconds { get; init; }
}

/// <summary>
/// Runs a world without a window: builds a scene, steps frames at a fixed frame time, and lets a
/// test press, hold, drag and release the pointer, move the clock and read what the ports recorded.
/// The wall clock moves with the frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly IGameDefinition _game;
    readonly string _dataFolder;
    Vector2 _pointer;
    bool _down;

    /// <summary>The host whose world and class-level fields are in place; several hosts take turns.</summary>
    static HeadlessHost? _active;

    object? _classState;

    public HeadlessHost(IGameDefinition game, HeadlessOptions? options = null)
    {
        _game = game;
        Options = options ?? new HeadlessOptions();
        _dataFolder = Path.Combine(Path.GetTempPath(), "orbfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Clock = new ManualClock(Options.Start);
        Log = new RecordingLog();
        Audio = new RecordingAudio();
        Http = new RecordingHttp();
        Device = new RecordingDevice();
        Resources = new TestResources(FileResources.Shipped());
        Ads = new ScriptedAdNetwork(new AdSettings());
        Analytics = new RecordingAnalytics();
        Action<Action> post = action => World!.Dispatcher.Enqueue(action);
        Rooms = (Options.RoomHub ?? new InProcessRoomHub()).Join(post);
        Leaderboards = new InMemoryLeaderboards(post);
        RemoteConfig = new CannedRemoteConfig(post);
        Probe = new ScriptedProbe(post);
        Messaging = new ScriptedMessaging(post);
        Store = Options.Store ?? (Options.StorePath != null ? SqliteStore.Open(Options.StorePath, Log) : SqliteStore.InMemory());
        _active?.Park();
        _active = this;
        World = game.Start(new WorldServices
        {
            Clock = Clock,
            Log = Log,
            Audio = Audio,
            Resources = Resources,
            Http = Http,
            Device = Device,
            Ads = Options.AdNetwork ?? Ads,
            Analytics = Analytics,
            Rooms = Options.RealRooms?.Invoke(post) ?? Rooms,
            Leaderboards = Options.RealLeaderboards?.Invoke(post) ?? Leaderboards,
            Messaging = Messaging,
            RemoteConfig = Options.RemoteConfig?.Invoke(post) ?? RemoteConfig,
            Probe = Options.RealProbe?.Invoke(post) ?? Probe,
            Store = Store,
            DataFolder = _dataFolder,
            Seed = Options.Seed,
            Glyphs = Options.Glyphs ?? AllGlyphs.Instance,
            Social = Options.Social ?? new SocialAccount(),
        });
        World.ScreenWidth = Options.ScreenWidth;
        World.ScreenHeight = Options.ScreenHeight;
    }

    public HeadlessOptions Options { get; }
    public World World { get; }
    public ManualClock Clock { get; }
    public RecordingLog Log { get; }
    public RecordingAudio Audio { get; }
    public RecordingHttp Http { get; }
    public RecordingDevice Device { get; }
    public TestResources Resources { get; }
    public ScriptedAdNetwork Ads { get; }
    public RecordingAnalytics Analytics { get; }
    public InProcessRooms Rooms { get; }
    public InMemoryLeaderboards Leaderboards { get; }
    public CannedRemoteConfig RemoteConfig { get; }
    public ScriptedMessaging Messaging { get; }
    public ScriptedProbe Probe { get; }
    public IPersistentStore Store { get; }
    public string DataFolder => _dataFolder;

    /// <summary>Registers a scene builder and loads it at once.</summary>
    public void Build(string sceneName, Action build)
    {
        Activate();
        World.RegisterScene(sceneName, build);
        World.LoadSceneNow(sceneName);
    }

    /// <summary>
    /// Puts this host's world and the game's class-level fields in place, keeping those of the host
    /// that ran before. Stepping and building do it themselves; a test that reads the game's class-level
    /// fields of one of several hosts calls it first.
    /// </summary>
    public void Activate()
    {
        if (_active == this) return;
        _active?.Park();
        if (_classState != null) _game.RestoreClassState(_classState);
        World.MakeCurrent();
        _active = this;
    }

    void Park() => _classState = _game.CaptureClassState();

    /// <summary>Runs frames at the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        Activate();
        for (var i = 0; i < frames; i++)
        {
            World.Input.SetPointer(_down, _pointer);
            Clock.Advance(TimeSpan.FromSeconds(Options.FrameSeconds));
            World.Frame(Options.GameSeconds?.Invoke(Options.FrameSeconds) ?? Options.FrameSeconds);
        }
    }

    /// <summary>Runs frames for this much real time (rounded to whole frames).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Options.FrameSeconds));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- pointer: the press, hold and release take effect at the next frame ----

    public void Press(Vector2 screen)
    {
        _pointer = screen;
        _down = true;
    }

    public void MoveTo(Vector2 screen) => _pointer = screen;

    public void Release() => _down = false;

    public void PressWorld(Vector3 world) => Press(ToScreen(world));

    public void MoveToWorld(Vector3 world) => MoveTo(ToScreen(world));

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Step();
        Release();
        Step();
    }

    public void SetKey(Key key, bool down) => World.Input.SetKey(key, down);

    public void DropFiles(params string[] paths) => World.Input.DropFiles(paths);

    public void SetGamepad(PadButtons buttons, Vector2 stick = default) => World.Input.SetGamepad(buttons, stick);

    static Vector2 ToScreen(Vector3 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("the scene has no camera");
        return cam.WorldToScreenPoint(world).XY();
    }

    public void Dispose()
    {
        Activate();
        World.Dispose();
        _active = null;
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

namespace Orbfall.Platform;

/// <summary>What a world is made with: its ports, its clock and its store.</summary>
public sealed class WorldServices
{
    public required IClock Clock { get; init; }
    public required ILogSink Log { get; init; }
    public required IAudioPort Audio { get; init; }
    public required IResources Resources { get; init; }
    public required IHttp Http { get; init; }
    public required IDevice Device { get; init; }
    public required IAdNetwork Ads { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IRealtimeRooms Rooms { get; init; }
    public required ILeaderboards Leaderboards { get; init; }
    public required IRemoteConfig RemoteConfig { get; init; }
    public required IConnectionProbe Probe { get; init; }

    /// <summary>Push messaging; none unless the host brings it.</summary>
    public IMessaging Messaging { get; init; } = NoMessaging.Instance;
    public required IPersistentStore Store { get; init; }
    public required string DataFolder { get; init; }
    public int? Seed { get; init; }

    /// <summary>What the fonts can draw; every text when not told.</summary>
    public IGlyphs Glyphs { get; init; } = AllGlyphs.Instance;

    /// <summary>The store links, the share page and the leaderboards' ids; the built-in account when not told.</summary>
    public SocialAccount Social { get; init; } = new();
}

/// <summary>
/// All engine state: the scene, time, input, routines, tweens, contacts, the store and the ports.
/// The static facades the game calls (Time, Input, Prefs, ...) forward to <see cref="Current"/>.
/// One frame runs in a fixed order; structural changes are committed at fixed points of it.
/// </summary>
public sealed class World : IDisposable
{
    static World? _current;

    readonly List<GameObject> _roots = new();
    readonly CallList _updates;
    readonly CallList _fixedUpdates;
    readonly HashSet<(Type component, Type failure)> _reported = new();
    readonly List<Behaviour> _startQueue = new();
    readonly List<Behaviour> _pauseListeners = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<Component> _removeQueue = new();
    readonly Dictionary<string, Action> _scenes = new();
    string? _pendingScene;

    public World(WorldServices services)
    {
        Services = services;
        _updates = new CallList(this, isFixed: false);
        _fixedUpdates = new CallList(this, isFixed: true);
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Dispatcher = new DispatchQueue();
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Pools = new PoolRegistry();
        Render = new RenderLists();
        Random = services.Seed is int seed ? new Random(seed) : new Random();
        DemoRandom = services.Seed is int demoSeed ? new Random(demoSeed + 1) : new Random();
        _current = this;
    }

    /// <summary>Makes this the world the static facades reach, for a host that runs several in turn.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>The running world, or null before one exists.</summary>
    public static World? Current => _current;

    /// <summary>The running world; a call outside one is a programming error.</summary>
    public static World Require => Current ?? throw new InvalidOperationException("no world is running");

    public WorldServices Services { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public DispatchQueue Dispatcher { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public PoolRegistry Pools { get; }
    public RenderLists Render { get; }
    public Random Random { get; }

    /// <summary>Random numbers for what only shows (the title's demonstration), kept apart from the game's.</summary>
    public Random DemoRandom { get; }
    public Camera? MainCamera { get; internal set; }

    /// <summary>Cameras that draw into a part of the screen over the main camera's picture, in the order they were made.</summary>
    public List<Camera> SecondViews { get; } = new();
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public string? SceneName { get; private set; }
    public IReadOnlyList<GameObject> Roots => _roots;
    public bool ApplicationPaused { get; private set; }

    /// <summary>The game asked its host for a new world read afresh from the store, as at start (a save was put in place).</summary>
    public bool RestartRequested { get; private set; }

    public void RequestRestart() => RestartRequested = true;

    /// <summary>Runs a frame of game time; <paramref name="draw"/> is where the host draws, before end-of-frame work.</summary>
    public void Frame(float realSeconds, Action? draw = null)
    {
        Time.BeginFrame(realSeconds);
        Input.BeginFrame();
        Ui.ProcessInput();
        Dispatcher.RunQueued(this);
        RunStarts();
        while (Time.FixedStepDue())
        {
            Time.fixedTime += Time.fixedDeltaTime;
            Time.inFixedStep = true;
            try
            {
                _fixedUpdates.Run(static b => b.FixedUpdate());
                Physics.Step(Time.fixedDeltaTime);
            }
            finally
            {
                Time.inFixedStep = false;
            }
            RunStarts();
        }
        _updates.Run(static b => b.Update());
        Routines.ResumeFrame();
        Tweens.Advance(Time.frameDelta, Time.unscaledDelta);
        Render.Advance(Time.frameDelta);
        draw?.Invoke();
        Routines.ResumeEndOfFrame();
        CommitDestructions();
        if (_pendingScene != null) LoadPendingScene();
    }

    // ---- scenes ----

    public void RegisterScene(string name, Action build) => _scenes[name] = build;

    /// <summary>Loads a scene at the end of this frame: objects not kept through loads are destroyed, then the scene is built.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        _pendingScene = name;
    }

    /// <summary>Builds a scene at once, for the first scene of a run.</summary>
    public void LoadSceneNow(string name)
    {
        _pendingScene = name;
        LoadPendingScene();
    }

    void LoadPendingScene()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        foreach (var root in _roots.ToArray())
            if (!root.survivesSceneLoad) root.DestroyNow();
        Pools.ForgetDestroyed();
        SceneName = name;
        _scenes[name]();
        RunStarts();
    }

    // ---- lifecycle bookkeeping (called by objects and components) ----

    internal void AddRoot(GameObject g)
    {
        if (!_roots.Contains(g)) _roots.Add(g);
    }

    internal void RemoveRoot(GameObject g) => _roots.Remove(g);

    internal void Activate(Behaviour b)
    {
        b.callsOfType ??= BehaviourCalls.For(b.GetType());
        if (!b.awoken)
        {
            b.awoken = true;
            if (b.callsOfType.applicationPause) _pauseListeners.Add(b);
            Call(b, static x => x.Awake());
            if (!b.gameObject.activeInHierarchy || b.removed) return;
        }
        if (b.enabled) Enable(b);
    }

    internal void Deactivate(Behaviour b)
    {
        if (b.awoken && b.enabled && b.inLists) Disable(b);
        Routines.StopAllOf(b);
    }

    internal void Enable(Behaviour b)
    {
        if (b.inLists) return;
        b.inLists = true;
        if (b.callsOfType.update) _updates.Add(b);
        if (b.callsOfType.fixedUpdate) _fixedUpdates.Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
        Call(b, static x => x.OnEnable());
    }

    internal void Disable(Behaviour b)
    {
        if (!b.inLists) return;
        b.inLists = false;
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        Call(b, static x => x.OnDisable());
    }

    internal void CallDestroyed(Behaviour b)
    {
        _pauseListeners.Remove(b);
        Call(b, static x => x.OnDestroy());
    }

    void RunStarts()
    {
        // Perf: index loop; a Start may enable more components, which join this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.startQueued = false;
            if (b.started || b.removed || b.gameObject.IsDestroyed) continue;
            if (!b.isActiveAndEnabled) continue;
            b.started = true;
            Call(b, static x => x.Start());
        }
        _startQueue.Clear();
    }

    /// <summary>Calls one engine method; a failure is reported and the frame goes on, as a player's build would.</summary>
    void Call(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportFailure(b, e);
        }
    }

    /// <summary>
    /// A failure of an engine call on a component, logged once per component type and kind of failure:
    /// one that repeats every frame would otherwise bury the log.
    /// </summary>
    internal void ReportFailure(Component c, Exception e)
    {
        if (_reported.Add((c.GetType(), e.GetType()))) Services.Log.Write(LogLevel.Error, $"{c.GetType().Name} on '{c.name}': {e}");
    }

    internal void QueueDestroy(GameObject g) => _destroyQueue.Add(g);

    internal void QueueRemove(Component c) => _removeQueue.Add(c);

    void CommitDestructions()
    {
        // Perf: index loops; OnDestroy may destroy more, which is committed in the same pass.
        for (var i = 0; i < _removeQueue.Count; i++) _removeQueue[i].gameObject.RemoveComponentNow(_removeQueue[i]);
        _removeQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        foreach (var b in _pauseListeners.ToArray())
            if (b.gameObject.activeInHierarchy)
            {
                try { b.OnApplicationPause(paused); }
                catch (Exception e) { ReportFailure(b, e); }
            }
    }

    internal GameObject? FindActive(Func<GameObject, bool> match)
    {
        foreach (var r in _roots)
        {
            var found = FindIn(r, match);
            if (found != null) return found;
        }
        return null;
    }

    // Perf: no predicate, so a lookup allocates nothing.
    internal void CollectActiveWithTag(string tag, List<GameObject> results)
    {
        foreach (var r in _roots) CollectWithTag(r, tag, results);
    }

    static void CollectWithTag(GameObject g, string tag, List<GameObject> results)
    {
        if (!g.activeInHierarchy) return;
        if (g.tag == tag) results.Add(g);
        foreach (var c in g.transform.ChildList) CollectWithTag(c.gameObject, tag, results);
    }

    static GameObject? FindIn(GameObject g, Func<GameObject, bool> match)
    {
        if (!g.activeInHierarchy) return null;
        if (match(g)) return g;
        foreach (var c in g.transform.ChildList)
        {
            var found = FindIn(c.gameObject, match);
            if (found != null) return found;
        }
        return null;
    }

    public void Dispose()
    {
        Routines.StopAll();
        Services.Store.Dispose();
        if (_current == this) _current = null;
    }
}

using Orbfall.Content;
using Orbfall.Desktop.Ads;
using Orbfall.Desktop.Audio;
using Orbfall.Desktop.Rendering;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Waves;
using Raylib_cs;

namespace Orbfall.Desktop;

/// <summary>One run of the game in its window: the world, its ports, and the frame loop.</summary>
internal static class DesktopApp
{
    /// <summary>Runs until the window closes or the asked-for frames are done; 0 on a clean end.</summary>
    public static int Run(DesktopOptions options)
    {
        var folder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        var problem = folder == null ? DataFolder.NoUserFolder : DataFolder.Prepare(folder);
        if (folder == null || problem != null)
        {
            Console.Error.WriteLine($"Orbfall: {problem}");
            return 1;
        }
        using var log = new ConsoleAndFileLog(folder, options.Verbose);
        if (options.ExportSave != null || options.ImportSave != null) return SaveTransfer.Run(options, StorePath(folder), log);
        log.Write(LogLevel.Info, $"Orbfall: data folder {folder}");
        try
        {
            return RunWindow(options, folder, log);
        }
        catch (NoDisplayException e)
        {
            log.Write(LogLevel.Error, $"Orbfall: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"Orbfall stopped: {e.Message} (the details are in {log.FilePath})");
            log.Write(LogLevel.Info, e.ToString());
            return 1;
        }
    }

    static int RunWindow(DesktopOptions options, string folder, ConsoleAndFileLog log)
    {
        NativeHeap.ReturnBigBlocks();
        // Before the threads below call Raylib: a message it gives with no callback set goes straight to stdout.
        RaylibLog.Attach(log);
        // The art, the text faces and the sounds are made on the other cores while the window opens.
        var art = SpriteTextures.Start(folder, log);
        var resources = FileResources.Shipped();
        var faces = FontSet.Prepare(log, resources);
        var sound = Task.Run(() => RaylibAudio.Open(log));
        // The store too: its library's first load and the file's opening are some 30 ms the window need not wait for.
        var firstStore = Task.Run(() => SqliteStore.Open(StorePath(folder), log));
        using var window = GameWindow.Open(WindowSettings.Load(folder, log), vsync: !options.Uncapped);
        GameWindow.SetIcon();
        window.ShowLoading();
        using var textures = art;
        using var fonts = FontSet.Load(faces, log);
        using var audio = sound.Result;
        // The start's scratch so far (the faces' atlases, on the GPU now, and the sounds' synthesis) goes back to the
        // system before the title's pictures come in: some 2 ms. Perf: a collection that only frees keeps the memory
        // committed for the heap's next use, and a first start's peak was some 8 MB higher with it.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var sponsor = new SponsorBreakNetwork(AdAccount.Load(folder, Environment.GetEnvironmentVariable, options, log), log);
        World? world = null;
        var device = new DesktopDevice(folder, log);
        Action<Action> post = action => world!.Dispatcher.Enqueue(action);
        var startUp = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var online = options.Offline ? null : OnlineBackend.Open(options, Environment.GetEnvironmentVariable, folder, device.UniqueId, post, log, startUp.Task);
        var offline = new OfflineServices(post);
        var social = SocialAccountFile.Load(folder, log);
        if (online == null) log.Write(LogLevel.Info, "online: off for this run (--offline)");
        // A new world, read afresh from the store: at start, and again once a save file was put in place.
        World StartWorld(bool first)
        {
            var started = GameWorld.Start(new WorldServices
            {
                Clock = new SystemClock(),
                Log = log,
                Audio = audio,
                Resources = resources,
                Glyphs = fonts,
                Social = social,
                Http = new SystemHttp(),
                Device = device,
                Ads = sponsor,
                Analytics = new JsonLinesAnalytics(folder, log),
                Rooms = online?.Ports.Rooms ?? (IRealtimeRooms)offline,
                Leaderboards = online?.Ports.Leaderboards ?? (ILeaderboards)offline,
                RemoteConfig = online?.Ports.RemoteConfig ?? (IRemoteConfig)offline,
                Probe = online?.Ports.Probe ?? (IConnectionProbe)offline,
                Messaging = online?.Ports.Messaging ?? (IMessaging)NoMessaging.Instance,
                Store = first ? firstStore.GetAwaiter().GetResult() : SqliteStore.Open(StorePath(folder), log),
                DataFolder = folder,
                Seed = options.Seed,
            });
            CanonSciptableObject.cannonForRun = options.Cannon;
            Versus.MultiplayerController.developerShortcuts = options.Developer;
            // The command line's switches are stored once; a save put in place later keeps its own.
            if (first) KeepSwitches(options);
            ShowIn(started, window.View);
            sponsor.CreateLayer();
            GameScene.Register(started);
            started.LoadSceneNow(GameScene.SplashName);
            return started;
        }
        world = StartWorld(first: true);
        try
        {
            using var renderer = new FrameRenderer(textures, fonts);
            while (true)
            {
                if (Loop(options, window, world, renderer, textures, audio, sponsor, startUp, log) is { } exitCode) return exitCode;
                log.Write(LogLevel.Info, "Orbfall: the game starts again from the save put in place");
                audio.StopAll();
                world.Dispose();
                world = StartWorld(first: false);
            }
        }
        finally
        {
            window.Settings.Save(folder, log);
            world.Dispose();
        }
    }

    /// <summary>
    /// Shared by the save transfer and the game's own store, so both work on the same file.
    /// </summary>
    static string StorePath(string folder) => Path.Combine(folder, "store.db");

    /// <summary>Switches given on the command line go into the save, so later runs keep them; the editor is for this run.</summary>
    static void KeepSwitches(DesktopOptions options)
    {
        // Assigned on every run, while the two stored switches are written only when given: null
        // leaves the save alone, but --boss-levels 0 is a value and is stored.
        EditLevel.showAtStart = options.Editor;
        if (options.BossLevels is { } every) StoreKeys.BossLevelEvery.Set(every);
        if (options.LevelFormula is { } formula) StoreKeys.LevelFormula.Set(formula ? 1 : 0);
    }

    static void ShowIn(World world, GameView view)
    {
        world.ScreenWidth = view.Width;
        world.ScreenHeight = view.Height;
    }

    /// <summary>
    /// Runs frames until the window closes or the asked-for frames are done (the exit code), or until the game asks
    /// for a new world (null); <paramref name="startUp"/> is completed once the start's drawing has settled.
    /// </summary>
    static int? Loop(DesktopOptions options, GameWindow window, World world, FrameRenderer renderer, SpriteTextures textures, RaylibAudio audio, SponsorBreakNetwork sponsor,
        TaskCompletionSource startUp, ILogSink log)
    {
        var view = window.View;
        Action draw = () => renderer.Draw(world, view);
        var frames = 0;
        bool titleShown = false, settled = false;
        while (true)
        {
            DesktopInput.TakePresses(window.Presses);
            window.HandleKeys();
            if (window.Minimized && !window.CloseRequested)
            {
                Pause(world, audio, true);
                Raylib.WaitTime(0.05);
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                continue;
            }
            // Under a sponsor break the game stands still, as a phone's game does under an advert; the card still runs.
            Pause(world, audio, sponsor.isFullScreenUp);
            frames++;
            var last = window.CloseRequested || frames == options.Frames;
            view = window.View;
            // The scene this frame draws: the one that loads the title still draws the splash.
            var drawsTitle = world.SceneName == SplashControll.GameSceneName;
            ShowIn(world, view);
            DesktopInput.Feed(world, view);
            audio.Update();
            Raylib.BeginDrawing();
            world.Frame(sponsor.GameSeconds(options.Uncapped ? UncappedFrameSeconds : Raylib.GetFrameTime()), draw);
            var saved = !last || options.Screenshot == null || GameWindow.SaveScreenshot(options.Screenshot, log);
            Raylib.EndDrawing();
            if (frames == 1) log.Write(LogLevel.Info, $"start-up: first frame {SinceLaunch()} ms after launch");
            if (titleShown && !settled && textures.Settled)
            {
                // The start's leftovers (pictures now on the GPU, the bake's scratch) go back to the system once, after a frame
                // of the title.
                settled = true;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                NativeHeap.Trim();
                var (read, drawn) = textures.Counts;
                log.Write(LogLevel.Info, $"start-up: settled, {Environment.WorkingSet >> 20} MB resident; art: {read} pictures read from the cache, {drawn} drawn");
                // What waited for the start to be over (the backend this window hosts) comes in now.
                startUp.TrySetResult();
                // The code only the start ran goes too: reading the mappings takes some 15 ms, so not on the window's thread.
                _ = Task.Run(NativeHeap.ReleaseCodePages);
            }
            if (!titleShown && drawsTitle)
            {
                titleShown = true;
                log.Write(LogLevel.Info, $"start-up: title shown {SinceLaunch()} ms after launch");
            }
            if (last)
            {
                log.Write(LogLevel.Info, $"run: over after {frames} frames, {Environment.WorkingSet >> 20} MB resident");
                return saved ? 0 : 1;
            }
            if (world.RestartRequested) return null;
        }
    }

    const float UncappedFrameSeconds = 1f / 60f;

    static long SinceLaunch()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // Process.StartTime is local time, hence DateTime.Now and not UtcNow.
        return (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    static void Pause(World world, RaylibAudio audio, bool paused)
    {
        // Called on every pass, so it acts only on a change; world and audio switch together to
        // stay in step.
        if (world.ApplicationPaused == paused) return;
        world.SetApplicationPaused(paused);
        audio.SetPaused(paused);
    }
}

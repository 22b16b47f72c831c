using Microsoft.Extensions.Logging;
using Orbfall.Online;
using Orbfall.Online.Wire;
using Orbfall.Platform;
using Orbfall.Server;
using Orbfall.Server.Bots;
using PlatformLogLevel = Orbfall.Platform.LogLevel;

namespace Orbfall.Desktop;

/// <summary>
/// The online services of a window. With a server address (--server or ORBFALL_SERVER) the game is
/// that server's client; its connection probe looks for the marker that server's health page carries
/// (--probe-marker or ORBFALL_PROBE_MARKER, when the server was given another than the usual one). Without one, the backend runs on this machine: the first window
/// whose player asks for something online starts it in-process on loopback on the well-known port, and a window
/// that finds it answering there is that one's client, so two windows on one machine can play each other. Until a
/// player asks, no server is loaded: the window's background calls wait for one to be up.
/// </summary>
internal sealed class OnlineBackend : IDisposable
{
    public const string EnvironmentVariable = "ORBFALL_SERVER";
    public const string ProbeMarkerVariable = "ORBFALL_PROBE_MARKER";

    /// <summary>The first upload of the analytics events waits until start-up is over; later ones come at this pace.</summary>
    static readonly TimeSpan FirstUpload = TimeSpan.FromSeconds(5), UploadInterval = TimeSpan.FromSeconds(30);

    static readonly TimeSpan WatchPeriod = TimeSpan.FromSeconds(5);

    readonly EventUploader _events;
    readonly object _gate = new();
    readonly ILogSink _log;
    readonly string _serverFolder;
    readonly int _port;
    // Asks the backend on this machine whether it is there without waiting for this window's own start of it.
    readonly BackendClient? _answers;
    readonly CancellationTokenSource _closing = new();
    // Up once a backend answers for this window: joined at start-up's end, or this window's own start of one.
    readonly TaskCompletionSource _up = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // The start (or take-over) under way or done, from the first call the player asked for on.
    Task<ServerHost?>? _embedded;
    Timer? _watch;
    bool _disposed;
    bool _holderReported;

    OnlineBackend(Uri server, string deviceId, Action<Action> post, string marker, string dataFolder, ILogSink log, (int port, Task startUp)? hostHere = null)
    {
        _log = log;
        _serverFolder = Path.Combine(dataFolder, "server");
        Ports = new OnlinePorts(server, deviceId, post, log, marker, backendUp: hostHere == null ? null : BackendUp);
        if (hostHere is (var port, var startUp))
        {
            _port = port;
            _answers = new BackendClient(server, deviceId, log);
            _ = Task.Run(() => JoinAfterStartUp(startUp));
        }
        // A player who never went online is known to the backend under a name made from the device.
        _events = new EventUploader(Path.Combine(dataFolder, JsonLinesAnalytics.FileName), Ports.Backend, log, Ports.Backend.FallbackDisplayName);
        _events.Start(FirstUpload, UploadInterval);
    }

    public OnlinePorts Ports { get; }

    /// <summary>
    /// The services for a window, as the command line asks, else the environment: without a server address,
    /// the backend this machine shares on the port asked for, which carries the probe marker asked for: hosted
    /// when the player first asks for something online, or joined when another window's answers once
    /// <paramref name="startUp"/> is over (null: at once).
    /// </summary>
    public static OnlineBackend Open(DesktopOptions options, Func<string, string?> environment, string dataFolder, string deviceId, Action<Action> post, ILogSink log, Task? startUp = null)
    {
        var marker = options.ProbeMarker ?? EnvironmentMarker(environment, log);
        var server = options.Server ?? environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(server))
        {
            if (Uri.TryCreate(server, UriKind.Absolute, out var remote) && remote.Scheme is "http" or "https")
            {
                log.Write(PlatformLogLevel.Info, $"online: server {remote}");
                return new OnlineBackend(remote, deviceId, post, marker, dataFolder, log);
            }
            log.Write(PlatformLogLevel.Warning, $"online: {EnvironmentVariable} '{server}' is no http(s) address; using the backend on this machine");
        }
        // The network library's own lines (a port already taken, for one) go to the log file, not to the terminal.
        LiteNetLib.NetDebug.Logger = new NetLibraryLog(log);
        var port = options.Port ?? BackendDefaults.HttpPort;
        var local = new Uri($"http://127.0.0.1:{port}/");
        return new OnlineBackend(local, deviceId, post, marker, dataFolder, log, (port, startUp ?? Task.CompletedTask));
    }

    static string EnvironmentMarker(Func<string, string?> environment, ILogSink log)
    {
        var value = environment(ProbeMarkerVariable);
        if (string.IsNullOrEmpty(value)) return BackendDefaults.ProbeMarker;
        if (BackendProbe.CanFind(value)) return value;
        log.Write(PlatformLogLevel.Warning, $"online: {ProbeMarkerVariable} must be {BackendProbe.MarkerRule}; looking for '{BackendDefaults.ProbeMarker}'");
        return BackendDefaults.ProbeMarker;
    }

    /// <summary>
    /// What a call to the backend on this machine waits for. The first call the player asks for starts it here
    /// (or joins the one answering) at once, off the main thread, and from then on a window that closes is taken
    /// over; a background call waits, however long, until a backend is up.
    /// </summary>
    Task BackendUp(bool start)
    {
        lock (_gate)
        {
            if (start && _embedded == null && !_disposed)
            {
                _embedded = Task.Run(async () =>
                {
                    var host = await HostOrJoin(takingOver: false);
                    _up.TrySetResult();
                    return host;
                });
                _watch = new Timer(_ => TakeOverIfGone(), null, WatchPeriod, WatchPeriod);
            }
            return _embedded ?? _up.Task;
        }
    }

    /// <summary>
    /// Once the start-up has settled, one look whether another window's backend answers already: that costs
    /// nothing, and the background calls go to it. Otherwise they wait for the player to go online.
    /// </summary>
    async Task JoinAfterStartUp(Task startUp)
    {
        await startUp.WaitAsync(_closing.Token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (_closing.IsCancellationRequested || !await BackendAnswers()) return;
        lock (_gate)
            if (_embedded != null) return;
        _log.Write(PlatformLogLevel.Info, $"online: joining the backend already running on this machine on port {_port}");
        _up.TrySetResult();
    }

    /// <summary>
    /// A window that joined another's backend hosts it itself once that one is gone (its window was
    /// closed), so the windows still open keep playing. Runs on a timer thread; one try at a time.
    /// </summary>
    void TakeOverIfGone()
    {
        lock (_gate)
        {
            if (_disposed || _embedded is not { IsCompleted: true } last || last.Result != null) return;
            _embedded = Task.Run(() => HostOrJoin(takingOver: true));
        }
    }

    /// <summary>Hosts the backend here, or, with its ports taken, joins the one that holds them; null when not hosting.</summary>
    async Task<ServerHost?> HostOrJoin(bool takingOver)
    {
        // One that answers already is joined without loading a server here.
        if (await BackendAnswers()) return Joined(takingOver);
        try
        {
            var host = await StartEmbedded(_serverFolder, _port, Ports.Probe.Marker, _log);
            _log.Write(PlatformLogLevel.Info, takingOver
                ? "online: the backend on this machine has gone; this window hosts it now"
                : $"online: this window hosts the backend on {host.HttpAddress}");
            _holderReported = false;
            return host;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // Another window may still be starting the backend it holds the ports for: it is given a moment to answer.
            for (var attempt = 0; attempt < HolderAnswerTries; attempt++)
            {
                if (await BackendAnswers()) return Joined(takingOver);
                await Task.Delay(HolderAnswerWait);
            }
            if (!_holderReported)
                _log.Write(PlatformLogLevel.Warning, $"online: port {_port} or {_port + 1}-{_port + 2} on this machine is held by a program that is no Orbfall backend ({e.Message}); "
                    + "online play waits for it to close, or start the windows that are to meet with another --port");
            _holderReported = true;
            return null;
        }
    }

    ServerHost? Joined(bool takingOver)
    {
        // Said once: a window that joined at start-up's end joins again when its player goes online.
        if (!takingOver && !_up.Task.IsCompleted) _log.Write(PlatformLogLevel.Info, $"online: joining the backend already running on this machine on port {_port}");
        return null;
    }

    const int HolderAnswerTries = 3;
    static readonly TimeSpan HolderAnswerWait = TimeSpan.FromSeconds(0.5);

    /// <summary>A backend on this machine answers its health page at once; anything slower is not one.</summary>
    static readonly TimeSpan HealthAnswer = TimeSpan.FromSeconds(1);

    async Task<bool> BackendAnswers() =>
        (await _answers!.GetPageStartAsync(new Uri(Ports.Backend.BaseAddress, ApiPaths.Health), HealthAnswer)).Contains(Ports.Probe.Marker, StringComparison.Ordinal);

    /// <summary>The backend in this process; its bots play in a child process of this program, as this one runs the player's world.</summary>
    static Task<ServerHost> StartEmbedded(string folder, int port, string probeMarker, ILogSink log) =>
        ServerHost.StartAsync(new ServerSettings
        {
            HttpAddress = $"http://127.0.0.1:{port}",
            RelayAddress = "127.0.0.1",
            RelayPort = port + 1,
            DataFolder = folder,
            ProbeMarker = probeMarker,
        }, logging => logging
            .AddFilter("Microsoft", Microsoft.Extensions.Logging.LogLevel.Warning)
            .AddProvider(new SinkLoggerProvider(log)), BotHostCommand.ThisProgram());

    public void Dispose()
    {
        Task<ServerHost?>? embedded;
        lock (_gate)
        {
            _disposed = true;
            _watch?.Dispose();
            embedded = _embedded;
        }
        _closing.Cancel();
        // Background calls still waiting are let go once the client is closed, so they fail quietly on it.
        Ports.Dispose();
        _up.TrySetResult();
        _events.Dispose();
        _answers?.Dispose();
        if (embedded == null) return;
        try
        {
            if (embedded.Wait(TimeSpan.FromSeconds(5)) && embedded.Result is { } host)
                host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The server's own failure was logged when it happened; closing the window goes on.
        }
        _closing.Dispose();
    }

    /// <summary>The embedded server's log lines go to the game's log.</summary>
    sealed class SinkLoggerProvider(ILogSink sink) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new SinkLogger(sink);

        public void Dispose()
        {
        }

        sealed class SinkLogger(ILogSink sink) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Information;

            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                var level = logLevel >= Microsoft.Extensions.Logging.LogLevel.Error ? PlatformLogLevel.Error
                    : logLevel == Microsoft.Extensions.Logging.LogLevel.Warning ? PlatformLogLevel.Warning : PlatformLogLevel.Info;
                sink.Write(level, "server: " + formatter(state, exception) + (exception != null ? " " + exception.Message : ""));
            }
        }
    }
}

/// <summary>The network library's messages, as lines of the game's log file.</summary>
sealed class NetLibraryLog(ILogSink log) : LiteNetLib.INetLogger
{
    public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args) =>
        log.Write(PlatformLogLevel.Info, "net: " + (args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args)));
}

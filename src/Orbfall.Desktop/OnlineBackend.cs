using Microsoft.Extensions.Logging;
using Orbfall.Online;
using Orbfall.Platform;
using Orbfall.Server;
using PlatformLogLevel = Orbfall.Platform.LogLevel;

namespace Orbfall.Desktop;

/// <summary>
/// The online services of a window. With a server address (--server or ORBFALL_SERVER) the game is
/// that server's client. Without one, the backend runs on this machine: the first window starts it
/// in-process on loopback on the well-known port, and a later window finds the port taken and is the
/// first one's client, so two windows on one machine can play each other.
/// </summary>
internal sealed class OnlineBackend : IDisposable
{
    public const string EnvironmentVariable = "ORBFALL_SERVER";
    public const int WellKnownPort = 5280;

    /// <summary>The first upload of the analytics events waits until start-up is over; later ones come at this pace.</summary>
    static readonly TimeSpan FirstUpload = TimeSpan.FromSeconds(5), UploadInterval = TimeSpan.FromSeconds(30);

    static readonly TimeSpan WatchPeriod = TimeSpan.FromSeconds(5);

    readonly EventUploader _events;
    readonly object _gate = new();
    readonly ILogSink _log;
    readonly string _serverFolder;
    readonly Timer? _watch;
    Task<ServerHost?>? _embedded;
    bool _disposed;

    readonly int _port;

    OnlineBackend(OnlinePorts ports, bool hostHere, string dataFolder, ILogSink log, int port = WellKnownPort)
    {
        Ports = ports;
        _log = log;
        _port = port;
        _serverFolder = Path.Combine(dataFolder, "server");
        if (hostHere)
        {
            // Started off the main thread: the window's first frame does not wait for the server.
            _embedded = Task.Run(() => StartEmbedded(_serverFolder, port, log));
            _watch = new Timer(_ => TakeOverIfGone(), null, WatchPeriod, WatchPeriod);
        }
        // A player who never went online is known to the backend under a name made from the device.
        _events = new EventUploader(Path.Combine(dataFolder, JsonLinesAnalytics.FileName), ports.Backend, log, ports.Backend.FallbackDisplayName);
        _events.Start(FirstUpload, UploadInterval);
    }

    public OnlinePorts Ports { get; }

    /// <summary>The services for a window; <paramref name="port"/> is the well-known one but for tests.</summary>
    public static OnlineBackend Open(string? server, string dataFolder, string deviceId, Action<Action> post, ILogSink log, int port = WellKnownPort)
    {
        if (!string.IsNullOrEmpty(server))
        {
            if (Uri.TryCreate(server, UriKind.Absolute, out var remote) && remote.Scheme is "http" or "https")
            {
                log.Write(PlatformLogLevel.Info, $"online: server {remote}");
                return new OnlineBackend(new OnlinePorts(remote, deviceId, post, log), hostHere: false, dataFolder, log);
            }
            log.Write(PlatformLogLevel.Warning, $"online: {EnvironmentVariable} '{server}' is no http(s) address; using the backend on this machine");
        }
        // The network library's own lines (a port already taken, for one) go to the log file, not to the terminal.
        LiteNetLib.NetDebug.Logger = new NetLibraryLog(log);
        var local = new Uri($"http://127.0.0.1:{port}/");
        return new OnlineBackend(new OnlinePorts(local, deviceId, post, log), hostHere: true, dataFolder, log, port);
    }

    /// <summary>
    /// A window that joined another's backend hosts it itself once that one is gone (its window was
    /// closed), so the windows still open keep playing. Runs on a timer thread.
    /// </summary>
    void TakeOverIfGone()
    {
        lock (_gate)
        {
            if (_disposed || _embedded is not { IsCompleted: true } last || last.Result != null) return;
            if (Ports.Backend.GetPageStartAsync(new Uri(Ports.Backend.BaseAddress, "healthz")).GetAwaiter().GetResult().Length > 0) return;
            _log.Write(PlatformLogLevel.Info, "online: the backend on this machine has gone; this window hosts it now");
            _embedded = Task.Run(() => StartEmbedded(_serverFolder, _port, _log));
        }
    }

    static async Task<ServerHost?> StartEmbedded(string folder, int port, ILogSink log)
    {
        var settings = new ServerSettings
        {
            HttpAddress = $"http://127.0.0.1:{port}",
            RelayAddress = "127.0.0.1",
            RelayPort = port + 1,
            DataFolder = folder,
            // Bot worlds take the process's one current world in turn; this process runs the player's.
            BotAfterSeconds = 0,
        };
        try
        {
            var host = await ServerHost.StartAsync(settings, logging => logging
                .AddFilter("Microsoft", Microsoft.Extensions.Logging.LogLevel.Warning)
                .AddProvider(new SinkLoggerProvider(log)));
            log.Write(PlatformLogLevel.Info, $"online: this window hosts the backend on {host.HttpAddress}");
            return host;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            log.Write(PlatformLogLevel.Info, $"online: the backend's ports are taken ({e.Message}); joining the backend already running on this machine");
        }
        return null;
    }

    public void Dispose()
    {
        Task<ServerHost?>? embedded;
        lock (_gate)
        {
            _disposed = true;
            _watch?.Dispose();
            embedded = _embedded;
        }
        _events.Dispose();
        Ports.Dispose();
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

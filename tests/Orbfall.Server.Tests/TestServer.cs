using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Orbfall.Online;
using Orbfall.Platform;
using Orbfall.Server;
using Orbfall.Server.Bots;

namespace Orbfall.Server.Tests;

/// <summary>A real server on loopback with free ports and a data folder of its own; clients built from the game's online library.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const int RelayTimeoutMs = 1500;

    readonly List<OnlinePorts> _clients = new();
    readonly bool _ownsFolder;

    readonly BotHostCommand? _botHost;

    TestServer(ServerHost host, ServerSettings settings, bool ownsFolder, RecordingLoggerProvider log, BotHostCommand? botHost)
    {
        _botHost = botHost;
        Host = host;
        Settings = settings;
        _ownsFolder = ownsFolder;
        ServerLog = log;
    }

    public ServerHost Host { get; private set; }
    public ServerSettings Settings { get; }
    public Uri Address => Host.HttpAddress;
    public RecordingLog ClientLog { get; } = new();

    /// <summary>The server's warnings and errors, as its log wrote them.</summary>
    public RecordingLoggerProvider ServerLog { get; }

    public static ServerSettings NewSettings(string? folder = null) => new()
    {
        HttpAddress = "http://127.0.0.1:0",
        RelayAddress = "127.0.0.1",
        RelayPort = 0,
        RelayShards = 2,
        DataFolder = folder ?? Path.Combine(Path.GetTempPath(), "orbfall-server-" + Guid.NewGuid().ToString("N")),
        SigningKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
        RelayTimeoutMilliseconds = RelayTimeoutMs,
        // Bot worlds share the process's current world with the tests' own; only the bot tests call them.
        BotAfterSeconds = 0,
    };

    /// <summary>The server's own program as the home of its bots, as a process that runs a player's world needs.</summary>
    public static BotHostCommand BotsInChildProcess => BotHostCommand.Dll(Path.Combine(AppContext.BaseDirectory, "Orbfall.Server.dll"));

    /// <summary>
    /// A server on the given settings (its data folder is the caller's unless <paramref name="ownsFolder"/>), or on new ones;
    /// its bots play in this process unless a <paramref name="botHost"/> is given.
    /// </summary>
    public static async Task<TestServer> StartAsync(ServerSettings? settings = null, bool ownsFolder = false, BotHostCommand? botHost = null)
    {
        var s = settings ?? NewSettings();
        var log = new RecordingLoggerProvider();
        return new TestServer(await ServerHost.StartAsync(s, Quiet(log), botHost), s, ownsFolder || settings == null, log, botHost);
    }

    static Action<ILoggingBuilder> Quiet(RecordingLoggerProvider log) =>
        logging => logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning).AddProvider(log);

    /// <summary>Stops the server and starts a new one on the same data folder (new ports).</summary>
    public async Task RestartAsync()
    {
        await Host.DisposeAsync();
        Host = await ServerHost.StartAsync(Settings, Quiet(ServerLog), _botHost);
    }

    /// <summary>A client whose events run at once on the thread that brings them (the listener records them).</summary>
    public OnlinePorts Client(string deviceId)
    {
        var client = new OnlinePorts(Address, deviceId, action => action(), ClientLog, relayTimeoutMs: RelayTimeoutMs);
        lock (_clients) _clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
        await Host.DisposeAsync();
        if (_ownsFolder) Directory.Delete(Settings.DataFolder, recursive: true);
    }
}

/// <summary>Keeps the lines a server logs, for tests of what it says and how often.</summary>
public sealed class RecordingLoggerProvider : ILoggerProvider
{
    readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public ILogger CreateLogger(string categoryName) => new Recorder(this);

    public void Dispose()
    {
    }

    sealed class Recorder(RecordingLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner._lines) owner._lines.Add(formatter(state, exception));
        }
    }
}

public static class Wait
{
    /// <summary>Waits for a condition brought about by another thread (a network answer); false after the limit.</summary>
    public static async Task<bool> For(Func<bool> condition, int limitMs = 10000)
    {
        var until = Environment.TickCount64 + limitMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) return false;
            await Task.Delay(10);
        }
        return true;
    }

    public static async Task<T> Result<T>(Action<Action<T>> start)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(done.SetResult);
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }
}

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orbfall.Online;
using Orbfall.Online.Wire;
using Orbfall.Server.Api;
using Orbfall.Server.Bots;
using Orbfall.Server.Cluster;
using Orbfall.Server.Relay;
using Orbfall.Server.Storage;

namespace Orbfall.Server;

/// <summary>
/// The whole backend in one object: the HTTP API and the relay, started and stopped together. The
/// executable runs one; the tests and the desktop game start one in-process.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly RelayServer _relay;

    ServerHost(WebApplication app, RelayServer relay, IBotOpponents bots, Uri address)
    {
        _app = app;
        _relay = relay;
        Bots = bots;
        HttpAddress = address;
    }

    /// <summary>Where the HTTP API answers (the real port when the settings asked for 0).</summary>
    public Uri HttpAddress { get; }

    public IReadOnlyList<int> RelayPorts => _relay.Ports;

    internal RelayServer Relay => _relay;

    public IBotOpponents Bots { get; }

    static int TrophiesOf(ILeaderboardStore boards, string board, string playerId) =>
        (int)Math.Min(int.MaxValue, boards.Around(board, playerId, 0).FirstOrDefault(r => r.PlayerId == playerId)?.Score ?? 0);

    /// <summary>One of the server's parts, for tests and benchmarks that drive it from inside.</summary>
    internal T Service<T>() where T : notnull => _app.Services.GetRequiredService<T>();

    public Metrics Metrics => _app.Services.GetRequiredService<Metrics>();

    /// <summary>The analytics events the devices uploaded.</summary>
    public EventStore Events => _app.Services.GetRequiredService<EventStore>();

    /// <summary>
    /// Starts the backend. Its bots play on a thread of this process, or, given <paramref name="botHost"/>,
    /// in a child process started with that command (a process that runs a player's world itself).
    /// </summary>
    public static async Task<ServerHost> StartAsync(ServerSettings settings, Action<ILoggingBuilder>? logging = null, BotHostCommand? botHost = null)
    {
        Directory.CreateDirectory(settings.DataFolder);
        // Perf: the web host without its own configuration sources (the settings come in whole), nothing but Kestrel
        // over HTTP and routing: a window that hosts the backend holds some 3 MB less of it.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        if (logging != null) logging(builder.Logging);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.WebHost.UseUrls(settings.HttpAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton<Metrics>();
        services.AddSingleton(_ => new Database(Path.Combine(settings.DataFolder, "orbfall.db")));
        services.AddSingleton<KnownBots>();
        services.AddSingleton(_ => new MatchesPlayed(Path.Combine(settings.DataFolder, "orbfall.db")));
        services.AddSingleton<IMatchesPlayed>(p => new MatchRecorder(
            Shared(p) ? new SharedMatchesPlayed(p.GetRequiredService<ClusterLink>(), p.GetRequiredService<MatchesPlayed>()) : p.GetRequiredService<MatchesPlayed>(),
            p.GetRequiredService<ILoggerFactory>().CreateLogger("Orbfall.Matches")));
        services.AddSingleton(_ => new EventStore(Path.Combine(settings.DataFolder, "events.db")));
        services.AddSingleton(p => new ConfigFile(Path.Combine(settings.DataFolder, "config.json"), p.GetRequiredService<ILoggerFactory>().CreateLogger("Orbfall.Config")));
        // Several nodes share the players and their sessions, the queue, leaderboards, matches played, spent
        // tickets, room codes and configuration through Redis; one node keeps its own.
        services.AddSingleton(p => new ClusterLink(settings, p.GetRequiredService<ILoggerFactory>().CreateLogger("Orbfall.Cluster")));
        services.AddSingleton<IPlayerStore>(p => Shared(p) ? new SharedPlayers(p.GetRequiredService<ClusterLink>(), p.GetRequiredService<Database>()) : p.GetRequiredService<Database>());
        services.AddSingleton<LocalMatchQueue>();
        services.AddSingleton<IMatchQueue>(p => Shared(p) ? new SharedMatchQueue(p.GetRequiredService<ClusterLink>(), p.GetRequiredService<LocalMatchQueue>()) : p.GetRequiredService<LocalMatchQueue>());
        services.AddSingleton(p => new LocalLeaderboards(p.GetRequiredService<Database>()));
        services.AddSingleton<ILeaderboardStore>(p => Shared(p) ? new SharedLeaderboards(p.GetRequiredService<ClusterLink>(), p.GetRequiredService<LocalLeaderboards>()) : p.GetRequiredService<LocalLeaderboards>());
        services.AddSingleton<IConfigSource>(p => Shared(p) ? new SharedConfig(p.GetRequiredService<ClusterLink>(), p.GetRequiredService<ConfigFile>()) : p.GetRequiredService<ConfigFile>());
        services.AddSingleton<LocalTicketRegister>();
        services.AddSingleton<ITicketRegister>(p => Shared(p) ? new SharedTicketRegister(p.GetRequiredService<ClusterLink>(), p.GetRequiredService<LocalTicketRegister>()) : p.GetRequiredService<LocalTicketRegister>());
        services.AddSingleton(p => new Tickets(
            SigningKey.Resolve(settings.SigningKey, settings.DataFolder, p.GetRequiredService<ILoggerFactory>().CreateLogger("Orbfall.Keys")),
            TimeSpan.FromSeconds(settings.TicketLifetimeSeconds), () => DateTimeOffset.UtcNow, p.GetRequiredService<ITicketRegister>()));
        services.AddSingleton(p => new RelayServer(settings, p.GetRequiredService<Tickets>(), p.GetRequiredService<Metrics>(),
            p.GetRequiredService<ILoggerFactory>().CreateLogger("Orbfall.Relay"), p.GetRequiredService<ClusterLink>(), p.GetRequiredService<IMatchQueue>()));

        var app = builder.Build();
        app.UseExceptionHandler(error => error.Run(async context =>
        {
            var failure = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            app.Logger.LogError(failure, "request {Path} failed", context.Request.Path);
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(new ErrorBody("internal error"), ApiJson.Options);
        }));
        app.UseStatusCodePages(async status =>
        {
            var response = status.HttpContext.Response;
            if (response.ContentLength is null && string.IsNullOrEmpty(response.ContentType) && response.StatusCode != StatusCodes.Status304NotModified)
                await response.WriteAsJsonAsync(new ErrorBody(response.StatusCode switch
                {
                    404 => "no such page",
                    405 => "method not allowed here",
                    _ => "request refused",
                }), ApiJson.Options);
        });

        // One file per group of endpoints; a new group adds its Map call here.
        SessionEndpoints.Map(app);
        ConfigEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        HealthEndpoints.Map(app);
        EventEndpoints.Map(app);
        ImageEndpoints.Map(app);

        RelayServer? relay = null;
        try
        {
            relay = app.Services.GetRequiredService<RelayServer>();
            relay.MatchStarted += app.Services.GetRequiredService<IMatchesPlayed>().Record;
            if (settings.Redis.Length > 0 && settings.SigningKey.Length == 0)
                app.Logger.LogWarning("cluster: no SigningKey is set; the nodes sharing Redis must share one key, or players moved between them are refused");
            if (!BackendProbe.CanFind(settings.ProbeMarker))
                app.Logger.LogWarning("health: ProbeMarker must be {Rule}, or every game takes its own connection for broken when an opponent falls silent", BackendProbe.MarkerRule);
            app.Services.GetRequiredService<ConfigFile>().Current();
            await app.StartAsync();
        }
        catch
        {
            relay?.Dispose();
            await app.DisposeAsync();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var botLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Orbfall.Bots");
        var known = app.Services.GetRequiredService<KnownBots>();
        IBotOpponents bots = botHost != null ? new BotProcess(botHost, new Uri(bound), settings.MaxBots, botLog, known) : new BotPlayers(settings, new Uri(bound), botLog, known);
        var boards = app.Services.GetRequiredService<ILeaderboardStore>();
        relay.BotFor = player => bots.Call(player, TrophiesOf(boards, settings.TrophyBoard, player));
        app.Logger.LogInformation("Orbfall server: HTTP on {Address}, relay on UDP {Ports}, data in {Folder}", bound, string.Join(", ", relay.Ports), Path.GetFullPath(settings.DataFolder));
        return new ServerHost(app, relay, bots, new Uri(bound));
    }

    static bool Shared(IServiceProvider services) => services.GetRequiredService<ClusterLink>().Configured;

    /// <summary>Waits until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        // HTTP goes first so no new requests arrive while the rest closes, and the link goes last
        // because the relay was built on it.
        await _app.StopAsync();
        Bots.Dispose();
        _relay.Dispose();
        // A stopped node leaves the registry at once rather than when its entry lapses.
        _app.Services.GetRequiredService<ClusterLink>().Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping first makes disposal enough by itself. After an explicit StopAsync this runs
        // the sequence again, so the parts' Dispose methods must bear a second call.
        await StopAsync();
        // Has to follow StopAsync, which still resolves the cluster link from this container.
        await _app.DisposeAsync();
    }
}

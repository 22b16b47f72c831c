using Orbfall.Online.Wire;
using Orbfall.Platform;

namespace Orbfall.Server;

/// <summary>
/// What an operator can set: in appsettings.json, as environment variables ORBFALL_SERVER__Name, or on
/// the command line as --Name value. Port 0 picks a free port (tests).
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Where the HTTP API listens.</summary>
    public string HttpAddress { get; set; } = $"http://127.0.0.1:{BackendDefaults.HttpPort}";

    /// <summary>The address the relay's UDP sockets bind to.</summary>
    public string RelayAddress { get; set; } = "127.0.0.1";

    /// <summary>The first relay port; each further shard takes the next one (or a free one when 0).</summary>
    public int RelayPort { get; set; } = BackendDefaults.RelayPort;

    /// <summary>Relay shards, each a socket with a logic thread of its own; a room's members may sit on different shards.</summary>
    public int RelayShards { get; set; } = 2;

    /// <summary>Players, leaderboards, the signing key and the configuration file live here.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>Base64 HMAC-SHA256 key for relay tickets; generated into the data folder when empty. Never logged.</summary>
    public string SigningKey { get; set; } = "";

    public int TicketLifetimeSeconds { get; set; } = 60;

    /// <summary>A peer not heard from for this long is dropped and its room mate told.</summary>
    public int RelayTimeoutMilliseconds { get; set; } = BackendDefaults.RelayTimeoutMilliseconds;

    /// <summary>Messages a peer may send per second (a match needs 60), and the burst it may save up.</summary>
    public int MessagesPerSecond { get; set; } = 120;

    public int MessageBurst { get; set; } = 60;

    /// <summary>A peer whose messages beyond its rate reach this many within one second is disconnected.</summary>
    public int FloodDisconnectDrops { get; set; } = 240;

    /// <summary>
    /// A bearer token that opens /metrics to a scraper on another machine ("Authorization: Bearer TOKEN");
    /// when empty, /metrics answers only to requests from this machine. Never logged.
    /// </summary>
    public string MetricsToken { get; set; } = "";

    /// <summary>The text the health page carries, which the game's connection probe looks for.</summary>
    public string ProbeMarker { get; set; } = BackendDefaults.ProbeMarker;

    /// <summary>The leaderboard of versus trophy totals, whose scores may not pass the matches a player played.</summary>
    public string TrophyBoard { get; set; } = SocialAccount.DefaultTrophyBoard;

    /// <summary>The trophy board without the wins over bots, kept by the server beside it (players cannot post to it).</summary>
    public string TrophyBoardWithoutBots { get; set; } = SocialAccount.DefaultTrophyBoardWithoutBots;

    /// <summary>A player alone in the quick-match queue this long gets a bot opponent (0: never).</summary>
    public double BotAfterSeconds { get; set; } = 8;

    /// <summary>Bots a node runs at once, fewer once its bot thread is full; a player beyond it waits for a human or a freed bot.</summary>
    public int MaxBots { get; set; } = 200;

    /// <summary>How long a private room's code stays open for a friend to type it.</summary>
    public int RoomCodeLifetimeSeconds { get; set; } = 300;

    /// <summary>Largest HTTP request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>Redis connection string (e.g. "127.0.0.1:6379") shared by several nodes; empty: this node stands alone.</summary>
    public string Redis { get; set; } = "";

    /// <summary>This node's name among the others; a random one when empty.</summary>
    public string NodeId { get; set; } = "";

    /// <summary>The host players are sent to for this node's relay; the relay address when empty (the host name when that is 0.0.0.0).</summary>
    public string PublicHost { get; set; } = "";

    /// <summary>A node's entry in the registry lives this long unless renewed; a node silent for longer is taken for dead.</summary>
    public int NodeTtlMilliseconds { get; set; } = 3000;

    /// <summary>How long a match held for a player told to move waits for it before its host searches again.</summary>
    public int MoveTimeoutMilliseconds { get; set; } = 5000;

    /// <summary>Largest batch of analytics events accepted, in bytes.</summary>
    public int MaxEventBatchBytes { get; set; } = 256 * 1024;
}

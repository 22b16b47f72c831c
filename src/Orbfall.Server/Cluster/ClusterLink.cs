using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Orbfall.Server.Cluster;

/// <summary>
/// This node's link to the other nodes through Redis. Without a connection string the node stands
/// alone. With one, every shared part asks <see cref="Run{T}"/>: while Redis answers, the shared
/// state is used; when it stops answering, the node serves its own players alone, says so once, and
/// goes back to the shared state when its heartbeat gets through again.
/// </summary>
public sealed class ClusterLink : IDisposable
{
    public const string Prefix = "orbfall:";

    readonly ConnectionMultiplexer? _redis;
    readonly ILogger _log;
    readonly Timer? _heartbeat;
    readonly object _gate = new();
    Func<string> _describe = () => "";
    readonly int _ttlMs;
    volatile bool _shared;
    bool _saidAlone;
    volatile bool _stopped;
    int _beating;

    // When the node last joined: a call begun before then that fails says nothing of Redis now.
    long _joinedAt;

    /// <summary>Told after the node has gone alone (false) or rejoined the others (true).</summary>
    public event Action<bool>? Changed;

    public ClusterLink(ServerSettings settings, ILogger log)
    {
        _log = log;
        _ttlMs = Math.Max(500, settings.NodeTtlMilliseconds);
        NodeId = settings.NodeId.Length > 0 ? settings.NodeId : "node-" + Guid.NewGuid().ToString("N")[..8];
        if (settings.Redis.Length == 0) return;
        var options = ConfigurationOptions.Parse(settings.Redis);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = Math.Min(options.ConnectTimeout, 2000);
        options.ReconnectRetryPolicy = new LinearRetry(500);
        _redis = ConnectionMultiplexer.Connect(options);
        _heartbeat = new Timer(_ => Beat(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Enters the registry as the text <paramref name="describeSelf"/> gives, renewed a few times within its expiry.</summary>
    public void Start(Func<string> describeSelf)
    {
        _describe = describeSelf;
        if (_redis == null) return;
        Beat();
        if (!_shared) Alone(null);
        _heartbeat!.Change(_ttlMs / 3, _ttlMs / 3);
    }

    public string NodeId { get; }

    /// <summary>A Redis connection string was given: the node is one of several.</summary>
    public bool Configured => _redis != null;

    /// <summary>Redis answers: the queue, leaderboards, tickets and configuration are the shared ones.</summary>
    public bool Shared => _shared;

    internal static string NodeKey(string nodeId) => Prefix + "node:" + nodeId;

    internal static RedisChannel Inbox(string nodeId) => RedisChannel.Literal(Prefix + "inbox:" + nodeId);

    internal ISubscriber? Subscriber => _redis?.GetSubscriber();

    /// <summary>The shared answer while Redis answers; the node's own otherwise.</summary>
    public T Run<T>(Func<IDatabase, T> shared, Func<T> alone)
    {
        if (_redis == null || !_shared) return alone();
        var started = Environment.TickCount64;
        try
        {
            return shared(_redis.GetDatabase());
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Alone(e, started);
            return alone();
        }
    }

    public void Run(Action<IDatabase> shared, Action alone) =>
        Run(db => { shared(db); return 0; }, () => { alone(); return 0; });

    /// <summary>Renews this node's entry in the registry; the first beat that gets through after a loss rejoins.</summary>
    void Beat()
    {
        if (_redis == null || _stopped || Interlocked.Exchange(ref _beating, 1) == 1) return;
        var started = Environment.TickCount64;
        try
        {
            var db = _redis.GetDatabase();
            db.StringSet(NodeKey(NodeId), _describe(), TimeSpan.FromMilliseconds(_ttlMs));
            db.SetAdd(Prefix + "nodes", NodeId);
            bool rejoined;
            lock (_gate)
            {
                rejoined = !_shared && !_stopped;
                if (rejoined)
                {
                    _shared = true;
                    _saidAlone = false;
                    _joinedAt = Environment.TickCount64;
                }
            }
            if (!rejoined) return;
            _log.LogInformation("cluster: node {Node} joined the others through Redis", NodeId);
            Changed?.Invoke(true);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Alone(e, started);
        }
        finally
        {
            Volatile.Write(ref _beating, 0);
        }
    }

    void Alone(Exception? why, long startedAt = long.MaxValue)
    {
        lock (_gate)
        {
            if (_saidAlone || startedAt < _joinedAt) return; // said once already, or an answer from before the last join
            _saidAlone = true;
            _shared = false;
        }
        _log.LogWarning("cluster: Redis cannot be reached ({Reason}); node {Node} serves its own players alone until it returns",
            why?.GetType().Name ?? "no answer at start", NodeId);
        Changed?.Invoke(false);
    }

    /// <summary>Leaves the registry at once (a node that dies instead leaves when its entry expires).</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopped) return;
            _stopped = true;
        }
        var wasShared = _shared;
        _shared = false; // from now on every part answers alone
        if (_heartbeat != null)
        {
            // A beat under way still uses the connection: wait for it (a Redis that does not answer holds it to its timeout).
            using var beatsDone = new ManualResetEvent(false);
            if (_heartbeat.Dispose(beatsDone)) beatsDone.WaitOne(TimeSpan.FromSeconds(10));
        }
        if (_redis == null) return;
        if (wasShared)
        {
            try
            {
                var db = _redis.GetDatabase();
                db.KeyDelete(NodeKey(NodeId));
                db.SetRemove(Prefix + "nodes", NodeId);
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                // Gone anyway once the entry expires.
            }
        }
        _redis.Dispose();
    }
}

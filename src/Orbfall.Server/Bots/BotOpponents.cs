namespace Orbfall.Server.Bots;

/// <summary>Where a node's bots play: on a thread of this process, or in a child process of their own.</summary>
public interface IBotOpponents : IDisposable
{
    /// <summary>Bots now playing or waiting.</summary>
    int Count { get; }

    /// <summary>
    /// A player with these trophies has waited alone: a bot joins the queue for them (never for another bot).
    /// False when no bot can come now (the node's bots are full, or their process cannot be reached).
    /// </summary>
    bool Call(string playerId, int trophies);
}

/// <summary>The player ids bots signed in under, so that a win over one can be told from a win over a player.</summary>
public sealed class KnownBots
{
    readonly HashSet<string> _ids = new();

    /// <summary>A bot signed in under this id (raised on the thread that learnt it).</summary>
    public event Action<string>? Added;

    public void Add(string playerId)
    {
        lock (_ids)
            if (!_ids.Add(playerId)) return;
        Added?.Invoke(playerId);
    }

    public bool Contains(string playerId)
    {
        lock (_ids) return _ids.Contains(playerId);
    }
}

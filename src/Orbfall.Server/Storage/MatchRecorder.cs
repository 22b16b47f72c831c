using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Orbfall.Server.Storage;

/// <summary>
/// Writes the matches begun off the relay's threads: the relay counts a match as it forwards the
/// profile that begins it, and a write to the database (or to Redis) there would hold up every message
/// behind it. A match not yet written is counted all the same, so a trophy posted the moment the match
/// begins is not refused; one being written is counted once, so neither is a second trophy for it taken.
/// </summary>
public sealed class MatchRecorder : IMatchesPlayed, IDisposable
{
    readonly IMatchesPlayed _store;
    readonly ILogger _log;
    readonly ConcurrentDictionary<string, int> _unwritten = new();
    readonly BlockingCollection<(string first, string second)> _queue = new();
    readonly Thread _writer;
    // Held while a match is written and taken off the unwritten: a count read meanwhile would hold it twice.
    readonly object _writing = new();

    public MatchRecorder(IMatchesPlayed store, ILogger log)
    {
        _store = store;
        _log = log;
        _writer = new Thread(Write) { IsBackground = true, Name = "orbfall-matches" };
        _writer.Start();
    }

    public void Record(string firstPlayerId, string secondPlayerId)
    {
        Count(firstPlayerId, +1);
        Count(secondPlayerId, +1);
        try
        {
            _queue.Add((firstPlayerId, secondPlayerId));
        }
        catch (InvalidOperationException)
        {
            // Stopping: the store is closed.
        }
    }

    public long Of(string playerId)
    {
        lock (_writing) return (_unwritten.TryGetValue(playerId, out var n) ? n : 0) + _store.Of(playerId);
    }

    void Count(string playerId, int by)
    {
        if (_unwritten.AddOrUpdate(playerId, by, (_, n) => n + by) == 0) _unwritten.TryRemove(new KeyValuePair<string, int>(playerId, 0));
    }

    void Write()
    {
        foreach (var (first, second) in _queue.GetConsumingEnumerable())
        {
            lock (_writing)
                try
                {
                    _store.Record(first, second);
                }
                catch (Exception e)
                {
                    _log.LogError(e, "matches: a match of {First} and {Second} could not be written", first, second);
                }
                finally
                {
                    Count(first, -1);
                    Count(second, -1);
                }
        }
    }

    /// <summary>Writes what is still queued, then stops.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(10));
    }
}

using Microsoft.Extensions.Logging.Abstractions;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Tests;

/// <summary>The matches begun: counted at once on the relay's thread, written behind it.</summary>
public sealed class MatchRecorderTests
{
    /// <summary>A store in which a poster asks for the count from another thread just as a match has landed, before the recorder has gone on.</summary>
    sealed class Store : IMatchesPlayed
    {
        readonly Dictionary<string, long> _played = new();
        public Func<long> AskMidWrite = () => 0;
        public readonly TaskCompletionSource<long> AnsweredMidWrite = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Record(string firstPlayerId, string secondPlayerId)
        {
            lock (_played)
                foreach (var player in new[] { firstPlayerId, secondPlayerId }) _played[player] = _played.GetValueOrDefault(player) + 1;
            // The writer goes on once answered, or soon after if the answer waits for it.
            Task.Run(() => AnsweredMidWrite.SetResult(AskMidWrite())).Wait(300);
        }

        public long Of(string playerId)
        {
            lock (_played) return _played.GetValueOrDefault(playerId);
        }
    }

    [Fact]
    public async Task A_match_is_counted_once_while_it_is_written_and_after()
    {
        var store = new Store();
        using var recorder = new MatchRecorder(store, NullLogger.Instance);
        store.AskMidWrite = () => recorder.Of("pl_ann");
        recorder.Record("pl_ann", "pl_bob");
        Assert.Equal(1, recorder.Of("pl_ann"));
        Assert.Equal(1, await store.AnsweredMidWrite.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal((1, 1), (recorder.Of("pl_ann"), recorder.Of("pl_bob")));
    }
}

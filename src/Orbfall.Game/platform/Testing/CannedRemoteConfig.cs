namespace Orbfall.Platform;

/// <summary>The remote configuration of tests: every fetch answers with <see cref="Answer"/> at the next frame; fetches are counted.</summary>
public sealed class CannedRemoteConfig(Action<Action> post) : IRemoteConfig
{
    /// <summary>What the next fetch gives; by default a failure, as with no service.</summary>
    public RemoteConfigFetch Answer { get; set; } =
        new(FetchStatus.Failure, FetchFailureReason.Error, DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, new Dictionary<string, string>());

    public int Fetches { get; private set; }

    /// <summary>Makes the next fetch a success with these values.</summary>
    public void Serve(IReadOnlyDictionary<string, string> values, DateTimeOffset fetchTime) =>
        Answer = new RemoteConfigFetch(FetchStatus.Success, FetchFailureReason.None, fetchTime, DateTimeOffset.UnixEpoch, values);

    public void Fetch(Action<RemoteConfigFetch> done)
    {
        Fetches++;
        var answer = Answer;
        post(() => done(answer));
    }
}

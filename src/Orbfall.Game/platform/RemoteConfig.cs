namespace Orbfall.Platform;

public enum FetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { None, Throttled, Error }

/// <summary>
/// What a fetch of the remote configuration gave: its status, why it failed, when it was made, when a
/// throttle ends, and the values by key (each value as text: a JSON object's own text, or a string).
/// </summary>
public sealed record RemoteConfigFetch(
    FetchStatus Status,
    FetchFailureReason FailureReason,
    DateTimeOffset FetchTime,
    DateTimeOffset ThrottledEndTime,
    IReadOnlyDictionary<string, string> Values)
{
    /// <summary>The text of a value, or "" when the fetch did not bring it.</summary>
    public string GetValue(string key) => Values.TryGetValue(key, out var v) ? v : "";
}

/// <summary>The remote configuration: fetched once per start; the answer comes back on the main thread.</summary>
public interface IRemoteConfig
{
    void Fetch(Action<RemoteConfigFetch> done);
}

namespace Orbfall.Platform;

/// <summary>
/// Push messaging: the token the backend knows this player by, and messages sent to it. Both
/// handlers are called on the main thread. Offline, or with no messaging at all, no token comes.
/// </summary>
public interface IMessaging
{
    void Register(Action<string> tokenReceived, Action<string?, IReadOnlyDictionary<string, string>> messageReceived);
}

/// <summary>No messaging: nothing is ever received.</summary>
public sealed class NoMessaging : IMessaging
{
    public static readonly NoMessaging Instance = new();

    public void Register(Action<string> tokenReceived, Action<string?, IReadOnlyDictionary<string, string>> messageReceived)
    {
    }
}

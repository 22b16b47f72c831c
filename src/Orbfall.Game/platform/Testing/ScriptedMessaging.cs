namespace Orbfall.Platform;

/// <summary>Messaging of tests: the token and messages a test sends reach the registered handlers at the next frame.</summary>
public sealed class ScriptedMessaging(Action<Action> post) : IMessaging
{
    Action<string>? _token;
    Action<string?, IReadOnlyDictionary<string, string>>? _message;

    public void Register(Action<string> tokenReceived, Action<string?, IReadOnlyDictionary<string, string>> messageReceived)
    {
        _token = tokenReceived;
        _message = messageReceived;
    }

    public bool registered => _token != null;

    public void SendToken(string token) => post(() => _token?.Invoke(token));

    public void SendMessage(string? from, IReadOnlyDictionary<string, string> data) => post(() => _message?.Invoke(from, data));
}

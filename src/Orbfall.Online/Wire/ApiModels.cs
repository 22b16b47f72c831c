namespace Orbfall.Online.Wire;

// The HTTP API's bodies, as both sides write and read them (camel case JSON).

public sealed record SignInRequest(string DeviceId, string DisplayName);

public sealed record SignInResponse(string PlayerId, string DisplayName, string SessionToken, RelayTicket Relay);

/// <summary>A single-use pass into the relay, and the relay port to use it on; the host is the node's when it is not the HTTP server's own.</summary>
public sealed record RelayTicket(string Ticket, int Port, long ExpiresAtMs, string? Host = null);

public sealed record ScoreRequest(long Score);

public sealed record ScoreResponse(int Rank, long Best);

public sealed record LeaderboardRowBody(int Rank, string PlayerId, string DisplayName, long Score);

public sealed record LeaderboardResponse(string Leaderboard, List<LeaderboardRowBody> Rows);

public sealed record ErrorBody(string Error);

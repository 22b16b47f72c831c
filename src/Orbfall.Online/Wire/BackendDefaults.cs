namespace Orbfall.Online.Wire;

/// <summary>
/// What a server starts with unless its operator sets otherwise, and what the game expects unless the
/// player sets otherwise: the two must agree, so both take them from here.
/// </summary>
public static class BackendDefaults
{
    /// <summary>The web API's port; the relay's first shard takes the next one.</summary>
    public const int HttpPort = 5280;

    public const int RelayPort = HttpPort + 1;

    /// <summary>The text the health page carries and the game's connection probe looks for.</summary>
    public const string ProbeMarker = "orbfall-ok";

    /// <summary>A relay peer silent this long counts as gone, to the relay and to the game alike.</summary>
    public const int RelayTimeoutMilliseconds = 5000;
}

/// <summary>The backend's pages, relative to its address: the server maps them, the game asks for them.</summary>
public static class ApiPaths
{
    /// <summary>The health page the connection probe reads.</summary>
    public const string Health = "healthz";

    public const string Sessions = "v1/sessions";
    public const string Tickets = "v1/tickets";
    public const string Events = "v1/events";
    public const string Config = "v1/config";

    /// <summary>A board's pages are under its name: <see cref="Scores"/>, <see cref="Top"/>, <see cref="Around"/>.</summary>
    public const string Leaderboards = "v1/leaderboards";

    public const string Scores = "scores";
    public const string Top = "top";
    public const string Around = "around";

    /// <summary>The page <paramref name="page"/> of the board <paramref name="board"/>, its name escaped.</summary>
    public static string Leaderboard(string board, string page) => $"{Leaderboards}/{Uri.EscapeDataString(board)}/{page}";
}

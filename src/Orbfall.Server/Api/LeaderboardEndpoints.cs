/*
 * Serves three routes for each leaderboard: submitting a score, reading the top rows and reading
 * the rows around the caller. Each handler checks the board id first and answers a JSON error at
 * the first failed check, so the board store is reached only by requests that passed. Submitting
 * and reading around need a session token, the top rows do not. A score for the configured trophy
 * board also passes the player's best before and after it to BotWins.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orbfall.Online.Wire;
using Orbfall.Server.Bots;
using Orbfall.Server.Cluster;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Api;

/// <summary>
/// Leaderboards: a signed-in player submits a score (the player comes from the session token, never
/// from the body; each player's best is kept), anyone reads the top rows, a player the rows around its own.
/// </summary>
public static partial class LeaderboardEndpoints
{
    const int MaxRows = 100;

    /// <summary>Scores beyond this are refused: no game of ours gets near it, and it stays exact in JSON numbers.</summary>
    const long MaxScore = 9_007_199_254_740_991;

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup($"/{ApiPaths.Leaderboards}/{{board}}");
        group.MapPost("/" + ApiPaths.Scores, Submit);
        group.MapGet("/" + ApiPaths.Top, Top);
        group.MapGet("/" + ApiPaths.Around, Around);
    }

    [GeneratedRegex("^[a-z0-9_]{1,32}$")]
    private static partial Regex BoardId();

    static async Task<IResult> Submit(string board, HttpRequest request, ServerSettings settings, IPlayerStore players, IMatchesPlayed matches,
        MatchesPlayed opponents, ILeaderboardStore boards, KnownBots bots)
    {
        if (!BoardId().IsMatch(board)) return BadBoard();
        // Runs before the body is read, so a caller without a valid session gets 401 whatever it
        // sent.
        var (player, authError) = ApiJson.Authenticate(request, players);
        if (authError != null) return authError;
        var (body, error) = await ApiJson.ReadAsync<ScoreRequest>(request, settings.MaxBodyBytes);
        if (error != null) return error;
        if (body!.Score is < 0 or > MaxScore) return ApiJson.Error(400, $"score must be from 0 to {MaxScore}");
        // Must come before SubmitScore, so that a refused total leaves the board unchanged.
        if (TrophyTotalCheck.Refusal(board, player!.PlayerId, body.Score, settings, matches) is { } refused) return refused;
        var trophies = board == settings.TrophyBoard;
        // Must be read before SubmitScore, which can raise the best: with 120 stored and 150 sent,
        // Follow gets 120 and 150. No row yet counts as 0.
        var before = trophies ? boards.Around(board, player.PlayerId, 0).FirstOrDefault(r => r.PlayerId == player.PlayerId)?.Score ?? 0 : 0;
        var (rank, best) = boards.SubmitScore(board, player, body.Score);
        if (trophies) BotWins.Follow(player, before, best, settings, opponents, bots, boards);
        return ApiJson.Ok(new ScoreResponse(rank, best));
    }

    static IResult Top(string board, string? count, ILeaderboardStore boards)
    {
        if (!BoardId().IsMatch(board)) return BadBoard();
        if (Count(count) is not { } n) return BadCount();
        return Rows(board, boards.Top(board, n));
    }

    static IResult Around(string board, string? count, HttpRequest request, IPlayerStore players, ILeaderboardStore boards)
    {
        if (!BoardId().IsMatch(board)) return BadBoard();
        if (Count(count) is not { } n) return BadCount();
        var (player, error) = ApiJson.Authenticate(request, players);
        return error ?? Rows(board, boards.Around(board, player!.PlayerId, n));
    }

    /// <summary>
    /// Takes the raw text so that a bad count gets this API's own JSON error: absent gives 10 and
    /// "100" gives 100, while "0", "101", "abc" and an empty value give null, which the callers
    /// answer with 400.
    /// </summary>
    static int? Count(string? text) =>
        text == null ? 10 : int.TryParse(text, out var n) && n is >= 1 and <= MaxRows ? n : null;

    static IResult Rows(string board, List<ScoreRow> rows) =>
        ApiJson.Ok(new LeaderboardResponse(board, rows.Select(r => new LeaderboardRowBody(r.Rank, r.PlayerId, r.DisplayName, r.Score)).ToList()));

    static IResult BadBoard() => ApiJson.Error(400, "a leaderboard id is 1 to 32 of a-z, 0-9 and _");

    static IResult BadCount() => ApiJson.Error(400, $"count must be from 1 to {MaxRows}");
}

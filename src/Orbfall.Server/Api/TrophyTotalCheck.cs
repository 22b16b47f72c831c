using Microsoft.AspNetCore.Http;
using Orbfall.Server.Bots;
using Orbfall.Server.Cluster;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Api;

/// <summary>
/// The versus board holds trophy totals, and a player wins at most one trophy a match: a total above
/// the matches the player began on the relay is refused, so nobody posts a total they did not play for.
/// Its twin without the wins over bots follows it and takes no posts of its own.
/// </summary>
public static class TrophyTotalCheck
{
    public static IResult? Refusal(string board, string playerId, long total, ServerSettings settings, IMatchesPlayed matches)
    {
        if (board == settings.TrophyBoardWithoutBots)
            return ApiJson.Error(StatusCodes.Status403Forbidden, $"the board {board} follows {settings.TrophyBoard}: post the trophy total there");
        if (board != settings.TrophyBoard) return null;
        var played = matches.Of(playerId);
        return total <= played ? null : ApiJson.Error(StatusCodes.Status403Forbidden, $"a trophy total of {total} is more than the {played} matches played");
    }
}

/// <summary>
/// Wins over bots: a trophy total that rises right after a match against a bot rose by a win over one
/// (at most one per match), and the twin board ranks each total less those wins.
/// </summary>
public static class BotWins
{
    public static void Follow(Player player, long before, long best, ServerSettings settings, MatchesPlayed matches, KnownBots bots, ILeaderboardStore boards)
    {
        var wins = best > before && matches.LastOpponent(player.PlayerId) is { } last && bots.Contains(last)
            ? matches.AddBotWin(player.PlayerId)
            : matches.BotWins(player.PlayerId);
        boards.SubmitScore(settings.TrophyBoardWithoutBots, player, Math.Max(0, best - wins));
    }
}

using Microsoft.AspNetCore.Http;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Api;

/// <summary>
/// The versus board holds trophy totals, and a player wins at most one trophy a match: a total above
/// the matches the player began on the relay is refused, so nobody posts a total they did not play for.
/// </summary>
public static class TrophyTotalCheck
{
    public static IResult? Refusal(string board, string playerId, long total, ServerSettings settings, IMatchesPlayed matches)
    {
        if (board != settings.TrophyBoard) return null;
        var played = matches.Of(playerId);
        return total <= played ? null : ApiJson.Error(StatusCodes.Status403Forbidden, $"a trophy total of {total} is more than the {played} matches played");
    }
}

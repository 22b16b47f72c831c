using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orbfall.Online.Wire;
using Orbfall.Server.Relay;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Api;

/// <summary>The health page the game's connection probe reads (it carries the probe marker) and the operator's counts.</summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/" + ApiPaths.Health, (ServerSettings settings) => Results.Text(settings.ProbeMarker + "\n", "text/plain"));
        app.MapGet("/metrics", (HttpContext context, ServerSettings settings, Metrics metrics, IPlayerStore players, RelayServer relay) =>
            MetricsRefusal(context, settings.MetricsToken)
            ?? Results.Text(metrics.Render(players.PlayerCount(), relay.PeerCount, relay.QueuedCount, relay.RoomCount), "text/plain; version=0.0.4"));
    }

    /// <summary>
    /// The counts tell how busy the node is and how it is being probed: with a token set, only its bearer
    /// reads them; without one, only a caller on this machine.
    /// </summary>
    static IResult? MetricsRefusal(HttpContext context, string token)
    {
        if (token.Length == 0)
            return context.Connection.RemoteIpAddress is { } from && IPAddress.IsLoopback(from.IsIPv4MappedToIPv6 ? from.MapToIPv4() : from)
                ? null
                : ApiJson.Error(StatusCodes.Status403Forbidden, "the metrics page answers on this machine only unless MetricsToken is set");
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        var given = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : "";
        if (CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(token))))
            return null;
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return ApiJson.Error(StatusCodes.Status401Unauthorized, "the metrics page needs its token (Authorization: Bearer)");
    }
}

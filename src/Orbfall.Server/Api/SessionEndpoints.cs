using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orbfall.Online.Wire;
using Orbfall.Server.Relay;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Api;

/// <summary>Sign-in (a device id and a display name give a player, a session token and a relay ticket) and fresh tickets for a signed-in player.</summary>
public static class SessionEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/" + ApiPaths.Sessions, SignIn);
        app.MapPost("/" + ApiPaths.Tickets, Ticket);
    }

    static async Task<IResult> SignIn(HttpRequest request, ServerSettings settings, IPlayerStore players, Tickets tickets, RelayServer relay, Metrics metrics)
    {
        var (body, error) = await ApiJson.ReadAsync<SignInRequest>(request, settings.MaxBodyBytes);
        if (error != null) return error;
        if (!IsDeviceId(body!.DeviceId)) return ApiJson.Error(400, "deviceId must be 8 to 128 letters, digits, '-' or '_'");
        var name = CleanName(body.DisplayName);
        if (name == null) return ApiJson.Error(400, $"displayName must have 1 to {RelayWire.MaxDisplayName} printable characters");
        var (player, token) = players.SignIn(body.DeviceId, name);
        metrics.SignedIn();
        return ApiJson.Ok(new SignInResponse(player.PlayerId, player.DisplayName, token, NewTicket(player, tickets, relay)));
    }

    static IResult Ticket(HttpRequest request, IPlayerStore players, Tickets tickets, RelayServer relay)
    {
        var (player, error) = ApiJson.Authenticate(request, players);
        return error ?? ApiJson.Ok(NewTicket(player!, tickets, relay));
    }

    /// <summary>A ticket for the least busy live node: this one's relay, or another's host and port for the client to follow.</summary>
    static RelayTicket NewTicket(Player player, Tickets tickets, RelayServer relay)
    {
        var ticket = tickets.Issue(player, out var expires);
        var node = relay.Registry.LeastLoaded();
        return node.Id == relay.Self.Id
            ? new RelayTicket(ticket, relay.PortForNewPeer(), expires)
            : new RelayTicket(ticket, node.Ports[Random.Shared.Next(node.Ports.Count)], expires, node.Host);
    }

    static bool IsDeviceId(string? id) =>
        id is { Length: >= 8 and <= 128 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The name without control characters and surrounding blanks, or null when nothing (or too much) is left.</summary>
    internal static string? CleanName(string? name)
    {
        if (name == null) return null;
        var sb = new StringBuilder();
        foreach (var c in name.Normalize(NormalizationForm.FormC))
            if (!char.IsControl(c) && char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format) sb.Append(c);
        var clean = sb.ToString().Trim();
        return clean.Length is >= 1 and <= RelayWire.MaxDisplayName ? clean : null;
    }
}

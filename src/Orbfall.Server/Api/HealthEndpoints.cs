using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orbfall.Server.Relay;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Api;

/// <summary>The health page the game's connection probe reads (it carries the probe marker) and the operator's counts.</summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", (ServerSettings settings) => Results.Text(settings.ProbeMarker + "\n", "text/plain"));
        app.MapGet("/metrics", (Metrics metrics, Database db, RelayServer relay) =>
            Results.Text(metrics.Render(db.PlayerCount(), relay.PeerCount, relay.QueuedCount, relay.RoomCount), "text/plain; version=0.0.4"));
    }
}

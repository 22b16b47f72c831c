using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Orbfall.Online.Wire;
using Orbfall.Server.Cluster;

namespace Orbfall.Server.Api;

/// <summary>The remote configuration, with an entity tag: a client that has the current value gets 304 and no body.</summary>
public static class ConfigEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/" + ApiPaths.Config, Config);

    static IResult Config(HttpContext context, IConfigSource config)
    {
        var (body, etag) = config.Current();
        context.Response.Headers.ETag = etag;
        context.Response.Headers.CacheControl = "no-cache";
        var known = context.Request.Headers.IfNoneMatch.ToString();
        if (known.Split(',').Any(t => t.Trim() == etag || t.Trim() == "*")) return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Text(body, "application/json");
    }
}

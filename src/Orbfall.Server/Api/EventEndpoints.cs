using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Orbfall.Online.Wire;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Api;

/// <summary>
/// Analytics events: a signed-in device uploads its events in batches; the player comes from the
/// session token. A batch is acknowledged once it is stored, and a batch sent again is acknowledged
/// without being stored twice, so the device may drop what is acknowledged.
/// </summary>
public static class EventEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost("/" + ApiPaths.Events, Upload);

    static async Task<IResult> Upload(HttpRequest request, ServerSettings settings, IPlayerStore players, EventStore events)
    {
        var (player, authError) = ApiJson.Authenticate(request, players);
        if (authError != null) return authError;
        // A batch may be larger than the other requests, and only a signed-in player may send one.
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = settings.MaxEventBatchBytes;
        var (body, error) = await ApiJson.ReadAsync<EventBatchRequest>(request, settings.MaxEventBatchBytes);
        if (error != null) return error;
        if (body!.BatchId is not { Length: > 0 and <= EventBatchRequest.MaxBatchIdLength } id || !id.All(char.IsAsciiLetterOrDigit))
            return ApiJson.Error(400, $"batchId must be 1 to {EventBatchRequest.MaxBatchIdLength} letters and digits");
        if (body.Events is not { Count: > 0 and <= EventBatchRequest.MaxEvents } list)
            return ApiJson.Error(400, $"events must hold 1 to {EventBatchRequest.MaxEvents} events");
        var texts = new List<string>(list.Count);
        foreach (var e in list)
        {
            if (e.ValueKind != JsonValueKind.Object) return ApiJson.Error(400, "every event must be a JSON object");
            var text = e.GetRawText();
            if (text.Length > EventBatchRequest.MaxEventBytes) return ApiJson.Error(400, $"an event is larger than {EventBatchRequest.MaxEventBytes} bytes");
            texts.Add(text);
        }
        var added = events.Add(player!.PlayerId, id, texts);
        return ApiJson.Ok(new EventBatchResponse(added ? texts.Count : 0, Duplicate: !added));
    }
}

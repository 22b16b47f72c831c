using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;
using Orbfall.Online.Wire;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Api;

/// <summary>
/// How every endpoint reads and answers JSON: bodies are capped, unknown fields are refused, and a
/// fault of the caller is a 4xx with a one-line JSON error, never an exception.
/// </summary>
public static class ApiJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static IResult Error(int status, string message) => Results.Json(new ErrorBody(message), Options, statusCode: status);

    public static IResult Ok<T>(T body) => Results.Json(body, Options);

    /// <summary>The body as <typeparamref name="T"/>, or the error to answer instead.</summary>
    public static async Task<(T? value, IResult? error)> ReadAsync<T>(HttpRequest request, int maxBytes) where T : class
    {
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Error(415, "the body must be application/json"));
        if (request.ContentLength > maxBytes) return (null, Error(413, $"the body is larger than {maxBytes} bytes"));
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        try
        {
            int n;
            while (length < buffer.Length && (n = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted)) > 0)
                length += n;
        }
        catch (BadHttpRequestException e)
        {
            return (null, Error(e.StatusCode, e.StatusCode == 413 ? $"the body is larger than {maxBytes} bytes" : "the body could not be read"));
        }
        if (length > maxBytes) return (null, Error(413, $"the body is larger than {maxBytes} bytes"));
        try
        {
            var value = JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), Options);
            return value == null ? (null, Error(400, "the body is empty")) : (value, null);
        }
        catch (JsonException e)
        {
            // The serializer's own message names our types; the path says enough.
            return (null, Error(400, $"malformed JSON or an unknown field at {e.Path ?? "$"}"));
        }
    }

    /// <summary>The player of the request's "Authorization: Bearer" session token, or the 401 to answer.</summary>
    public static (Player? player, IResult? error) Authenticate(HttpRequest request, IPlayerStore players)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length == scheme.Length)
            return (null, Error(401, "a session token is needed (Authorization: Bearer)"));
        var token = header[scheme.Length..].Trim();
        if (token.Length > 128) return (null, Error(401, "unknown session token"));
        return players.PlayerOfSession(token) is { } player ? (player, null) : (null, Error(401, "unknown session token"));
    }
}

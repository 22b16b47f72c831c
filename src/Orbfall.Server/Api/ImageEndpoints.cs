using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Orbfall.Server.Api;

/// <summary>
/// The cross-promotion pictures the configuration names, served from the "images" folder of the data
/// folder. A name is a plain file name of that folder, so no request reaches any other file.
/// </summary>
public static partial class ImageEndpoints
{
    public const string Folder = "images";

    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/v1/images/{name}", Get);

    [GeneratedRegex("^[a-z0-9_-]{1,64}\\.(png|jpg)$")]
    private static partial Regex ImageName();

    static IResult Get(string name, ServerSettings settings)
    {
        if (!ImageName().IsMatch(name)) return ApiJson.Error(400, "an image name is 1 to 64 of a-z, 0-9, _ and - with .png or .jpg");
        var path = Path.Combine(Path.GetFullPath(settings.DataFolder), Folder, name);
        if (!File.Exists(path)) return ApiJson.Error(404, "no such image");
        return Results.File(path, name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg");
    }
}

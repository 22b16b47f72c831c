/*
 * Puts one picture into the server's images folder and asks for it over HTTP, then asks for names
 * that must be refused. Names of the wrong form get 400, and a well-formed name without a file
 * gets 404.
 */
using System.Net;

namespace Orbfall.Server.Tests;

/// <summary>The cross-promotion pictures the server hands out from its images folder, and names that try to reach past it.</summary>
public sealed class ImageEndpointTests : IAsyncLifetime
{
    TestServer _server = null!;
    readonly HttpClient _http = new();

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task A_picture_of_the_images_folder_is_served_and_no_other_file_is()
    {
        var folder = Path.Combine(_server.Settings.DataFolder, "images");
        Directory.CreateDirectory(folder);
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];
        await File.WriteAllBytesAsync(Path.Combine(folder, "promo_1.png"), png);
        // Lies one level above the images folder and has a permitted ending, so the refusal of
        // ..%2Fsecret.png cannot be put down to a missing file.
        await File.WriteAllTextAsync(Path.Combine(_server.Settings.DataFolder, "secret.png"), "not for players");

        using var ok = await _http.GetAsync(new Uri(_server.Address, "v1/images/promo_1.png"));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal("image/png", ok.Content.Headers.ContentType?.MediaType);
        Assert.Equal(png, await ok.Content.ReadAsByteArrayAsync());

        (string name, HttpStatusCode status)[] refused =
        [
            ("missing.png", HttpStatusCode.NotFound),
            ("..%2Fsecret.png", HttpStatusCode.BadRequest),
            ("..%2F..%2Fetc%2Fpasswd", HttpStatusCode.BadRequest),
            ("promo_1.gif", HttpStatusCode.BadRequest),
            ("Promo.PNG", HttpStatusCode.BadRequest),
        ];
        // promo_1.gif does not exist either, yet it must get 400 and not 404: the form of the name
        // decides before any file is looked for.
        foreach (var (name, status) in refused)
        {
            using var answer = await _http.GetAsync(new Uri(_server.Address, "v1/images/" + name));
            Assert.True(status == answer.StatusCode, $"{name}: {answer.StatusCode}");
        }
    }
}

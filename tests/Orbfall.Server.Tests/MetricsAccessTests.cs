/*
 * These tests start a server and read /metrics over HTTP, checking the status and whether any
 * count shows in the body. The first sets a token and tries near misses of the Authorization
 * header against it. The second sets none and calls the same port from loopback and from the
 * machine's own network address. NetworkFactAttribute finds that address and skips the second test
 * where there is none, so its body can use Address without a null check.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Orbfall.Server.Tests;

/// <summary>Who may read /metrics: the bearer of its token when one is set, else only a caller on this machine.</summary>
public sealed class MetricsAccessTests
{
    [Fact]
    public async Task With_a_token_set_only_its_bearer_reads_the_counts()
    {
        var settings = TestServer.NewSettings();
        var token = "scrape-" + Guid.NewGuid().ToString("N");
        settings.MetricsToken = token;
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        using var http = new HttpClient { BaseAddress = server.Address };
        // The wrong tokens differ from the right one as little as possible: one character short,
        // one too long, or whole but under another scheme. Comparing only a prefix would let one
        // of them in. The last case shows what is tolerated: a lower-case scheme and extra spaces
        // around the token.
        var cases = new (string? authorization, HttpStatusCode status)[]
        {
            (null, HttpStatusCode.Unauthorized),
            ("Bearer", HttpStatusCode.Unauthorized),
            ("Bearer wrong-token", HttpStatusCode.Unauthorized),
            ("Bearer " + token[..^1], HttpStatusCode.Unauthorized),
            ("Bearer " + token + "x", HttpStatusCode.Unauthorized),
            ("Basic " + token, HttpStatusCode.Unauthorized),
            ("Bearer " + token, HttpStatusCode.OK),
            ("bearer  " + token + " ", HttpStatusCode.OK),
        };
        foreach (var (authorization, status) in cases)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "metrics");
            // The header is added without validation so that odd values, such as a bare "Bearer"
            // or doubled spaces, reach the server as written.
            if (authorization != null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var response = await http.SendAsync(request);
            var body = await response.Content.ReadAsStringAsync();
            Assert.True(status == response.StatusCode, $"{authorization ?? "no header"}: {response.StatusCode} {body}");
            // No game has sent a message on this new server, so the count is 0; the line break
            // after it rules out a longer number.
            if (status == HttpStatusCode.OK) Assert.Contains("orbfall_messages_relayed_total 0\n", body);
            else Assert.DoesNotContain("orbfall_", body);
        }
    }

    [NetworkFact]
    public async Task Without_a_token_a_caller_from_the_network_is_refused_and_one_on_this_machine_reads_them()
    {
        var settings = TestServer.NewSettings();
        settings.HttpAddress = "http://0.0.0.0:0";
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        var port = server.Address.Port;
        using var http = new HttpClient();
        using var local = await http.GetAsync($"http://127.0.0.1:{port}/metrics");
        Assert.Equal(HttpStatusCode.OK, local.StatusCode);
        // The machine's own network address arrives as a caller from the network, as another machine would.
        using var remote = await http.GetAsync($"http://{NetworkFactAttribute.Address}:{port}/metrics");
        Assert.Equal(HttpStatusCode.Forbidden, remote.StatusCode);
        Assert.DoesNotContain("orbfall_", await remote.Content.ReadAsStringAsync());
        // The health page answers over the same address, so the 403 above belongs to /metrics and
        // not to network callers in general.
        using var health = await http.GetAsync($"http://{NetworkFactAttribute.Address}:{port}/healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }
}

/// <summary>A test that calls this machine over a network address of its own; skipped, saying why, on a machine with loopback only.</summary>
public sealed class NetworkFactAttribute : FactAttribute
{
    /// <summary>
    /// Found once, when the type is first used: the first IPv4 address on an interface that is up
    /// and is not loopback, or null when there is none.
    /// </summary>
    public static IPAddress? Address { get; } = NetworkInterface.GetAllNetworkInterfaces()
        .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
        .SelectMany(n => n.GetIPProperties().UnicastAddresses)
        .Select(a => a.Address)
        .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));

    public NetworkFactAttribute()
    {
        // Setting Skip to a text is how xunit is told to report the test as skipped, with that
        // text as the reason.
        if (Address == null) Skip = "this machine has no network address besides loopback";
    }
}

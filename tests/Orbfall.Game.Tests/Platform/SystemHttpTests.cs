/*
 * Downloads through the real HTTP client from a loopback server that plays one scripted answer.
 * AnswerOnce waits for a request, sends the headers and body it was told to, and returns how many
 * bytes it managed to send. The test starts it before the download and awaits it afterwards, so
 * the count shows when the client stopped reading as well as what it delivered.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

/// <summary>Downloads through the real HTTP client from a loopback server that answers as it is told.</summary>
public sealed class SystemHttpTests : IDisposable
{
    const int Cap = 64 * 1024;

    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back once the constructor has
    /// started the listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public SystemHttpTests() => _listener.Start();

    public void Dispose() => _listener.Stop();

    string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/picture.png";

    /// <summary>Answers one request: a status line, a length header when given, then a body of that many bytes, or without end when null.</summary>
    async Task<long> AnswerOnce(string status, long? length, long? bodyBytes)
    {
        using var client = await _listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var request = new byte[4096];
        var seen = "";
        // A request may arrive in several pieces; the blank line marks the end of its headers.
        while (!seen.Contains("\r\n\r\n"))
        {
            var n = await stream.ReadAsync(request);
            if (n == 0) return 0;
            seen += Encoding.ASCII.GetString(request, 0, n);
        }
        var head = $"HTTP/1.1 {status}\r\nContent-Type: image/png\r\nConnection: close\r\n" + (length is { } l ? $"Content-Length: {l}\r\n" : "") + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        var chunk = new byte[8192];
        long sent = 0;
        try
        {
            // A null body size never meets the end condition, so writing goes on until the client
            // closes the connection and the write throws.
            while (bodyBytes is not { } total || sent < total)
            {
                var n = (int)Math.Min(chunk.Length, (bodyBytes ?? long.MaxValue) - sent);
                await stream.WriteAsync(chunk.AsMemory(0, n));
                sent += n;
            }
        }
        catch (IOException)
        {
            // The client stopped reading and closed the connection.
        }
        return sent;
    }

    public static TheoryData<string, string, long?, long?, int?, bool> Answers => new()
    {
        { "within the cap, with its length", "200 OK", 1000, 1000, 1000, false },
        { "exactly the cap, without a length", "200 OK", null, Cap, Cap, false },
        { "over the cap by its length: nothing read", "200 OK", 10L * Cap, 10L * Cap, null, true },
        { "over the cap without a length, and without end", "200 OK", null, null, null, true },
        { "not found", "404 Not Found", 9, 9, null, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_download_stops_reading_once_past_its_cap(string what, string status, long? length, long? body, int? delivered, bool tooLarge)
    {
        var server = AnswerOnce(status, length, body);
        var download = await new SystemHttp().GetBytesAsync(Url, TimeSpan.FromSeconds(60), Cap);
        // The deadline turns a client that keeps the connection open into a failed test rather
        // than a hanging one.
        Assert.True(await Task.WhenAny(server, Task.Delay(TimeSpan.FromSeconds(60))) == server, what + ": the server's answer ends");
        Assert.Equal((delivered, tooLarge), (download.Bytes?.Length, download.TooLarge));
        // Bytes in socket buffers count as sent too, so the upper bound is loose; it merely shows
        // that the endless body was cut off.
        if (body == null) Assert.InRange(await server, Cap, 1000L * Cap);
    }
}

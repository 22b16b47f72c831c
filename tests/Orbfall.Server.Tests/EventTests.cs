/*
 * Tests the events endpoint in two ways: raw HTTP posts check which batches it accepts, and an
 * EventUploader sends lines from a temporary events file through a BackendClient. After each
 * upload the tests compare three things: the count returned, the byte offset the uploader has had
 * acknowledged, and the events the server holds for the player. Each test writes the file first
 * and then calls UploadOnceAsync, one call per batch. A second class checks the messaging token
 * that a device gets through its online ports.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Orbfall.Online;
using Orbfall.Online.Wire;
using Orbfall.Platform;

namespace Orbfall.Server.Tests;

/// <summary>The analytics events endpoint, and the game's uploader that feeds it from the events file.</summary>
public sealed class EventTests : IAsyncLifetime
{
    TestServer _server = null!;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder,
    /// events file and saved offset.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("orbfall-events-").FullName;
    readonly RecordingLog _log = new();

    string EventsFile => Path.Combine(_folder, JsonLinesAnalytics.FileName);

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// One complete line of the events file. The number goes into both time and name, so a stored
    /// event can be traced to its line, and the closing newline marks the line as finished.
    /// </summary>
    static string Line(int i) => $$"""{"time":{{1700000000000 + i}},"service":"firebase","kind":"event","name":"play_level{{i}}","value":null}""" + "\n";

    async Task<HttpStatusCode> Post(string body, string? token)
    {
        using var http = new HttpClient { BaseAddress = _server.Address };
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/events") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    [Theory]
    [InlineData("""{"batchId":"a1","events":[{"name":"x"}]}""", false, HttpStatusCode.Unauthorized)]
    [InlineData("""{"batchId":"a1","events":[]}""", true, HttpStatusCode.BadRequest)]
    [InlineData("""{"batchId":"a1","events":[7]}""", true, HttpStatusCode.BadRequest)]
    [InlineData("""{"batchId":"../x","events":[{"name":"x"}]}""", true, HttpStatusCode.BadRequest)]
    [InlineData("""{"batchId":"a1","events":[{"name":"x"}],"player":"pl_other"}""", true, HttpStatusCode.BadRequest)]
    [InlineData("""{"batchId":"a1","events":[{"name":"x"}]""", true, HttpStatusCode.BadRequest)]
    [InlineData("""{"batchId":"a1","events":[{"name":"x"}]}""", true, HttpStatusCode.OK)]
    public async Task A_batch_is_taken_only_from_a_session_and_only_in_its_form(string body, bool signedIn, HttpStatusCode status)
    {
        // The sign-in happens even when the post carries no token, because the player id is needed
        // to look up what was stored.
        var client = _server.Client("device-events-1");
        var session = await client.Backend.SignInAsync("Ann");
        Assert.Equal(status, await Post(body, signedIn ? session!.Token : null));
        // A refused batch must leave nothing behind, so the stored count is checked along with the
        // status.
        Assert.Equal(status == HttpStatusCode.OK ? 1 : 0, _server.Host.Events.Of(session!.PlayerId).Count);
    }

    [Fact]
    public async Task Events_go_up_in_acknowledged_batches_and_a_batch_sent_again_is_kept_once()
    {
        File.WriteAllText(EventsFile, string.Concat(Enumerable.Range(0, 450).Select(Line)));
        var client = _server.Client("device-events-2");
        using var uploader = new EventUploader(EventsFile, client.Backend, _log, "Player devi");

        // The counts fix the batch size: two full batches and a rest of 50 make 450, so a full
        // batch is 200 events.
        Assert.Equal(EventBatchRequest.MaxEvents, await uploader.UploadOnceAsync());
        var firstBatchEnd = uploader.Acknowledged;
        Assert.Equal(EventBatchRequest.MaxEvents, await uploader.UploadOnceAsync());
        Assert.Equal(50, await uploader.UploadOnceAsync());
        Assert.Equal(0, await uploader.UploadOnceAsync());
        Assert.Equal(new FileInfo(EventsFile).Length, uploader.Acknowledged);

        var player = client.Backend.Session!.PlayerId;
        var stored = _server.Host.Events.Of(player);
        Assert.Equal(450, stored.Count);
        // The last stored event is the last line of the file, so order survives the split into
        // batches.
        Assert.Equal("play_level449", JsonDocument.Parse(stored[^1]).RootElement.GetProperty("name").GetString());

        // The answer to the second batch was lost: the device sends it again from the acknowledged offset.
        File.WriteAllText(Path.Combine(_folder, EventUploader.AcknowledgedFileName), firstBatchEnd.ToString());
        Assert.Equal(EventBatchRequest.MaxEvents, await uploader.UploadOnceAsync());
        Assert.Equal(450, _server.Host.Events.Of(player).Count);
    }

    [Fact]
    public async Task A_backend_that_takes_smaller_batches_gets_every_event_once_and_one_it_can_never_take_is_stepped_past()
    {
        var settings = TestServer.NewSettings();
        // The 59 ordinary lines together come to more than 5000 bytes, so they cannot fit in one
        // request under this limit.
        settings.MaxEventBatchBytes = 1500;
        await using var server = await TestServer.StartAsync(settings, ownsFolder: true);
        // Each line is about 110 bytes; the one in the middle is alone larger than the backend takes.
        var big = $$"""{"time":1,"service":"firebase","kind":"event","name":"big","value":"{{new string('x', 1700)}}"}""" + "\n";
        File.WriteAllText(EventsFile, string.Concat(Enumerable.Range(0, 60).Select(i => i == 30 ? big : Line(i))));
        var client = server.Client("device-events-4");
        using var uploader = new EventUploader(EventsFile, client.Backend, _log, "Player devi");

        // The bound of 60 calls turns an uploader that makes no progress into a failed assertion
        // instead of an endless loop. Progress is judged by the offset, not by the returned count.
        var sends = 0;
        while (uploader.Acknowledged < new FileInfo(EventsFile).Length && sends++ < 60) await uploader.UploadOnceAsync();

        // The offset reaches the end of the file although event 30 was never stored; otherwise
        // that line would block those behind it.
        Assert.Equal(new FileInfo(EventsFile).Length, uploader.Acknowledged);
        var names = server.Host.Events.Of(client.Backend.Session!.PlayerId)
            .Select(e => JsonDocument.Parse(e).RootElement.GetProperty("name").GetString());
        // The comparison covers order and count, so a lost, repeated or swapped event fails it.
        Assert.Equal(Enumerable.Range(0, 60).Where(i => i != 30).Select(i => "play_level" + i), names);
        Assert.Contains(_log.Lines, l => l.Contains("larger than the backend takes"));
    }

    [Fact]
    public async Task Offline_events_wait_on_disk_and_a_line_still_being_written_waits_for_its_end()
    {
        // Two events, one finished line that is no event, and the first 20 characters of a third
        // event without its newline.
        File.WriteAllText(EventsFile, Line(1) + Line(2) + "not an event\n" + Line(3)[..20]);
        // Nothing listens on the discard port: the backend cannot be reached.
        using (var unreachable = new BackendClient(new Uri("http://127.0.0.1:9/"), "device-events-3", _log))
        using (var offline = new EventUploader(EventsFile, unreachable, _log, "Player devi"))
        {
            // A failed send returns 0 and leaves the offset at 0, so the next uploader starts from
            // the first event.
            Assert.Equal(0, await offline.UploadOnceAsync());
            Assert.Equal(0, offline.Acknowledged);
        }
        Assert.Contains(_log.Lines, l => l.Contains("wait on disk"));

        var online = _server.Client("device-events-3");
        using var again = new EventUploader(EventsFile, online.Backend, _log, "Player devi");
        // Only the two events count. The junk line is passed over, and the unfinished line stays
        // unread.
        Assert.Equal(2, await again.UploadOnceAsync());
        // The remaining characters join the 20 already on disk to form exactly Line(3), so the
        // next call finds two whole events.
        File.AppendAllText(EventsFile, Line(3)[20..] + Line(4));
        Assert.Equal(2, await again.UploadOnceAsync());

        var names = _server.Host.Events.Of(online.Backend.Session!.PlayerId)
            .Select(e => JsonDocument.Parse(e).RootElement.GetProperty("name").GetString());
        Assert.Equal(["play_level1", "play_level2", "play_level3", "play_level4"], names);
        Assert.Contains(_log.Lines, l => l.Contains("1 line(s)") && l.Contains("no event"));
    }
}

/// <summary>The messaging token the backend gives a device.</summary>
public sealed class MessagingTokenTests
{
    /// <summary>
    /// The failure callback does nothing, so a refused registration shows up as null after three
    /// seconds. WhenAny gives a task holding the winning task, which Unwrap flattens.
    /// </summary>
    static Task<string?> TokenOf(IMessaging messaging)
    {
        var done = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        messaging.Register(token => done.TrySetResult(token), (_, _) => { });
        return Task.WhenAny(done.Task, Task.Delay(3000).ContinueWith(_ => (string?)null)).Unwrap();
    }

    [Fact]
    public async Task The_token_is_the_backends_stable_id_of_the_device_and_none_comes_offline()
    {
        await using var server = await TestServer.StartAsync();
        // Each call builds a new client, so equal tokens must come from the device id and not from
        // state held in one client.
        var first = await TokenOf(server.Client("device-token-1").Messaging);
        var again = await TokenOf(server.Client("device-token-1").Messaging);
        var other = await TokenOf(server.Client("device-token-2").Messaging);

        Assert.StartsWith("pl_", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);

        using var unreachable = new OnlinePorts(new Uri("http://127.0.0.1:9/"), "device-token-3", action => action(), new RecordingLog());
        Assert.Null(await TokenOf(unreachable.Messaging));
    }
}

using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Orbfall.Platform;
using Orbfall.Server;

namespace Orbfall.Desktop.Tests;

/// <summary>Two windows on one machine and no server address: the first hosts the backend, the second joins, and takes over when the first closes.</summary>
public sealed class OnlineBackendTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-backend-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A free TCP port whose next two UDP ports are free too (the relay's shards).</summary>
    internal static int FreePorts()
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            using var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            var port = ((IPEndPoint)tcp.LocalEndpoint).Port;
            if (port > 65000) continue;
            try
            {
                using var u1 = new UdpClient(new IPEndPoint(IPAddress.Loopback, port + 1));
                using var u2 = new UdpClient(new IPEndPoint(IPAddress.Loopback, port + 2));
                return port;
            }
            catch (SocketException)
            {
            }
        }
        throw new InvalidOperationException("no free ports");
    }

    static string? NoEnvironment(string name) => null;

    /// <summary>
    /// Turns the callback of SignIn into a blocking call; false means either a refusal or no answer
    /// within ten seconds.
    /// </summary>
    static bool SignIn(OnlineBackend window, string name)
    {
        using var done = new ManualResetEventSlim();
        var ok = false;
        window.Ports.Rooms.SignIn(name, r =>
        {
            ok = r;
            done.Set();
        });
        return done.Wait(10_000) && ok;
    }

    /// <summary>Windows given a probe marker of their own host the backend with it, so they still know each other's.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("--probe-marker=orbfall-node-7")]
    public void The_second_window_joins_the_first_ones_backend_and_hosts_it_once_the_first_is_closed(string markerOption)
    {
        var port = FreePorts().ToString(CultureInfo.InvariantCulture);
        var options = CommandLine.Parse(markerOption.Length > 0 ? [markerOption, "--port", port] : ["--port", port]);
        var logA = new RecordingLog();
        var logB = new RecordingLog();
        var first = OnlineBackend.Open(options, NoEnvironment, Path.Combine(_folder, "a"), "device-window-a", action => action(), logA);
        Assert.True(SignIn(first, "Ann"), string.Join("\n", logA.Lines));
        Assert.Contains(logA.Lines, l => l.Contains("this window hosts the backend"));
        using var second = OnlineBackend.Open(options, NoEnvironment, Path.Combine(_folder, "b"), "device-window-b", action => action(), logB);
        Assert.True(SignIn(second, "Bob"), string.Join("\n", logB.Lines));
        Assert.Contains(logB.Lines, l => l.Contains("joining the backend already running"));

        first.Dispose();
        Assert.True(SpinWait.SpinUntil(() => logB.Lines.Any(l => l.Contains("this window hosts it now")), 20_000), string.Join("\n", logB.Lines));
        Assert.True(SpinWait.SpinUntil(() => SignIn(second, "Bob"), 10_000), "the second window's own backend answers");
    }

    /// <summary>What the player does to go online, each through the port the game uses for it.</summary>
    public static TheoryData<string> PlayerActions => ["versus sign-in", "ranking", "connection probe"];

    static Task<bool> Ask(OnlineBackend window, string action)
    {
        var answered = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        switch (action)
        {
            case "versus sign-in":
                window.Ports.Rooms.SignIn("Ann", answered.SetResult);
                break;
            case "ranking":
                window.Ports.Leaderboards.LoadTop("level", 10, rows => answered.SetResult(rows != null));
                break;
            default:
                window.Ports.Probe.GetPage(page => answered.SetResult(page.Contains(window.Ports.Probe.Marker, StringComparison.Ordinal)));
                break;
        }
        return answered.Task;
    }

    /// <summary>
    /// The calls a window makes by itself (the configuration fetch, the messaging's sign-in, a score's report)
    /// load no server, however long after the start-up; the first thing the player does online starts it, is
    /// answered, and the background calls that waited are answered too.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayerActions))]
    public async Task Background_calls_wait_for_the_backend_and_the_players_first_online_action_starts_it(string action)
    {
        var port = FreePorts();
        var startUp = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new RecordingLog();
        using var window = OnlineBackend.Open(new DesktopOptions { Port = port }, NoEnvironment, Path.Combine(_folder, "a"), "device-window-a", action => action(), log, startUp.Task);
        var fetched = new TaskCompletionSource<RemoteConfigFetch>(TaskCreationOptions.RunContinuationsAsynchronously);
        var token = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var scored = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        window.Ports.RemoteConfig.Fetch(fetched.SetResult);
        window.Ports.Messaging.Register(token.SetResult, (_, _) => { });
        window.Ports.Leaderboards.SignIn("Ann", scored.SetResult, background: true);
        startUp.SetResult();
        await Task.Delay(1_000);
        using (var probe = new TcpClient())
            Assert.Throws<SocketException>(() => probe.Connect(IPAddress.Loopback, port));
        Assert.False(fetched.Task.IsCompleted || token.Task.IsCompleted || scored.Task.IsCompleted, "background calls wait for the backend");

        Assert.True(await Ask(window, action).WaitAsync(TimeSpan.FromSeconds(15)), string.Join("\n", log.Lines));
        Assert.Contains(log.Lines, l => l.Contains("this window hosts the backend"));
        Assert.Equal(FetchStatus.Success, (await fetched.Task.WaitAsync(TimeSpan.FromSeconds(10))).Status);
        Assert.False(string.IsNullOrEmpty(await token.Task.WaitAsync(TimeSpan.FromSeconds(10))));
        Assert.True(await scored.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    /// <summary>A player who never went online closes the window: the calls still waiting for a backend end, and the log tells of no failure.</summary>
    [Fact]
    public async Task A_window_closed_while_its_background_calls_wait_lets_them_go_without_a_failure_in_its_log()
    {
        var log = new RecordingLog();
        var window = OnlineBackend.Open(new DesktopOptions { Port = FreePorts() }, NoEnvironment, Path.Combine(_folder, "a"), "device-window-a", action => action(), log,
            new TaskCompletionSource().Task);
        var fetched = new TaskCompletionSource<RemoteConfigFetch>(TaskCreationOptions.RunContinuationsAsynchronously);
        var signedIn = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        window.Ports.RemoteConfig.Fetch(fetched.SetResult);
        window.Ports.Leaderboards.SignIn("Ann", signedIn.SetResult, background: true);
        await Task.Delay(200);

        window.Dispose();

        Assert.Equal(FetchStatus.Failure, (await fetched.Task.WaitAsync(TimeSpan.FromSeconds(10))).Status);
        Assert.False(await signedIn.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.DoesNotContain(log.Lines, l => l.Contains("failed"));
    }

    [Fact]
    public void Ports_held_by_another_program_are_said_once_in_one_line_and_the_window_hosts_once_they_are_free()
    {
        var port = FreePorts();
        var log = new RecordingLog();
        var holder = new TcpListener(IPAddress.Loopback, port);
        holder.Start();
        using (var window = OnlineBackend.Open(new DesktopOptions { Port = port }, NoEnvironment, Path.Combine(_folder, "a"), "device-window-a", action => action(), log))
        {
            // The player goes online (a probe, which says nothing of its own when it gets no answer).
            window.Ports.Probe.GetPage(_ => { });
            Assert.True(SpinWait.SpinUntil(() => log.LinesAt(LogLevel.Warning).Any(), 20_000), string.Join("\n", log.Lines));
            // The watch tries again meanwhile without saying it again.
            Thread.Sleep(6_000);
            var warning = Assert.Single(log.LinesAt(LogLevel.Warning));
            Assert.Contains($"port {port}", warning);
            Assert.Contains("no Orbfall backend", warning);
            Assert.DoesNotContain(log.Lines, l => l.Contains("joining"));

            holder.Stop();
            Assert.True(SpinWait.SpinUntil(() => log.Lines.Any(l => l.Contains("this window hosts it now")), 20_000), string.Join("\n", log.Lines));
            Assert.True(SignIn(window, "Ann"), "the window's own backend answers");
        }
        holder.Stop();
    }

    /// <summary>
    /// Pointed at a server whose health page carries a marker of its own, the window's probe finds it when the
    /// command line or the environment names it, and not with the usual one; a marker the probe could never
    /// find is said in one line and the usual one looked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--probe-marker", "orbfall-node-7" }, null, true)]
    [InlineData(new[] { "--probe-marker=orbfall-node-7" }, "another", true)]
    [InlineData(new string[0], "orbfall-node-7", true)]
    [InlineData(new string[0], null, false)]
    [InlineData(new string[0], "orbfall-node-7\n", false)]
    public async Task The_probe_finds_the_servers_marker_named_on_the_command_line_or_in_the_environment(string[] args, string? environmentMarker, bool found)
    {
        await using var server = await ServerHost.StartAsync(new ServerSettings
        {
            HttpAddress = "http://127.0.0.1:0",
            RelayPort = 0,
            DataFolder = Path.Combine(_folder, "server"),
            ProbeMarker = "orbfall-node-7",
        });
        var log = new RecordingLog();
        var options = CommandLine.Parse([.. args, "--server", server.HttpAddress.ToString()]);
        using var window = OnlineBackend.Open(options, name => name == OnlineBackend.ProbeMarkerVariable ? environmentMarker : null,
            Path.Combine(_folder, "a"), "device-window-a", action => action(), log);
        var page = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        window.Ports.Probe.GetPage(page.SetResult);
        Assert.Equal(found, (await page.Task.WaitAsync(TimeSpan.FromSeconds(10))).Contains(window.Ports.Probe.Marker));
        var warnings = log.LinesAt(LogLevel.Warning);
        if (environmentMarker == "orbfall-node-7\n") Assert.Contains(OnlineBackend.ProbeMarkerVariable, Assert.Single(warnings));
        else Assert.Empty(warnings);
    }
}

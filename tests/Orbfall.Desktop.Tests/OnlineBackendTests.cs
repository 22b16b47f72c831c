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

    public void Dispose() => Directory.Delete(_folder, recursive: true);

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
        Assert.True(SpinWait.SpinUntil(() => logA.Lines.Any(l => l.Contains("this window hosts the backend")), 15_000), string.Join("\n", logA.Lines));
        using var second = OnlineBackend.Open(options, NoEnvironment, Path.Combine(_folder, "b"), "device-window-b", action => action(), logB);
        Assert.True(SpinWait.SpinUntil(() => logB.Lines.Any(l => l.Contains("joining the backend already running")), 15_000), string.Join("\n", logB.Lines));
        Assert.True(SignIn(first, "Ann") && SignIn(second, "Bob"), "both sign in to the first window's backend");

        first.Dispose();
        Assert.True(SpinWait.SpinUntil(() => logB.Lines.Any(l => l.Contains("this window hosts it now")), 20_000), string.Join("\n", logB.Lines));
        Assert.True(SpinWait.SpinUntil(() => SignIn(second, "Bob"), 10_000), "the second window's own backend answers");
    }

    /// <summary>The backend waits for the start-up to be over; a call made meanwhile waits for it too, and is answered.</summary>
    [Fact]
    public async Task A_sign_in_made_during_the_start_up_is_answered_by_the_backend_started_after_it()
    {
        var port = FreePorts();
        var startUp = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new RecordingLog();
        using var window = OnlineBackend.Open(new DesktopOptions { Port = port }, NoEnvironment, Path.Combine(_folder, "a"), "device-window-a", action => action(), log, startUp.Task);
        var signedIn = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        window.Ports.Rooms.SignIn("Ann", signedIn.SetResult);
        await Task.Delay(500);
        using (var probe = new TcpClient())
            Assert.Throws<SocketException>(() => probe.Connect(IPAddress.Loopback, port));
        Assert.False(signedIn.Task.IsCompleted, "the sign-in waits for the backend");

        startUp.SetResult();
        Assert.True(await signedIn.Task.WaitAsync(TimeSpan.FromSeconds(15)), string.Join("\n", log.Lines));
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

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Orbfall.Platform;
using Orbfall.Progression;

// Launches the game several times on the display in DISPLAY (a virtual one under xvfb-run) and prints, for
// first starts (a new data folder, nothing cached) and later starts (the same folder again): launch to the
// first frame, launch to the title, resident memory at the title, once the start has settled (its leftovers
// collected), at the end of the run (the title's or the match's own, once the start's code has been let go) and at
// the peak of the run; min / median / max; and in how many runs the game's own backend was up
// (each launch on a port of its own) before the run ended. Then online starts: later starts whose player goes
// online (ONLINE, FIND OPPONENT, clicked with xdotool once the start has settled), so the window hosts its backend.
// Arguments: [first starts] [later starts] [online starts] [packaged executable]; with the last the packaged build
// (see the README's dotnet publish) is launched itself instead of the built game through 'dotnet'.
var counts = args.TakeWhile(a => int.TryParse(a, out _)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
var firsts = counts.Length > 0 && counts[0] > 0 ? counts[0] : 3;
var laters = counts.Length > 1 && counts[1] > 0 ? counts[1] : 6;
var onlines = counts.Length > 2 && counts[2] >= 0 ? counts[2] : 3;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("start-up bench: no DISPLAY; run it under xvfb-run (see the README)");
    return 2;
}
var game = args.Length > counts.Length ? Path.GetFullPath(args[counts.Length]) : Path.Combine(AppContext.BaseDirectory, "Orbfall.Desktop.dll");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"start-up bench: no game at {game}");
    return 2;
}
var root = Directory.CreateTempSubdirectory("orbfall-startup-");
try
{
    var first = new List<Launch.Run>();
    var later = new List<Launch.Run>();
    for (var i = 0; i < firsts; i++) first.Add(Launch.Once(game, Path.Combine(root.FullName, "first" + i)));
    var folder = Path.Combine(root.FullName, "later");
    Launch.Once(game, folder);
    for (var i = 0; i < laters; i++) later.Add(Launch.Once(game, folder));
    var online = new List<Launch.Run>();
    if (onlines > 0 && Launch.Xdotool("version") == null) Console.Error.WriteLine("start-up bench: no xdotool (Debian: apt-get install xdotool); no online starts");
    else
    {
        var player = Path.Combine(root.FullName, "online");
        Launch.Once(game, player);
        // The entry's price, so FIND OPPONENT signs in instead of saying the gems are short, and today's gift
        // taken, so its panel (shown from the third start of a day on) does not cover the title.
        using (var store = SqliteStore.Open(Path.Combine(player, "store.db"), new RecordingLog()))
        {
            store.SetInt(StoreKeys.Gear.name, 10 * onlines);
            store.SetInt(StoreKeys.CanCollect.name, 0);
        }
        for (var i = 0; i < onlines; i++) online.Add(Launch.Once(game, player, goOnline: true));
    }
    var how = Launch.Packaged(game) ? $"the packaged build {game}" : "the game launched with 'dotnet'";
    Console.WriteLine($"start-up bench: {how}, {firsts} first starts, {laters} later starts, {online.Count} online starts (min / median / max)");
    Launch.Print("first start", first);
    Launch.Print("later start", later);
    if (online.Count > 0) Launch.Print("online start", online);
    return 0;
}
finally
{
    root.Delete(recursive: true);
}

static class Launch
{
    public readonly record struct Run(double firstFrameMs, double titleMs, double titleMb, double settledMb, double endMb, double peakMb, bool backendHosted, double hostedAfterClickMs);

    /// <summary>A packaged build is its own executable; the built game is an assembly that 'dotnet' runs.</summary>
    public static bool Packaged(string game) => !game.EndsWith(".dll", StringComparison.Ordinal);

    /// <summary>One launch: the times are taken here, when the game's log lines arrive, so they include the runtime's own start.</summary>
    /// <param name="goOnline">The player goes online once the start has settled, and the run lasts until the backend is up.</param>
    public static Run Once(string game, string folder, bool goOnline = false)
    {
        var start = new ProcessStartInfo(Packaged(game) ? game : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!Packaged(game)) start.ArgumentList.Add(game);
        // Verbose: the start-up's lines are info lines, on the console only when asked for.
        // Its own backend port: a launch never joins the backend of a game another program has open on the usual one.
        var port = FreePorts().ToString(CultureInfo.InvariantCulture);
        var frames = goOnline ? "600" : "90";
        foreach (var a in new[] { "--data-dir", folder, "--frames", frames, "--seed", "3", "--verbose", "--port", port }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        double firstFrame = double.NaN, title = double.NaN, titleMb = double.NaN, settledMb = double.NaN, endMb = double.NaN, peakMb = 0;
        var backendHosted = false;
        double clicked = double.NaN, hostedAfterClick = double.NaN;
        Task? player = null;
        // The peak is read while the game runs; it only grows, so the last reading is within a few ms of the end.
        using var watch = new Timer(_ => peakMb = Math.Max(peakMb, StatusMb(p.Id, "VmHWM:")), null, 0, 5);
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
        {
            if (line.Contains("start-up: first frame")) firstFrame = clock.Elapsed.TotalMilliseconds;
            if (line.Contains("run: over after")) endMb = StatusMb(p.Id, "VmRSS:");
            if (line.Contains("start-up: settled"))
            {
                settledMb = StatusMb(p.Id, "VmRSS:");
                if (goOnline) player = Task.Run(() => clicked = GoOnline(p.Id, clock));
            }
            // The peak counts for a game as a player runs it only when its backend was up within the run.
            if (line.Contains("online: this window hosts the backend"))
            {
                backendHosted = true;
                player?.Wait();
                hostedAfterClick = clock.Elapsed.TotalMilliseconds - clicked;
            }
            if (!line.Contains("start-up: title shown")) continue;
            title = clock.Elapsed.TotalMilliseconds;
            titleMb = StatusMb(p.Id, "VmRSS:");
        }
        p.WaitForExit();
        watch.Dispose();
        if (p.ExitCode != 0 || double.IsNaN(title)) throw new InvalidOperationException($"the game did not reach its title (exit {p.ExitCode}): {errors.Result}");
        return new Run(firstFrame, title, titleMb, settledMb, endMb, peakMb, backendHosted, hostedAfterClick);
    }

    /// <summary>Clicks ONLINE, then FIND OPPONENT in the game's window (540 x 960), as a player does; the time of the second click.</summary>
    static double GoOnline(int pid, Stopwatch clock)
    {
        var window = "";
        for (var tries = 0; tries < 100 && window.Length == 0; tries++)
        {
            window = (Xdotool("search", "--pid", pid.ToString(CultureInfo.InvariantCulture)) ?? "").Trim().Split('\n')[^1];
            if (window.Length == 0) Thread.Sleep(50);
        }
        // The title screen settles before it takes clicks.
        Thread.Sleep(700);
        Click(window, 434, 360);
        Thread.Sleep(1000);
        Click(window, 268, 628);
        return clock.Elapsed.TotalMilliseconds;
    }

    static void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Xdotool("click", "1");
    }

    /// <summary>What xdotool printed, or null when it is not installed.</summary>
    public static string? Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>A high port free for the backend's web server (TCP) whose next two are free for its relay (UDP).</summary>
    static int FreePorts()
    {
        while (true)
        {
            var port = Random.Shared.Next(20000, 60000);
            try
            {
                using var web = new TcpListener(IPAddress.Loopback, port);
                web.Start();
                using var relay = new UdpClient(new IPEndPoint(IPAddress.Loopback, port + 1));
                using var next = new UdpClient(new IPEndPoint(IPAddress.Loopback, port + 2));
                web.Stop();
                return port;
            }
            catch (SocketException)
            {
                // Taken: another try.
            }
        }
    }

    /// <summary>A size line of /proc/PID/status in MB, or 0 once the process is gone.</summary>
    static double StatusMb(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return double.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { } // the process ended between two reads: no figure
        return 0;
    }

    public static void Print(string label, List<Run> runs)
    {
        static string Spread(IEnumerable<double> values, string format)
        {
            var sorted = values.Order().ToArray();
            var median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
            return $"{sorted[0].ToString(format, CultureInfo.InvariantCulture)} / {median.ToString(format, CultureInfo.InvariantCulture)} / {sorted[^1].ToString(format, CultureInfo.InvariantCulture)}";
        }
        Console.WriteLine($"  {label}: first frame {Spread(runs.Select(r => r.firstFrameMs), "0")} ms, title {Spread(runs.Select(r => r.titleMs), "0")} ms, " +
                          $"resident at the title {Spread(runs.Select(r => r.titleMb), "0")} MB, settled {Spread(runs.Select(r => r.settledMb), "0")} MB, at the end {Spread(runs.Select(r => r.endMb), "0")} MB, peak {Spread(runs.Select(r => r.peakMb), "0")} MB, " +
                          $"backend hosted in {runs.Count(r => r.backendHosted)} of {runs.Count}" +
                          (runs.Any(r => !double.IsNaN(r.hostedAfterClickMs)) ? $", hosted {Spread(runs.Where(r => !double.IsNaN(r.hostedAfterClickMs)).Select(r => r.hostedAfterClickMs), "0")} ms after FIND OPPONENT" : ""));
    }
}

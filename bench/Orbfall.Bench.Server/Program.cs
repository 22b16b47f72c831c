using System.Diagnostics;
using Orbfall.Bench.Server;
using Orbfall.Server;
using Orbfall.Server.Relay;
using Orbfall.Server.Storage;

// N simulated matches (two clients each, on loopback) send the 11-byte in-game message unreliably at 60 a
// second through the relay; the same clients' traffic through a raw UDP forwarder, in the same run, is the
// baseline. Arguments: match counts (default 100,1000), --seconds S (measured, default 10), --rounds R
// (default 3), --shards K (relay shards, default the server's 2), --threads T (client threads, default 6),
// --redis HOST:PORT (also a run over two nodes sharing that Redis, each match's players asking on different nodes),
// --bots B (also a relay run with B bots asked for, two at a time, playing each other on the node, two bots a
// match: how many the node admitted, the CPU one bot costs per second of match, the frames each bot played a
// second (60 while the bot thread keeps up), and how many bots the node's bot thread carries in real time).
var matchCounts = new List<int>();
int seconds = 10, rounds = 3, threads = 6, shards = new ServerSettings().RelayShards;
string? redis = null;
var bots = 0;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds": seconds = int.Parse(args[++i]); break;
        case "--rounds": rounds = int.Parse(args[++i]); break;
        case "--shards": shards = int.Parse(args[++i]); break;
        case "--threads": threads = int.Parse(args[++i]); break;
        case "--redis": redis = args[++i]; break;
        case "--bots": bots = int.Parse(args[++i]); break;
        default: matchCounts.AddRange(args[i].Split(',').Select(int.Parse)); break;
    }
}
if (matchCounts.Count == 0) matchCounts.AddRange([100, 1000]);
if (!OperatingSystem.IsLinux()) Console.Error.WriteLine("CPU time per message is read from /proc and shows 0 elsewhere.");

Console.WriteLine($"Relay benchmark: {seconds} s measured per round after 2 s of warm-up, {rounds} rounds, {shards} relay shards, {threads} client threads, {Environment.ProcessorCount} cores");
Console.WriteLine();
Console.WriteLine("| matches | path | round | placed matches/s | placement µs | across nodes | sent msg/s | delivered msg/s | p50 ms | p99 ms | max ms | loss % | server CPU µs/msg | allocated B/msg | GC pauses ms |");
Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
var summary = new List<string>();
var botLines = new List<string>();
foreach (var matches in matchCounts)
{
    var results = new Dictionary<string, List<Result>>();
    for (var round = 1; round <= rounds; round++)
    {
        var runs = new List<Result> { Bench.Raw(matches, seconds, threads), await Bench.Relay(matches, seconds, threads, shards, null) };
        if (redis != null) runs.Add(await Bench.Relay(matches, seconds, threads, shards, redis));
        if (bots > 0) runs.Add(await Bench.Relay(matches, seconds, threads, shards, null, bots));
        foreach (var r in runs)
        {
            (results.TryGetValue(r.Path, out var list) ? list : results[r.Path] = new()).Add(r);
            if (r.Bots > 0) botLines.Add($"| {matches} | {r.Bots} / {r.BotsAdmitted} | {round} | {r.BotFramesPerSecond:F1} | {r.BotUsPerSecond:F0} | {1e6 / r.BotUsPerSecond:F0} | {r.P99:F2} |");
            Console.WriteLine($"| {matches} | {r.Path} | {round} | {r.PlacedPerSecond:F0} | {r.PlacementUs:F1} | {r.Across} | {r.SentPerSecond:F0} | {r.PerSecond:F0} | {r.P50:F2} | {r.P99:F2} | {r.Max:F2} | {r.LossPercent:F3} | {r.CpuUsPerMessage:F2} | {r.AllocatedPerMessage:F1} | {r.GcPauseMs:F0} |");
        }
    }
    foreach (var (path, list) in results)
    {
        // Worst is the highest figure, except for the rate, where it is the lowest.
        static string Mw(IEnumerable<double> v, string f, bool lowIsWorse = false)
        {
            var s = v.Order().ToList();
            return $"{s[s.Count / 2].ToString(f)} / {(lowIsWorse ? s[0] : s[^1]).ToString(f)}";
        }
        summary.Add($"| {matches} | {path} | {Mw(list.Select(r => r.PlacedPerSecond), "F0", lowIsWorse: true)} | {Mw(list.Select(r => r.PlacementUs), "F1")} | {Mw(list.Select(r => r.PerSecond), "F0", lowIsWorse: true)} | {Mw(list.Select(r => r.P50), "F2")} | {Mw(list.Select(r => r.P99), "F2")} | {Mw(list.Select(r => r.Max), "F2")} | {Mw(list.Select(r => r.LossPercent), "F3")} | {Mw(list.Select(r => r.CpuUsPerMessage), "F2")} | {Mw(list.Select(r => r.AllocatedPerMessage), "F1")} | {Mw(list.Select(r => r.GcPauseMs), "F0")} |");
    }
}
Console.WriteLine();
Console.WriteLine("Median / worst of the rounds (worst: the lowest rate, the highest latency, loss and CPU):");
Console.WriteLine();
Console.WriteLine("| matches | path | placed matches/s | placement µs | delivered msg/s | p50 ms | p99 ms | max ms | loss % | server CPU µs/msg | allocated B/msg | GC pauses ms |");
Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
foreach (var line in summary) Console.WriteLine(line);
if (botLines.Count > 0)
{
    Console.WriteLine();
    Console.WriteLine("Bots (each the real game at 60 frames a second; frames/s below 60: the bot thread could not keep up; bots per node: how many");
    Console.WriteLine("one bot thread carries in real time at the measured cost of a second of match):");
    Console.WriteLine();
    Console.WriteLine("| matches | bots asked / admitted | round | frames/s per bot | bot CPU µs per second of match | bots per node | relay p99 ms with bots |");
    Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
    foreach (var line in botLines) Console.WriteLine(line);
}
return 0;

// Placed matches/s: matches over the time from the clients' start until every one is in a room (connections
// and moves included); placement µs: the server's own time per pairing, the shared queue's round trips included.
// Allocated B/msg and GC pauses: the whole process (server and clients) over the measured window; a collection
// stops every thread, the relay's too, so what the path allocates comes back as latency.
record Result(string Path, double SentPerSecond, double PerSecond, double P50, double P99, double Max, double LossPercent, double CpuUsPerMessage,
    double AllocatedPerMessage, double GcPauseMs, double PlacedPerSecond = 0, double PlacementUs = 0, long Across = 0, int Bots = 0, int BotsAdmitted = 0, double BotUsPerSecond = 0, double BotFramesPerSecond = 0);

static class Bench
{
    public static Result Raw(int matches, int seconds, int threads)
    {
        using var forwarder = new RawForwarder(matches);
        var clients = new List<BenchClient>();
        for (var p = 0; p < matches; p++)
        {
            clients.Add(new RawClient(forwarder.EndPoint, p, 0));
            clients.Add(new RawClient(forwarder.EndPoint, p, 1));
        }
        Thread.Sleep(500); // the forwarder learns every side from its hello
        return Measure("raw UDP", clients, seconds, threads, name => name.StartsWith("raw-forward", StringComparison.Ordinal), () => true);
    }

    /// <summary>The relay on one node, or (with a Redis connection string) on two nodes sharing it, client i asking on node i % 2.</summary>
    public static async Task<Result> Relay(int matches, int seconds, int threads, int shards, string? redis, int bots = 0)
    {
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var folders = new List<string>();
        var hosts = new List<ServerHost>();
        try
        {
            for (var n = 0; n < (redis == null ? 1 : 2); n++)
            {
                var folder = Path.Combine(Path.GetTempPath(), "orbfall-bench-" + Guid.NewGuid().ToString("N"));
                folders.Add(folder);
                hosts.Add(await ServerHost.StartAsync(new ServerSettings
                {
                    HttpAddress = "http://127.0.0.1:0",
                    RelayPort = 0,
                    RelayShards = shards,
                    DataFolder = folder,
                    Redis = redis ?? "",
                    NodeId = $"bench-{n}-{Guid.NewGuid():N}"[..16],
                    SigningKey = key,
                    BotAfterSeconds = 0,
                }, logging => { }));
            }
            // Bots call each other: each pair meets in the queue like two players, before the clients (whose
            // tickets would lapse meanwhile). They are asked for two at a time, as lonely players come, so the
            // node turns them away once its bot thread is full.
            for (var b = 0; b < bots; b++)
            {
                hosts[0].Bots.Call("pl_benchbot" + b, 10);
                if (b % 2 == 1) Thread.Sleep(250);
            }
            var botsBefore = 0.0;
            var botFramesBefore = 0L;
            var botClock = Stopwatch.StartNew();
            var admitted = hosts[0].Bots.Count;
            if (bots > 0)
            {
                while (hosts[0].Relay.RoomCount < admitted / 2 && botClock.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(50);
                // A bot left without a partner gives up its search before the clients come, or one of them would meet it.
                while (hosts[0].Bots.Count > admitted / 2 * 2 && botClock.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(50);
                botsBefore = ThreadCpu.Seconds(BotThread);
                botFramesBefore = BotFrames(hosts[0]);
                botClock.Restart();
            }
            var clients = new List<BenchClient>();
            for (var i = 0; i < matches * 2; i++)
            {
                var host = hosts[i % hosts.Count];
                clients.Add(new RelayClient(host.RelayPorts[i / hosts.Count % host.RelayPorts.Count], host.Service<Tickets>().Issue(new Player("pl_bench" + i, "Bench " + i), out _)));
            }
            var serverThreads = (Func<string, bool>)(name => !name.StartsWith("bench-", StringComparison.Ordinal) && !name.StartsWith("raw-forward", StringComparison.Ordinal) && !BotThread(name));
            var path = bots > 0 ? "relay with bots" : redis == null ? "relay" : "relay, 2 nodes";
            var result = Measure(path, clients, seconds, threads, serverThreads, () => clients.All(c => c.Ready));
            // A second of match is 60 bot frames, whether or not the thread kept up with the wall clock.
            var framesPlayed = bots == 0 ? 0 : BotFrames(hosts[0]) - botFramesBefore;
            var botUs = framesPlayed == 0 ? 0 : (ThreadCpu.Seconds(BotThread) - botsBefore) * 1e6 / (framesPlayed / 60.0);
            var botFrames = admitted == 0 ? 0 : framesPlayed / botClock.Elapsed.TotalSeconds / admitted;
            var placements = hosts.Sum(h => h.Metrics.Placements);
            return result with
            {
                PlacementUs = placements == 0 ? 0 : hosts.Sum(h => h.Metrics.PlacementMicrosecondsMean * h.Metrics.Placements) / placements,
                Across = hosts.Sum(h => h.Relay.PlacedAcross),
                Bots = bots,
                BotsAdmitted = admitted,
                BotUsPerSecond = botUs,
                BotFramesPerSecond = botFrames,
            };
        }
        finally
        {
            foreach (var host in hosts) await host.DisposeAsync();
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }
    }

    static bool BotThread(string name) => name == "orbfall-bots";

    static long BotFrames(ServerHost host) => ((Orbfall.Server.Bots.BotPlayers)host.Bots).FramesPlayed;

    static Result Measure(string path, List<BenchClient> clients, int seconds, int threadCount, Func<string, bool> serverThreads, Func<bool> ready)
    {
        var stop = false;
        var histograms = new List<Histogram>();
        var threads = new List<Thread>();
        for (var t = 0; t < threadCount; t++)
        {
            var mine = clients.Where((_, i) => i % threadCount == t).ToArray();
            var histogram = new Histogram();
            histograms.Add(histogram);
            foreach (var c in mine) c.Latency = histogram;
            var thread = new Thread(() =>
            {
                while (!Volatile.Read(ref stop))
                {
                    var now = Stopwatch.GetTimestamp();
                    foreach (var c in mine) c.Tick(now);
                    Thread.Yield();
                }
            })
            { IsBackground = true, Name = "bench-client-" + t };
            threads.Add(thread);
        }
        foreach (var t in threads) t.Start();
        var setup = Stopwatch.StartNew();
        while (!ready())
        {
            if (setup.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{clients.Count(c => !c.Ready)} of {clients.Count} clients found no room");
            Thread.Sleep(5);
        }
        var placedPerSecond = clients.Count / 2 / setup.Elapsed.TotalSeconds;
        BenchClient.Sending = true;
        Thread.Sleep(2000);
        var cpuBefore = ThreadCpu.Seconds(serverThreads);
        var allocatedBefore = GC.GetTotalAllocatedBytes();
        var pausedBefore = GC.GetTotalPauseDuration();
        Window.Start = Stopwatch.GetTimestamp();
        Window.End = Window.Start + seconds * Stopwatch.Frequency;
        Thread.Sleep(seconds * 1000);
        var cpu = ThreadCpu.Seconds(serverThreads) - cpuBefore;
        var allocated = GC.GetTotalAllocatedBytes() - allocatedBefore;
        var paused = GC.GetTotalPauseDuration() - pausedBefore;
        Thread.Sleep(500); // messages sent at the end of the window still arrive
        BenchClient.Sending = false;
        Volatile.Write(ref stop, true);
        foreach (var t in threads) t.Join();
        Window.Start = Window.End = long.MaxValue;
        foreach (var c in clients) c.Close();

        var all = new Histogram();
        foreach (var h in histograms) all.Merge(h);
        var sent = clients.Sum(c => c.Sent);
        var received = clients.Sum(c => c.Received);
        return new Result(path, sent / (double)seconds, received / (double)seconds, all.PercentileUs(0.5) / 1000, all.PercentileUs(0.99) / 1000, all.MaxUs / 1000,
            sent == 0 ? 100 : 100.0 * (sent - received) / sent, received == 0 ? 0 : cpu * 1e6 / received,
            received == 0 ? 0 : allocated / (double)received, paused.TotalMilliseconds, path == "raw UDP" ? 0 : placedPerSecond);
    }
}

using System.Diagnostics;
using System.Globalization;
using Orbfall.Bench.Bots;
using Orbfall.Server.Bots;

// How often a player-like pointer beats the bot, at several trophy levels: each match is the real game
// in two headless worlds (the player's and the bot's) meeting through an in-process room hub, stepped
// frame by frame at 60 frames a second of game time. Arguments: trophy levels (default 0,5,10,20,30,40,60),
// --matches M (per round and level, default 10), --rounds R (default 3), --processes P (levels and rounds
// run in parallel child processes of this program, one world pair each, default 4). A player wins a match
// with the higher score; a draw is half a win.
var levels = new List<int>();
int matches = 10, rounds = 3, processes = 4;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--matches": matches = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--processes": processes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--round": return Round(int.Parse(args[++i], CultureInfo.InvariantCulture), int.Parse(args[++i], CultureInfo.InvariantCulture), int.Parse(args[++i], CultureInfo.InvariantCulture));
        default: levels.AddRange(args[i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))); break;
    }
}
if (levels.Count == 0) levels.AddRange([0, 5, 10, 20, 30, 40, 60]);

Console.WriteLine($"Bot win-rate benchmark: {matches} matches per round, {rounds} rounds per level, {processes} processes, {Environment.ProcessorCount} cores");
var jobs = levels.SelectMany(level => Enumerable.Range(0, rounds).Select(round => (level, round))).ToList();
var results = new Dictionary<(int level, int round), List<(int player, int bot)>>();
var clock = Stopwatch.StartNew();
Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = processes }, job =>
{
    var scores = RunRound(job.level, job.level * 100_000 + job.round * 1000 + 1, matches);
    lock (results) results[job] = scores;
});

Console.WriteLine();
Console.WriteLine("| trophies | player: look s / aim / finger u/s | bot: look s / aim | matches | player win % per round (median, worst) | player win % | median score player / bot |");
Console.WriteLine("|---:|---|---|---:|---|---:|---|");
foreach (var level in levels)
{
    var perRound = Enumerable.Range(0, rounds).Select(r => WinPercent(results[(level, r)])).Order().ToList();
    var all = Enumerable.Range(0, rounds).SelectMany(r => results[(level, r)]).ToList();
    var worst = perRound.MaxBy(p => Math.Abs(p - 50));
    var p = PlayerModel.For(level);
    var b = BotSkill.For(level);
    Console.WriteLine($"| {level} | {p.ReactionSeconds:F2} / {p.AimNoise:F2} / {p.FingerSpeed:F0} | {b.ReactionSeconds:F2} / {b.AimNoise:F2} | {all.Count} | {perRound[perRound.Count / 2]:F0}, {worst:F0} | {WinPercent(all):F0} | {Median(all.Select(s => s.player))} / {Median(all.Select(s => s.bot))} |");
}
Console.WriteLine();
Console.WriteLine($"{jobs.Count * matches} matches in {clock.Elapsed.TotalSeconds:F0} s");
return 0;

static double WinPercent(List<(int player, int bot)> scores) =>
    scores.Count == 0 ? double.NaN : 100.0 * scores.Sum(s => s.player > s.bot ? 1.0 : s.player == s.bot ? 0.5 : 0.0) / scores.Count;

static int Median(IEnumerable<int> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
}

// The game library has one current world per process, so each round runs in a child process of its own.
static List<(int player, int bot)> RunRound(int level, int seed, int matches)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(BotMatch).Assembly.Location);
    foreach (var a in new[] { "--round", level.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture), matches.ToString(CultureInfo.InvariantCulture) })
        start.ArgumentList.Add(a);
    using var child = Process.Start(start)!;
    var scores = new List<(int, int)>();
    while (child.StandardOutput.ReadLine() is { } line)
        if (line.Split(' ') is [var p, var b]) scores.Add((int.Parse(p, CultureInfo.InvariantCulture), int.Parse(b, CultureInfo.InvariantCulture)));
    child.WaitForExit();
    return scores;
}

// A child's round: one line per match played to its end, the player's score and the bot's.
static int Round(int level, int seed, int matches)
{
    for (var m = 0; m < matches; m++)
    {
        using var match = new BotMatch(level, seed + m * 2);
        if (match.Play() is { } scores) Console.WriteLine($"{scores.player} {scores.bot}");
        else Console.Error.WriteLine($"match {seed + m * 2} at {level} trophies did not end");
    }
    return 0;
}

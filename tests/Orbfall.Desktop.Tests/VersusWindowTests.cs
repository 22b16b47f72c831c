using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Desktop.Tests;

/// <summary>Two game windows on one machine, each started with one command and no server address, play each other.</summary>
[Collection("window")]
public sealed class VersusWindowTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-versus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(45);

    /// <summary>A player's data folder holding a name and gems, as the game keeps them.</summary>
    string Player(string name, int gems)
    {
        var folder = Path.Combine(_folder, name);
        Directory.CreateDirectory(folder);
        using var store = SqliteStore.Open(Path.Combine(folder, "store.db"), new RecordingLog());
        store.SetString(StoreKeys.OnlineName.name, name);
        store.SetInt(StoreKeys.Gear.name, gems);
        return folder;
    }

    static string LogOf(string folder)
    {
        var path = Path.Combine(folder, "orbfall.log");
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(file).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }

    static string Tail(string folder) => string.Join("\n", LogOf(folder).Split('\n').TakeLast(25));

    static void AwaitLine(string folder, string line, DesktopProcess.Game game)
    {
        Assert.True(SpinWait.SpinUntil(() => LogOf(folder).Contains(line), Patience), $"'{line}' never came in {folder}:\n{Tail(folder)}");
        Assert.False(game.HasExited, $"the game of {folder} ended:\n{Tail(folder)}");
    }

    /// <summary>The window of the game's process, once it has one, moved to <paramref name="left"/>: windows open on top of each other.</summary>
    static string WindowOf(string display, DesktopProcess.Game game, int left)
    {
        var window = "";
        Assert.True(SpinWait.SpinUntil(() => (window = DesktopProcess.Xdotool(display, "search", "--pid", game.Id.ToString()).Split('\n')[^1]).Length > 0, Patience), "no window");
        DesktopProcess.Xdotool(display, "windowmove", window, left.ToString(), "0");
        return window;
    }

    [SkippableFact]
    public void The_second_window_joins_the_first_ones_backend_they_meet_and_the_one_left_when_the_other_is_killed_wins_and_keeps_it()
    {
        var display = DesktopProcess.RequireDisplay();
        Skip.If(DesktopProcess.OnPath("xdotool") == null, "xdotool is not installed (Debian: apt-get install xdotool)");
        // A port of the test's own stands in for the well-known one, which other games on this machine may hold.
        var port = OnlineBackendTests.FreePorts().ToString();
        var alice = Player("ALICE", 10);
        var bob = Player("BOB", 10);

        using var first = DesktopProcess.Start(display, ["--data-dir", alice, "--port", port, "--ads-fill", "off"]);
        using var second = DesktopProcess.Start(display, ["--data-dir", bob, "--port", port, "--ads-fill", "off"]);
        var windows = new[] { (alice, first, 0), (bob, second, 640) }.Select(p =>
        {
            AwaitLine(p.Item1, "start-up: settled", p.Item2);
            return WindowOf(display, p.Item2, p.Item3);
        }).ToArray();
        // The title screen settles before it takes clicks.
        Thread.Sleep(700);
        Assert.DoesNotContain("online: this window hosts", LogOf(alice) + LogOf(bob));
        // The first to look for an opponent hosts the backend; the other joins it when it looks too. Both are on the
        // online screen first, so the second is in the queue well within the wait before a bot is called.
        foreach (var window in windows) DesktopProcess.Click(display, window, 434, 360); // ONLINE
        Thread.Sleep(1000);
        foreach (var (window, folder, game, line) in new[] { (windows[0], alice, first, "this window hosts the backend"), (windows[1], bob, second, "joining the backend already running") })
        {
            DesktopProcess.Click(display, window, 268, 628); // FIND OPPONENT
            AwaitLine(folder, line, game);
        }

        AwaitLine(alice, "the opponent is BOB", first);
        AwaitLine(bob, "the opponent is ALICE", second);
        // The match runs once each checks on the other.
        AwaitLine(alice, "opponent internet normal", first);
        second.Kill();

        AwaitLine(alice, "winning panel opened", first);
        first.Kill();
        using var kept = SqliteStore.Open(Path.Combine(alice, "store.db"), new RecordingLog());
        Assert.Equal((19, 1), (kept.GetInt(StoreKeys.Gear.name), kept.GetInt(StoreKeys.Trophy.name)));
    }
}

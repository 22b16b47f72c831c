/*
 * Checks that quieting Raylib's messages affects only the thread that asked for it. A second
 * thread logs inside RaylibLog.Quietly while the test's thread logs normally, and two events force
 * their messages to overlap in the same order on each run. The recorded lines are then compared by
 * level and by count.
 */
using Orbfall.Platform;
using Raylib_cs;

namespace Orbfall.Desktop.Tests;

/// <summary>Raylib's own messages as the game's log receives them.</summary>
public sealed class RaylibLogTests
{
    [Fact]
    public void A_thread_holding_its_messages_back_sends_them_to_the_file_and_leaves_the_other_threads_alone()
    {
        var log = new RecordingLog();
        RaylibLog.Attach(log);
        using var quietStarted = new ManualResetEventSlim();
        using var otherWrote = new ManualResetEventSlim();
        // Bounds each wait, so a thread that gets stuck ends in a failed assertion instead of a
        // hung run.
        var wait = TimeSpan.FromSeconds(10);

        // The sound starts quietly on its own thread while the window's thread speaks up.
        var sound = new Thread(() => RaylibLog.Quietly(() =>
        {
            quietStarted.Set();
            otherWrote.Wait(wait);
            Raylib.TraceLog(TraceLogLevel.Warning, "sound: no device here");
            Raylib.TraceLog(TraceLogLevel.Error, "sound: the device broke");
        }));
        sound.Start();
        Assert.True(quietStarted.Wait(wait));
        // The other thread is now inside Quietly and blocked on otherWrote, so quiet held for the
        // whole process would lower this warning too.
        Raylib.TraceLog(TraceLogLevel.Warning, "window: while the sound starts");
        otherWrote.Set();
        Assert.True(sound.Join(wait));
        Raylib.TraceLog(TraceLogLevel.Warning, "window: after the sound started");

        (LogLevel level, string line)[] expected =
        [
            (LogLevel.Info, "raylib: sound: no device here"),
            (LogLevel.Error, "raylib: sound: the device broke"),
            (LogLevel.Warning, "raylib: window: while the sound starts"),
            (LogLevel.Warning, "raylib: window: after the sound started"),
        ];
        Assert.All(expected, e => Assert.Contains(e.line, log.LinesAt(e.level)));
        // Counts over all levels: a quieted warning must appear as Info only, not a second time as
        // Warning.
        Assert.All(expected, e => Assert.Single(log.Lines, l => l == e.line));
    }
}

/*
 * Starts the built game as a process of its own on an X display and judges it by what the run
 * leaves behind: exit code, console output, log, store, settings and the pixels of a saved
 * screenshot. What a run should find, such as a window size or a stored language, is written into
 * its data folder before the start, and results are read after the process has ended. Most runs
 * end by themselves after a given number of frames. The tests that press keys or click drive a
 * live window through xdotool, and first wait for the log line "mysdk: Start 1".
 */
using System.Text.Json;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;

namespace Orbfall.Desktop.Tests;

/// <summary>The built game in a real window (on a private Xvfb display where Xvfb is installed): it runs, opens on the title screen over the arena and saves it.</summary>
[Collection("window")]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case a
    /// folder of its own and no store, cache or log carries over. This is only a path: a test that
    /// writes a file here before the game runs has to create the folder first.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test may never have made the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // Sponsors off unless asked for: a banner that happens to load within the frames covers the earth the pictures are read by.
    /// <summary>
    /// Runs the game for some frames; uncapped (each frame a sixtieth of a second of game time, drawn as fast as it can be)
    /// unless the test needs the wall clock: a sponsor's load, a player's clicks.
    /// </summary>
    DesktopProcess.Result RunFrames(string display, int frames, string screenshot, bool sponsors = false, bool realTime = false) =>
        DesktopProcess.Run(display, [
            "--data-dir", _folder, "--frames", frames.ToString(), "--screenshot", screenshot, "--seed", "7", "--ads-fill", sponsors ? "on" : "off",
            .. realTime ? Array.Empty<string>() : ["--uncapped"],
        ], _ => { });

    /// <summary>
    /// Averages red, green and blue over whole rows, fromRow included and toRow not. A pixel is
    /// packed with red in the top byte, then green, then blue, and the lowest byte is left out:
    /// 0x336699FF adds 51, 102 and 153. The range must hold at least one row, as with none the
    /// division gives NaN and comparisons with it are false.
    /// </summary>
    static (double r, double g, double b) MeanColour(Png png, int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = fromRow; y < toRow; y++)
            for (var x = 0; x < png.Width; x++, n++)
            {
                var p = png.At(x, y);
                r += p >> 24;
                g += (p >> 16) & 0xFF;
                b += (p >> 8) & 0xFF;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Tells a rendered picture from a blank or nearly flat one without a reference image, by
    /// counting how often each exact pixel value occurs. At 540 x 960 there are 518400 pixels, so
    /// the commonest colour has to stay below 129600.
    /// </summary>
    static void AssertDrawnScene(Png png)
    {
        var counts = new Dictionary<uint, int>();
        foreach (var p in png.Pixels) counts[p] = counts.GetValueOrDefault(p) + 1;
        Assert.True(counts.Count > 2000, $"only {counts.Count} distinct colours: not a drawn scene");
        Assert.True(counts.Values.Max() < png.Pixels.Length / 4, "one colour covers a quarter of the picture or more: a flat fill");
    }

    [SkippableFact]
    public void The_window_runs_its_frames_exits_cleanly_and_saves_the_title_screen_over_the_arena_at_its_size()
    {
        var display = DesktopProcess.RequireDisplay();
        var shot = Path.Combine(_folder, "shots", "title.png");

        // At a sixtieth of a second per frame these 90 frames are 1.5 seconds of game time,
        // however fast they are drawn.
        var run = RunFrames(display, 90, shot);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.output}");
        var png = Png.Read(shot);
        // The data folder is new and holds no window settings, so this is the size the game takes
        // by itself.
        Assert.Equal((540, 960), (png.Width, png.Height));

        AssertDrawnScene(png);

        // The right way up: sky (blue) above the gold and gem counters, earth (brown, red over blue) in the bottom tenth.
        var sky = MeanColour(png, 0, png.Height / 12);
        // In a picture 960 high the sky is read from rows 0 to 79 and the earth from rows 864 to
        // 959. An upside-down picture would swap the two and fail both checks.
        var ground = MeanColour(png, png.Height * 9 / 10, png.Height);
        Assert.True(sky.b > sky.r + 40, $"the top of the picture is not sky: mean {sky}");
        Assert.True(ground.r > ground.b + 40, $"the bottom of the picture is not earth: mean {ground}");
        // The title screen: its green play button in the middle of the upper half.
        var play = png.At(png.Width / 2, png.Height * 46 / 100);
        // The channels are unsigned, so the margin of 40 is added to the smaller side below.
        // Subtracting it from a channel under 40 would wrap round to a huge number.
        var (r, g, b) = (play >> 24, (play >> 16) & 0xFF, (play >> 8) & 0xFF);
        Assert.True(g > r + 40 && g > b + 40, $"no play button in the middle of the title screen: colour {r}, {g}, {b}");

        Assert.True(File.Exists(Path.Combine(_folder, "store.db")), "the store was not made in the data folder");
        var log = File.ReadAllText(Path.Combine(_folder, "orbfall.log"));
        // One line or none passes, so the test holds whether or not the run has something to say
        // about audio.
        Assert.True(log.Split('\n').Count(l => l.Contains("audio:")) <= 1, "more than one audio line in the log:\n" + log);
    }

    [SkippableFact]
    public void Later_starts_read_the_art_from_the_data_folder_and_a_cache_cut_short_is_drawn_again_and_made_whole()
    {
        var display = DesktopProcess.RequireDisplay();
        var shot = Path.Combine(_folder, "shots", "title.png");
        var cache = Path.Combine(_folder, Rendering.ArtCache.FileName);

        var first = RunFrames(display, 20, shot);
        Assert.True(first.exitCode == 0 && File.Exists(cache), $"the first start left no cache (exit {first.exitCode})\n{first.output}");
        // Length and write time of the first cache are the yardstick for both later runs: an
        // untouched file keeps the time, a mended one gets the length back.
        var length = new FileInfo(cache).Length;
        var written = File.GetLastWriteTimeUtc(cache);

        // The log file has every line of every start; each run's own are those it added.
        var logFile = Path.Combine(_folder, "orbfall.log");
        (DesktopProcess.Result run, string log) RunLogged()
        {
            // Starts append to the same log, so its length before the run is where the run's own
            // lines begin. The file must already exist, which the first start has seen to.
            var before = File.ReadAllText(logFile).Length;
            var run = RunFrames(display, 20, shot);
            return (run, File.ReadAllText(logFile)[before..]);
        }

        var later = RunLogged();
        Assert.True(later.run.exitCode == 0, later.log);
        Assert.DoesNotContain("is not used", later.log);
        // The pattern asks for at least one picture read and exactly none drawn. The comma and
        // space before the 0 keep "10 drawn" from matching.
        Assert.Matches(@"art: [1-9]\d* pictures read from the cache, 0 drawn", later.log);
        // An unchanged write time shows that a start which could use the cache did not write it
        // again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(cache));

        // Keeps only the first half of the bytes, as a write broken off midway would leave the
        // file.
        File.WriteAllBytes(cache, File.ReadAllBytes(cache)[..(int)(length / 2)]);
        var mended = RunLogged();
        Assert.True(mended.run.exitCode == 0, mended.log);
        Assert.Contains("is not used", mended.log);
        // The start that refused the half file must also have replaced it, or later starts would
        // meet the same broken cache.
        Assert.Equal(length, new FileInfo(cache).Length);
        // Drawn, not read from the half file.
        AssertDrawnScene(Png.Read(shot));
    }

    [SkippableFact]
    public void The_window_opens_at_the_remembered_size_and_remembers_it_again_on_close()
    {
        var display = DesktopProcess.RequireDisplay();
        // The settings have to be there before the process starts, so the test makes the folder
        // itself.
        Directory.CreateDirectory(_folder);
        var settings = Path.Combine(_folder, WindowSettings.FileName);
        File.WriteAllText(settings, JsonSerializer.Serialize(new WindowSettings(480, 720, 40, 30)));
        var shot = Path.Combine(_folder, "sized.png");

        var run = RunFrames(display, 20, shot);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        var png = Png.Read(shot);
        Assert.Equal((480, 720), (png.Width, png.Height));
        // Read only after the process has ended, since the size is to be kept on close. Just width
        // and height are compared, not the other two values.
        var kept = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(settings))!;
        Assert.Equal((480, 720), (kept.Width, kept.Height));
    }

    /// <summary>
    /// The two shapes put the borders on different sides. A 9:16 view as high as a 960 x 960 window
    /// is 540 wide and leaves 210 columns left and right; one as wide as a 360 x 960 window is 640
    /// high and leaves 160 rows above and below.
    /// </summary>
    [SkippableTheory]
    [InlineData(960, 960)]
    [InlineData(360, 960)]
    public void A_window_of_another_shape_shows_the_whole_arena_in_the_middle_with_dark_borders(int width, int height)
    {
        var display = DesktopProcess.RequireDisplay();
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, WindowSettings.FileName), JsonSerializer.Serialize(new WindowSettings(width, height)));
        var shot = Path.Combine(_folder, "shaped.png");

        var run = RunFrames(display, 90, shot);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        var view = GameView.Fit(width, height);
        // Compared to two decimals, because a view of whole pixels cannot always hit 0.5625
        // exactly.
        Assert.Equal(9.0 / 16.0, (double)view.Width / view.Height, 2);
        // Outside the view: only the border colour. Inside, its corners: the picture, not the border.
        uint border = png.At(0, 0);
        var borderPixels = 0;
        // These points lie one pixel beyond the middle of each side of the view. Where the view
        // reaches the window's edge the point falls outside the picture and is passed over, since
        // there is no pixel to read.
        foreach (var (x, y) in new[] { (view.X - 1, height / 2), (view.X + view.Width, height / 2), (width / 2, view.Y - 1), (width / 2, view.Y + view.Height) })
            if (x >= 0 && y >= 0 && x < width && y < height)
            {
                Assert.Equal(border, png.At(x, y));
                borderPixels++;
            }
        // Proves that the loop did compare something. For 960 x 960 the points at x 209 and 750
        // count, while those at y -1 and 960 are dropped.
        Assert.Equal(2, borderPixels);
        // Each point is two pixels in from its corner. The last column is X + Width - 1, hence the
        // 3 on the far side.
        foreach (var (x, y) in new[] { (view.X + 2, view.Y + 2), (view.X + view.Width - 3, view.Y + view.Height - 3) })
            Assert.NotEqual(border, png.At(x, y));
        // The title screen's green play button sits where it does in a 9:16 window.
        var play = png.At(view.X + view.Width / 2, view.Y + view.Height * 46 / 100);
        // The button is looked for relative to the view, not the window: at (480, 441) in the wide
        // window and (180, 454) in the narrow one.
        var (r, g, b) = (play >> 24, (play >> 16) & 0xFF, (play >> 8) & 0xFF);
        Assert.True(g > r + 40 && g > b + 40, $"no play button in the middle of the view: colour {r}, {g}, {b}");
    }

    [SkippableFact]
    public void Once_the_ad_scheduler_has_started_the_sponsor_banner_strip_covers_the_bottom_of_the_window()
    {
        var display = DesktopProcess.RequireDisplay();
        var shot = Path.Combine(_folder, "banner.png");

        var run = RunFrames(display, 480, shot, sponsors: true, realTime: true);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        var png = Png.Read(shot);
        // In a window 960 high these are rows 900 to 944, which leaves out the last 15 rows.
        var strip = MeanColour(png, png.Height - 60, png.Height - 15);
        Assert.True(strip.r < 90 && strip.g < 90 && strip.b < 110, $"the bottom of the window is not the dark banner strip: mean {strip}");
        // Between the title screen's upgrade panel and the strip the earth shows.
        var above = MeanColour(png, png.Height - 96, png.Height - 76);
        // Rows 864 to 883 lie just above the strip. Were the strip too high, they would average
        // dark and lose the 40 that red has over blue in the earth.
        Assert.True(above.r > above.b + 40, $"the strip covers more than the bottom: mean {above} above it");
        Assert.Contains("ads: sponsor breaks for", File.ReadAllText(Path.Combine(_folder, "orbfall.log")));
    }

    /// <summary>Runs xdotool on the display; its output.</summary>
    [SkippableFact]
    public void F12_saves_the_frame_in_the_data_folder_and_writes_nothing_where_the_game_was_started()
    {
        var display = DesktopProcess.RequireDisplay();
        Skip.If(DesktopProcess.OnPath("xdotool") == null, "xdotool is not installed (Debian: apt-get install xdotool)");
        // The working directory is kept apart from the data folder, so a file written to a
        // relative path would turn up here and be noticed.
        var started = Path.Combine(_folder, "started-here");
        Directory.CreateDirectory(started);
        // A file of the player's under the name Raylib's own capture would take (and overwrite) there.
        var own = Path.Combine(started, "screenshot000.png");
        File.WriteAllText(own, "the player's own file");
        var data = Path.Combine(_folder, "data");
        var shots = Path.Combine(data, "screenshots");
        // Started without a frame limit, so the game runs until the test kills it further down.
        using var game = DesktopProcess.Start(display, ["--data-dir", data, "--ads-fill", "off"], workingDirectory: started);
        var log = Path.Combine(data, "orbfall.log");
        // The file is tested for first, as reading a missing log would throw and end the wait.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(log) && File.ReadAllText(log).Contains("mysdk: Start 1"), TimeSpan.FromSeconds(60)), "the title screen never came");
        var window = "";
        // The search is repeated until it names a window. Empty output still splits into one empty
        // string, so taking the last piece is possible and simply leads to another try.
        Assert.True(SpinWait.SpinUntil(() => (window = DesktopProcess.Xdotool(display, "search", "--pid", game.Id.ToString()).Split('\n')[^1]).Length > 0, TimeSpan.FromSeconds(20)), "no window");
        // The key presses below name no window and go to the one in focus. With --sync the call
        // returns only after the focus has changed.
        DesktopProcess.Xdotool(display, "windowfocus", "--sync", window);
        // Held for some frames, as a finger presses it.
        DesktopProcess.Xdotool(display, "keydown", "F12");
        Thread.Sleep(150);
        DesktopProcess.Xdotool(display, "keyup", "F12");
        Assert.True(SpinWait.SpinUntil(() => Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 1, TimeSpan.FromSeconds(20)), "no screenshot in " + shots);
        // Gives a stray second file time to appear before the folder is checked.
        Thread.Sleep(500);
        // The player's file must be the only one there, and the next check makes sure its contents
        // were not overwritten under the same name.
        Assert.Equal([own], Directory.GetFiles(started));
        Assert.Equal("the player's own file", File.ReadAllText(own));
        Assert.Contains("mysdk: screenshot " + Directory.GetFiles(shots, "*.png")[0], File.ReadAllText(log));
        game.Kill();
        // The console text is complete only after the process has ended, so the kill comes first.
        var console = game.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.DoesNotContain("screenshot", console.output + console.error, StringComparison.OrdinalIgnoreCase);
    }

    [SkippableFact]
    public void A_quick_click_on_tap_to_play_starts_a_game()
    {
        var display = DesktopProcess.RequireDisplay();
        Skip.If(DesktopProcess.OnPath("xdotool") == null, "xdotool is not installed (Debian: apt-get install xdotool)");
        var log = Path.Combine(_folder, "orbfall.log");
        // RunFrames returns only when the game has ended, so it runs on another thread while this
        // one clicks. The wait that follows also stops when the task completes, so a game that
        // dies early shows up as a bad exit code and not as an endless loop.
        var game = Task.Run(() => RunFrames(display, 600, Path.Combine(_folder, "clicked.png"), realTime: true));
        // The title screen is up once the game controller has started.
        while (!game.IsCompleted && !(File.Exists(log) && File.ReadAllText(log).Contains("mysdk: Start 1"))) Thread.Sleep(100);
        Thread.Sleep(700);
        var window = DesktopProcess.Xdotool(display, "search", "--name", "^Orbfall$").Split('\n')[0];
        // Window coordinates for the 540 x 960 default: the middle column and 46 percent of the
        // height, where the title screen test finds the green button.
        DesktopProcess.Click(display, window, 270, 442); // TAP TO PLAY

        // Blocks until the 600 frames have run. Only then is the analytics file read.
        var run = game.Result;
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        Assert.Contains("play_level1", File.ReadAllText(Path.Combine(_folder, "analytics.jsonl")));
    }

    [SkippableFact]
    public void A_quick_Backspace_and_a_quick_Enter_in_a_text_field_each_count()
    {
        var display = DesktopProcess.RequireDisplay();
        Skip.If(DesktopProcess.OnPath("xdotool") == null, "xdotool is not installed (Debian: apt-get install xdotool)");
        Directory.CreateDirectory(_folder);
        // The block closes the store before the game opens the same database file.
        using (var store = SqliteStore.Open(Path.Combine(_folder, "store.db"), new RecordingLog()))
            store.SetString(StoreKeys.OnlineName.name, "Al");
        var log = Path.Combine(_folder, "orbfall.log");
        var game = Task.Run(() => RunFrames(display, 900, Path.Combine(_folder, "typed.png"), realTime: true));
        while (!game.IsCompleted && !(File.Exists(log) && File.ReadAllText(log).Contains("mysdk: Start 1"))) Thread.Sleep(100);
        Thread.Sleep(700);
        var window = DesktopProcess.Xdotool(display, "search", "--name", "^Orbfall$").Split('\n')[0];
        DesktopProcess.Click(display, window, 434, 360); // ONLINE
        Thread.Sleep(500);
        DesktopProcess.Click(display, window, 270, 550); // the name field, which goes on from the stored "Al"
        Thread.Sleep(300);
        // The field holds "Al", so typing makes it "Alicex". The Backspace takes off the x and
        // Enter confirms "Alice"; with the Backspace lost, the x would still be there.
        DesktopProcess.Xdotool(display, "type", "--delay", "60", "icex");
        // With no delay xdotool's key presses and releases at once: both reach the game within one frame, as a quick tap's do.
        DesktopProcess.Xdotool(display, "key", "--delay", "0", "BackSpace");
        Thread.Sleep(300);
        DesktopProcess.Xdotool(display, "key", "--delay", "0", "Return");

        var run = game.Result;
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        // Opened only after the game has exited, so the name is read as the finished run left it.
        using var after = SqliteStore.Open(Path.Combine(_folder, "store.db"), new RecordingLog());
        Assert.Equal("Alice", after.GetString(StoreKeys.OnlineName.name, ""));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_normal_start_shows_only_warnings_and_errors_on_the_console_and_every_line_in_the_log_file(bool verbose)
    {
        var display = DesktopProcess.RequireDisplay();
        // The process is started directly and not through RunFrames, which would always ask for a
        // screenshot and has no way to pass --verbose.
        string[] args = ["--data-dir", _folder, "--frames", "60", "--ads-fill", "off", .. verbose ? new[] { "--verbose" } : []];

        var run = DesktopProcess.Run(display, args);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        var log = File.ReadAllText(Path.Combine(_folder, "orbfall.log"));
        Assert.Contains("mysdk: ", log);
        // The flag decides only whether these lines also reach standard output; the log file has
        // them in both cases.
        Assert.Equal(verbose, run.output.Contains("mysdk: "));
        // Empty pieces are dropped because the text after the last line break would fail the
        // pattern below. With no error lines at all the check passes.
        var errorLines = run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(errorLines, l => Assert.Matches("^(Warning|Error): ", l));
        Assert.True(errorLines.Count(l => l.Contains("audio")) <= 1, run.error);
        Assert.DoesNotContain("ALSA", run.error);
        if (!verbose) Assert.Equal("", run.output);
    }

    /// <summary>
    /// The title in the stored language; which pixels of the play button's middle are its white letters.
    /// </summary>
    bool[] PlayButtonLetters(string display, string language)
    {
        // Each language gets a folder of its own, so the second run does not start from the first
        // one's store or cached pictures.
        var folder = Directory.CreateDirectory(Path.Combine(_folder, language)).FullName;
        // The language is stored as its position in the list, so the name passed in must be one
        // the list contains. The store is closed again before the game starts.
        using (var store = SqliteStore.Open(Path.Combine(folder, "store.db"), new RecordingLog()))
            store.SetInt(StoreKeys.SetLang.name, MutilLanguage.Languages.ToList().IndexOf(language));
        var shot = Path.Combine(folder, "title.png");
        // Seed, frame count and picture size are the same for each language, which makes the two
        // pictures comparable pixel by pixel.
        var run = DesktopProcess.Run(display, "--data-dir", folder, "--frames", "90", "--screenshot", shot, "--seed", "7", "--ads-fill", "off", "--uncapped");
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        var png = Png.Read(shot);
        var letters = new List<bool>();
        // At 540 x 960 this covers rows 412 to 469 and columns 135 to 404. The flags are added row
        // by row, so the same index means the same pixel in both languages.
        for (var y = png.Height * 43 / 100; y < png.Height * 49 / 100; y++)
            for (var x = png.Width / 4; x < png.Width * 3 / 4; x++)
            {
                var p = png.At(x, y);
                // A letter pixel is nearly white: all three channels above 225, which the green of
                // the button does not reach.
                letters.Add(p >> 24 > 225 && ((p >> 16) & 0xFF) > 225 && ((p >> 8) & 0xFF) > 225);
            }
        return letters.ToArray();
    }

    [SkippableTheory]
    [InlineData("kr")]
    [InlineData("jp")]
    public void A_title_in_a_language_of_another_script_draws_that_script_s_letters(string language)
    {
        var display = DesktopProcess.RequireDisplay();
        // The game's own codes differ from the language codes fontconfig uses.
        var script = language == "kr" ? "ko" : "ja";
        // fc-match names its closest font even when none covers the language, so the answer's own
        // list of languages, separated by bars, has to contain the script.
        Skip.If(!DesktopProcess.Tool("fc-match", ["--format=%{lang}", ":lang=" + script]).Split('|').Contains(script), $"no font for '{script}' here (fonts-noto-cjk)");

        var english = PlayButtonLetters(display, MutilLanguage.DefaultLanguage);
        var own = PlayButtonLetters(display, language);

        // Letters of their own: as much ink as the English words give, in other places (neither the English
        // words nor a button left bare while its face is still being drawn).
        var ink = own.Count(l => l);
        // Counts the pixels that are white in both pictures. With 1200 English letter pixels and
        // 900 here, the checks want 900 to be above 400 and the shared ones below 450.
        var shared = own.Zip(english).Count(p => p.First && p.Second);
        Assert.True(ink > english.Count(l => l) / 3, $"the {language} play button has {ink} letter pixels, the English {english.Count(l => l)}");
        Assert.True(shared < ink / 2, $"the {language} play button's letters are mostly where the English ones are ({shared} of {ink})");
    }

    [SkippableFact]
    public void A_font_file_that_cannot_be_read_is_warned_about_once_and_the_game_still_runs()
    {
        var display = DesktopProcess.RequireDisplay();
        Skip.If(DesktopProcess.OnPath("fc-cache") == null, "fontconfig is not installed here");
        // fontconfig of its own that knows two fonts only, which are emptied once it has read them: it keeps naming
        // them for every family asked for, as it does for a font that went bad after it was installed.
        var fonts = Directory.CreateDirectory(Path.Combine(_folder, "fonts")).FullName;
        var config = Path.Combine(_folder, "fonts.conf");
        // The only font folder listed is the test's own, and so is the cache folder, so the
        // system's fonts and font cache stay out of it.
        File.WriteAllText(config, $"<?xml version=\"1.0\"?><fontconfig><dir>{fonts}</dir><cachedir>{Path.Combine(_folder, "font-cache")}</cachedir></fontconfig>");
        string[] copies = ["bold", "regular"];
        foreach (var weight in copies)
        {
            // Asked under the system's normal configuration, to find real fonts that can be
            // copied.
            var system = DesktopProcess.Tool("fc-match", ["--format=%{file}", "sans:weight=" + weight]);
            Skip.If(!system.EndsWith(".ttf", StringComparison.Ordinal), "no TrueType font here to copy");
            File.Copy(system, Path.Combine(fonts, weight + ".ttf"));
        }
        // The scan must come while the copies are still whole and under the private configuration,
        // so that their names and families get into the private cache.
        DesktopProcess.Tool("fc-cache", [fonts], ("FONTCONFIG_FILE", config));
        // Emptied only now: before the scan, fontconfig would have found no usable font here and
        // would never have named these files.
        foreach (var weight in copies) File.WriteAllBytes(Path.Combine(fonts, weight + ".ttf"), []);

        // The variable is set for the game's process alone, so the private configuration does not
        // reach other tests.
        var run = DesktopProcess.Run(display, ["--data-dir", Path.Combine(_folder, "data"), "--frames", "5", "--ads-fill", "off"],
            environment => environment["FONTCONFIG_FILE"] = config);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.output}\n{run.error}");
        foreach (var weight in copies)
        {
            // Comparing the whole list checks wording and number together: a second warning about
            // the same file would make two entries and fail.
            var lines = run.error.Split('\n').Where(l => l.Contains(Path.Combine(fonts, weight + ".ttf"))).ToList();
            Assert.Equal([$"Warning: fonts: {Path.Combine(fonts, weight + ".ttf")} could not be read (it is empty)"], lines);
        }
    }
}

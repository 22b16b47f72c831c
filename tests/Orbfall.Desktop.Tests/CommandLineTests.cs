/*
 * Checks the desktop game's options at two levels. Most tests call CommandLine.Parse or
 * DataFolder.Resolve directly and compare values or error texts; the others start the game as a
 * process through DesktopProcess.Run and look at its exit code and both output streams. Code 0
 * goes with help, 2 with a command line that cannot be followed, and 1 with surroundings the game
 * cannot run in. The process tests pass a temporary folder, a folder known to be unusable, or
 * options that end the run early.
 */
namespace Orbfall.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frames", "120", "--screenshot", "shot.png" }, null, 120, "shot.png", null)]
    [InlineData(new[] { "--frames=5", "--seed=-3" }, null, 5, null, -3)]
    [InlineData(new[] { "--data-dir", "saves", "--seed", "42" }, "saves", null, null, 42)]
    [InlineData(new string[0], null, null, null, null)]
    public void Options_are_read_in_both_forms(string[] args, string? dataDir, int? frames, string? screenshot, int? seed)
    {
        var o = CommandLine.Parse(args);
        // Compares the whole options object by value, so an option that was not given must keep
        // its default, and one argument may not disturb another option.
        Assert.Equal(new DesktopOptions { DataDir = dataDir, Frames = frames, Screenshot = screenshot, Seed = seed }, o);
    }

    /// <summary>
    /// 0 is the lowest interval accepted; -1 is among the refused values below.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--boss-levels", "5" }, 5)]
    [InlineData(new[] { "--boss-levels=0" }, 0)]
    public void The_boss_interval_is_read(string[] args, int every) => Assert.Equal(every, CommandLine.Parse(args).BossLevels);

    /// <summary>
    /// An address given without a path comes back ending in a slash, so code that uses Server can
    /// count on one form.
    /// </summary>
    [Theory]
    [InlineData("--server=http://games.example:5280", "http://games.example:5280/")]
    [InlineData("--server=https://10.0.0.5/", "https://10.0.0.5/")]
    public void The_server_option_takes_a_web_address(string arg, string server) => Assert.Equal(server, CommandLine.Parse([arg]).Server);

    [Theory]
    [InlineData(new[] { "--port", "6100" }, 6100, false)]
    [InlineData(new[] { "--offline" }, null, true)]
    [InlineData(new string[0], null, false)]
    public void The_backend_port_and_the_offline_switch_are_read(string[] args, int? port, bool offline)
    {
        var o = CommandLine.Parse(args);
        // Without the option the port stays null, which keeps "not given" apart from any real port
        // number.
        Assert.Equal((port, offline), (o.Port, o.Offline));
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_formula_switch_is_read(string value, bool on) => Assert.Equal(on, CommandLine.Parse(["--level-formula", value]).LevelFormula);

    [Fact]
    public void The_editor_flag_takes_no_value()
    {
        Assert.True(CommandLine.Parse(["--editor"]).Editor);
        // A value on a bare flag is an error and is not quietly ignored, so a mistyped command
        // line does not start the game in the wrong mode.
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--editor=yes"]));
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--developer" }, true)]
    public void The_development_shortcuts_are_off_unless_asked_for(string[] args, bool on) => Assert.Equal(on, CommandLine.Parse(args).Developer);

    /// <summary>
    /// Both ends of the range; 10 and -1 are refused below.
    /// </summary>
    [Theory]
    [InlineData("--cannon", "0", 0)]
    [InlineData("--cannon", "9", 9)]
    public void The_cannon_option_takes_a_catalogue_index(string name, string value, int cannon) =>
        Assert.Equal(cannon, CommandLine.Parse([name, value]).Cannon);

    /// <summary>
    /// The refused numbers include the first one past a limit, such as 65534 for the port, 10 for
    /// the cannon and 0 for the frames. An empty value after the equals sign counts as a missing
    /// one, and a flag given a value is reported as an unknown option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps", "60" }, "unknown option '--fps'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number of at least 1, not 'ten'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, not '1.5'")]
    [InlineData(new[] { "--boss-levels", "-1" }, "--boss-levels needs a whole number of at least 0, not '-1'")]
    [InlineData(new[] { "--level-formula", "yes" }, "--level-formula needs on or off")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot needs a value")]
    [InlineData(new[] { "shot.png" }, "unexpected argument 'shot.png'")]
    [InlineData(new[] { "--help=yes" }, "unknown option '--help=yes'")]
    [InlineData(new[] { "--server", "file:///etc/passwd" }, "--server needs an http(s) address, not 'file:///etc/passwd'")]
    [InlineData(new[] { "--server", "localhost" }, "--server needs an http(s) address, not 'localhost'")]
    [InlineData(new[] { "--port", "80" }, "--port needs a port number from 1024 to 65533, not '80'")]
    [InlineData(new[] { "--port", "65534" }, "--port needs a port number from 1024 to 65533, not '65534'")]
    [InlineData(new[] { "--offline=yes" }, "unknown option '--offline=yes'")]
    [InlineData(new[] { "--cannon", "10" }, "--cannon needs a cannon number from 0 to 9, not '10'")]
    [InlineData(new[] { "--cannon=-1" }, "--cannon needs a cannon number from 0 to 9, not '-1'")]
    [InlineData(new[] { "--probe-marker=" }, "--probe-marker needs 1 to 80 characters without control characters")]
    [InlineData(new[] { "--probe-marker", "ok\nfine" }, "--probe-marker needs 1 to 80 characters without control characters")]
    public void A_command_line_that_cannot_be_followed_says_why(string[] args, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        // The full text is compared, so rewording a message in the parser means changing its row
        // above.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void An_unknown_flag_ends_the_game_with_code_2_the_reason_and_the_usage_before_any_window()
    {
        var run = DesktopProcess.Run(null, "--data-dir", Path.GetTempPath(), "--bogus");

        Assert.Equal(2, run.exitCode);
        Assert.Contains("unknown option '--bogus'", run.error);
        Assert.Contains("--screenshot FILE", run.error);
        // Both the reason and the usage go to the error stream, leaving standard output empty; a
        // requested --help prints the usage to standard output instead.
        Assert.Equal("", run.output);
    }

    /// <summary>
    /// Skip.IfNot works by throwing, and a plain Fact would report that as a failure, so the
    /// skippable attribute is needed.
    /// </summary>
    [SkippableFact]
    public void Without_a_display_the_game_ends_with_code_1_and_says_why_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X11 one");
        var folder = Path.Combine(Path.GetTempPath(), "orbfall-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = DesktopProcess.Run(null, ["--data-dir", folder, "--frames", "3"], env =>
            {
                // Both variables go, because either one inherited from a desktop session could
                // lead the game to a display.
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            });

            Assert.Equal(1, run.exitCode);
            Assert.Contains("DISPLAY is not set", run.error);
        }
        finally
        {
            // The game may end before it makes the folder, so its absence is no error.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Help_prints_the_usage_and_ends_with_code_0()
    {
        var run = DesktopProcess.Run(null, "--help");

        Assert.Equal(0, run.exitCode);
        Assert.Contains("--data-dir DIR", run.output);
        Assert.Contains("--frames N", run.output);
    }

    [Fact]
    public void Help_lists_the_controls_and_how_to_quit()
    {
        // Looks for short phrases and not the whole text, so the usage may be reworded around
        // them.
        foreach (var part in new[] { "drag or hold", "Enter", "Escape", "F11", "To quit, close the window", "--verbose" })
            Assert.Contains(part, CommandLine.Usage);
        Assert.True(CommandLine.Parse(["--verbose"]).Verbose);
    }

    [Theory]
    [InlineData("given", "from-env", "given")]
    [InlineData(null, "from-env", "from-env")]
    [InlineData("", "", null)]
    public void The_data_folder_is_the_option_else_the_environment_else_the_user_data_folder(string? option, string? environment, string? expected)
    {
        // The environment is passed in as a function, so the test does not touch the real one. It
        // answers to just the expected variable name, and asking for any other gives null.
        var folder = DataFolder.Resolve(option, name => name == DataFolder.EnvironmentVariable ? environment : null);
        // DoNotVerify returns the path even where the folder does not exist; without it the answer
        // would be an empty string on such a machine.
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Empty text counts as not given, for the option and the variable alike. A relative name
        // such as "given" is resolved against the current directory.
        Assert.Equal(expected != null ? Path.GetFullPath(expected) : Path.Combine(userData, "orbfall"), folder);
    }

    [SkippableTheory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("/sys/orbfall-data", "cannot be written (permission denied)")]
    [InlineData("/proc/orbfall-data", "cannot be written")]
    public void A_data_folder_that_cannot_be_written_ends_the_game_with_code_1_and_one_line_before_any_window(string folder, string problem)
    {
        // The "file" case needs no Linux folders, so it runs on every system. Attribute arguments
        // must be constants, so that word is swapped for the real temporary path when the game is
        // started.
        Skip.IfNot(OperatingSystem.IsLinux() || folder == "file", "/sys and /proc are Linux's");
        var file = Path.Combine(Path.GetTempPath(), "orbfall-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");
        try
        {
            var run = DesktopProcess.Run(null, "--data-dir", folder == "file" ? file : folder, "--frames", "1");

            Assert.Equal(1, run.exitCode);
            // Single demands exactly one line, so a stack trace after the message would fail.
            // Empty pieces are dropped because the line's own ending leaves one.
            var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Orbfall: the data folder ", line);
            Assert.Contains(problem, line);
            Assert.EndsWith("give a folder you can write with --data-dir DIR or ORBFALL_DATA_DIR", line);
            Assert.Equal("", run.output);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [SkippableTheory]
    [InlineData("/proc/orbfall-home")] // a home that cannot be written
    [InlineData("/etc/hostname")] // a home that is a file
    public void Without_a_usable_home_and_no_folder_given_the_game_ends_with_code_1_and_one_line_naming_the_remedy(string home)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the user data folder follows HOME on Linux");
        var run = DesktopProcess.Run(null, ["--frames", "1"], environment =>
        {
            // HOME decides the folder just when XDG_DATA_HOME is not set, so that one is removed
            // as well; the path then becomes .local/share/orbfall under the given home.
            environment["HOME"] = home;
            environment.Remove("XDG_DATA_HOME");
        });

        Assert.Equal(1, run.exitCode);
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The full path must appear in the message, which shows that the game took the home given
        // here and not the real user's.
        Assert.StartsWith($"Orbfall: the data folder {home}/.local/share/orbfall cannot be written", line);
        Assert.EndsWith("give a folder you can write with --data-dir DIR or ORBFALL_DATA_DIR", line);
        Assert.Equal("", run.output);
    }
}

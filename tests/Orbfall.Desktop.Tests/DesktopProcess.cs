using System.Diagnostics;

namespace Orbfall.Desktop.Tests;

/// <summary>Starts the built game as its own process, under a virtual display when one is needed.</summary>
static class DesktopProcess
{
    public readonly record struct Result(int exitCode, string output, string error);

    static string Executable => Path.Combine(AppContext.BaseDirectory, "Orbfall.Desktop.dll");

    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// The display windows open on: one private Xvfb for the whole test run when Xvfb is installed (the size
    /// of a phone held upright fits it, nothing else is drawn on it), else the session's own display. Null:
    /// neither. One server for all, rather than one per test, so that no test meets a server that is still
    /// starting or already going away.
    /// </summary>
    static readonly Lazy<string?> Display = new(() => StartPrivateDisplay() ?? SessionDisplay());

    static string? SessionDisplay() => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display ? display : null;

    static string? StartPrivateDisplay()
    {
        if (OnPath("Xvfb") is not { } xvfb) return null;
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free display number and writes it once it takes connections; it does not reset
        // between one game leaving and the next arriving.
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var n))
        {
            if (!server.HasExited) server.Kill();
            throw new InvalidOperationException($"Xvfb did not start: {(errors.IsCompleted ? errors.Result : "no answer")}");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!server.HasExited) server.Kill();
        };
        return ":" + n;
    }

    /// <summary>The display to open windows on; skips the calling test, with the reason, where there is none.</summary>
    public static string RequireDisplay()
    {
        var display = Display.Value;
        Skip.If(display == null, "no display and no Xvfb here: the window cannot be opened (install xvfb to run this test)");
        return display!;
    }

    /// <summary>Runs the game with <paramref name="args"/>, on <paramref name="display"/> when one is named.</summary>
    public static Result Run(string? display, params string[] args) => Run(display, args, _ => { });

    /// <summary>As <see cref="Run(string?, string[])"/>, with the child's environment changed last.</summary>
    public static Result Run(string? display, string[] args, Action<IDictionary<string, string?>> environment)
    {
        using var game = Start(display, args, environment);
        return game.WaitForExit(TimeSpan.FromMinutes(2));
    }

    /// <summary>
    /// Starts the game and leaves it running. A game that is not told its backend (--server or --port) runs
    /// offline, so no test starts a backend on the well-known port.
    /// </summary>
    public static Game Start(string? display, string[] args, Action<IDictionary<string, string?>>? environment = null, string? workingDirectory = null)
    {
        var online = args.Any(a => a.StartsWith("--server", StringComparison.Ordinal) || a.StartsWith("--port", StringComparison.Ordinal));
        var command = new[] { OnPath("dotnet") ?? "dotnet", Executable }.Concat(args).Concat(online ? [] : ["--offline"]).ToList();
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        // The data folder and the backend come from the arguments alone.
        start.Environment.Remove(DataFolder.EnvironmentVariable);
        start.Environment.Remove(OnlineBackend.EnvironmentVariable);
        start.Environment.Remove(OnlineBackend.ProbeMarkerVariable);
        if (display != null) start.Environment["DISPLAY"] = display;
        environment?.Invoke(start.Environment);
        return new Game(Process.Start(start)!, string.Join(' ', command));
    }

    /// <summary>Drives the display as a player would (xdotool); answers what it printed.</summary>
    public static string Xdotool(string display, params string[] args) => Tool("xdotool", args, ("DISPLAY", display));

    /// <summary>A click at a point of a window of 540 x 960, as a player's mouse makes it: pressed and released at once.</summary>
    public static void Click(string display, string window, int x, int y)
    {
        Xdotool(display, "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Xdotool(display, "click", "1");
    }

    /// <summary>Runs a program of the system, with one variable of its environment set when one is named; answers what it printed.</summary>
    public static string Tool(string program, string[] args, (string name, string value)? variable = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (variable is var (name, value)) start.Environment[name] = value;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>A running game; disposing it kills it if it still runs.</summary>
    public sealed class Game : IDisposable
    {
        readonly Process _process;
        readonly string _command;
        readonly Task<string> _output, _error;

        internal Game(Process process, string command)
        {
            _process = process;
            _command = command;
            _output = process.StandardOutput.ReadToEndAsync();
            _error = process.StandardError.ReadToEndAsync();
        }

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        public Result WaitForExit(TimeSpan limit)
        {
            if (!_process.WaitForExit(limit))
            {
                Kill();
                throw new TimeoutException($"the game did not end within {limit.TotalSeconds:0} s: {_command}");
            }
            return new Result(_process.ExitCode, _output.Result, _error.Result);
        }

        /// <summary>Ends it at once, as a crash or a pulled plug does: no goodbye to anyone.</summary>
        public void Kill()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }
    }
}

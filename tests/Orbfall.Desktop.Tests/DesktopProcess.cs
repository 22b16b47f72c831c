using System.Diagnostics;

namespace Orbfall.Desktop.Tests;

/// <summary>Starts the built game as its own process, under a virtual display when one is needed.</summary>
static class DesktopProcess
{
    public readonly record struct Result(int exitCode, string output, string error);

    static string Executable => Path.Combine(AppContext.BaseDirectory, "Orbfall.Desktop.dll");

    static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// How a window can be opened here: under xvfb-run when it is installed (a private display the size
    /// of a phone held upright, nothing else drawn on it), else on the session's own display. Null: neither.
    /// </summary>
    public static string[]? DisplayPrefix()
    {
        if (OnPath("xvfb-run") is { } xvfb) return [xvfb, "-a", "-s", "-screen 0 1280x1024x24"];
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                         !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return hasDisplay ? [] : null;
    }

    /// <summary>Skips the calling test, with the reason, where no window can be opened.</summary>
    public static string[] RequireDisplay()
    {
        var prefix = DisplayPrefix();
        Skip.If(prefix == null, "no display and no xvfb-run here: the window cannot be opened (install xvfb to run this test)");
        return prefix!;
    }

    /// <summary>Runs the game with <paramref name="args"/>, after <paramref name="prefix"/> (a display wrapper, or nothing).</summary>
    public static Result Run(IEnumerable<string> prefix, params string[] args) => Run(prefix, args, _ => { });

    /// <summary>As <see cref="Run(IEnumerable{string}, string[])"/>, with the child's environment changed first.</summary>
    public static Result Run(IEnumerable<string> prefix, string[] args, Action<IDictionary<string, string?>> environment)
    {
        var command = prefix.Concat([OnPath("dotnet") ?? "dotnet", Executable]).Concat(args).ToList();
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        // The data folder comes from the arguments alone.
        start.Environment.Remove(DataFolder.EnvironmentVariable);
        environment(start.Environment);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within 2 minutes: {string.Join(' ', command)}");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }
}

using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Orbfall.Server.Bots;

/// <summary>How to start one of our programs as a bot host: the program, then its arguments before the bot host's own.</summary>
public sealed record BotHostCommand(string FileName, IReadOnlyList<string> Arguments)
{
    /// <summary>The first argument of a program started as a bot host; the server's address and the most bots follow.</summary>
    public const string Option = "--bot-host";

    /// <summary>The program this process runs (through the dotnet host when it was started as a dll).</summary>
    public static BotHostCommand ThisProgram()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is unknown");
        if (Path.GetFileNameWithoutExtension(path) != "dotnet") return new(path, []);
        // Run as "dotnet X.dll": the dll sits beside the program's other files. (An assembly's own location is
        // empty in a single-file build, which the packaged game is; that build is its own program, above.)
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name;
        return string.IsNullOrEmpty(entry) ? throw new InvalidOperationException("the program's dll is unknown") : new(path, [Path.Combine(AppContext.BaseDirectory, entry + ".dll")]);
    }

    /// <summary>A program of ours built as a dll, run through the dotnet host.</summary>
    public static BotHostCommand Dll(string path) => new(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet", [path]);

    /// <summary>The side of a program started with <see cref="Option"/>: runs bots for the server named until its input ends.</summary>
    public static bool IsBotHost(IReadOnlyList<string> args) => args.Count > 0 && args[0] == Option;

    /// <summary>Runs the bot host of <paramref name="args"/> on the process's standard input and output; the exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 3 || !Uri.TryCreate(args[1], UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https")
            || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var most))
        {
            Console.Error.WriteLine($"usage: {Option} http://server:port/ most-bots");
            return 2;
        }
        BotHost.Serve(server, most, Console.In, Console.Out);
        return 0;
    }
}

/// <summary>
/// The bots of a node played by a child process, a program of ours started as a bot host: a process
/// whose game library already runs a player's world (the desktop's embedded server) cannot host bot
/// worlds too, as the library keeps one current world per process. The child is started at the first
/// call (again at a call after it died) and ends when its input closes, so it never outlives the node.
/// </summary>
public sealed class BotProcess : IBotOpponents
{
    readonly BotHostCommand _command;
    readonly Uri _server;
    readonly int _maxBots;
    readonly ILogger _log;
    readonly KnownBots _known;
    readonly object _gate = new();
    Process? _child;
    volatile int _count;
    bool _disposed, _unreachable;

    public BotProcess(BotHostCommand command, Uri server, int maxBots, ILogger log, KnownBots known)
    {
        _known = known;
        _command = command;
        _server = server;
        _maxBots = maxBots;
        _log = log;
    }

    public int Count => _count;

    public bool Call(string playerId, int trophies)
    {
        // Player ids are ours, but a line break in one would split the line.
        if (playerId.Length == 0 || playerId.Any(char.IsWhiteSpace)) return true;
        lock (_gate)
        {
            if (_disposed || _known.Contains(playerId)) return true;
            if (_count >= _maxBots) return false;
            try
            {
                var child = Running();
                child.StandardInput.WriteLine($"{BotHost.CallLine} {playerId} {trophies.ToString(CultureInfo.InvariantCulture)}");
                child.StandardInput.Flush();
                _unreachable = false;
                return true;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Said once: the player is asked for again every second while it waits.
                if (!_unreachable) _log.LogWarning("bots: the bot process cannot be reached ({Message}); players wait for a human", e.Message);
                _unreachable = true;
                return false;
            }
        }
    }

    /// <summary>The child, started when there is none or the last one ended (under the lock).</summary>
    Process Running()
    {
        if (_child is { HasExited: false } running) return running;
        _child?.Dispose();
        _count = 0;
        var start = new ProcessStartInfo(_command.FileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in _command.Arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add(BotHostCommand.Option);
        start.ArgumentList.Add(_server.ToString());
        start.ArgumentList.Add(_maxBots.ToString(CultureInfo.InvariantCulture));
        var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) => Heard(e.Data);
        child.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) _log.LogWarning("bots: {Line}", e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        _log.LogInformation("bots: bot process {Id} started", child.Id);
        return _child = child;
    }

    void Heard(string? line)
    {
        switch (line?.Split(' ', 2))
        {
            case [BotHost.BotLine, var player]:
                _known.Add(player);
                return;
            case [BotHost.CountLine, var n] when int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var count):
                _count = count;
                return;
            case [BotHost.LogLine, var text]:
                _log.LogInformation("bots: {Line}", text);
                return;
            case null:
                return;
            default:
                _log.LogInformation("bots: {Line}", line);
                return;
        }
    }

    public void Dispose()
    {
        Process? child;
        lock (_gate)
        {
            _disposed = true;
            child = _child;
            _child = null;
        }
        if (child == null) return;
        try
        {
            // The end of its input ends it: its bots leave their rooms first.
            child.StandardInput.Close();
            if (!child.WaitForExit(5000)) child.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Gone already.
        }
        child.Dispose();
    }
}

/// <summary>The child's side: bots on a thread of their own, called by lines on its input, telling of them on its output.</summary>
static class BotHost
{
    public const string CallLine = "call", BotLine = "bot", CountLine = "count", LogLine = "log";

    public static void Serve(Uri server, int maxBots, TextReader input, TextWriter output)
    {
        var say = TextWriter.Synchronized(output);
        var known = new KnownBots();
        known.Added += id => say.WriteLine($"{BotLine} {id}");
        using var bots = new BotPlayers(new ServerSettings { MaxBots = maxBots }, server, new LineLogger(say), known);
        var told = 0;
        using var counter = new Timer(_ =>
        {
            var n = bots.Count;
            if (Interlocked.Exchange(ref told, n) != n) say.WriteLine($"{CountLine} {n}");
        }, null, 200, 200);
        while (input.ReadLine() is { } line)
        {
            if (line.Split(' ') is [CallLine, var player, var t] && int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var trophies))
                bots.Call(player, trophies);
        }
    }

    sealed class LineLogger(TextWriter say) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception) + (exception != null ? " " + exception.Message : "");
            say.WriteLine($"{LogLine} {text.ReplaceLineEndings(" ")}");
        }
    }
}

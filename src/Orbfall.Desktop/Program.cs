using Orbfall.Desktop;
using Orbfall.Server.Bots;

// Started by the backend this program hosts, to play its bots: no window, and the game library's one world per process is theirs.
if (BotHostCommand.IsBotHost(args)) return BotHostCommand.Run(args);

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    return DesktopApp.Run(options);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"Orbfall: {e.Message}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

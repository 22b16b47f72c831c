/*
 * Turns the arguments into an exit code: 0 after help, 2 on a UsageException, otherwise whatever
 * DesktopApp.Run returns.
 */
using Orbfall.Desktop;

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

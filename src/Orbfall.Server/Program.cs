using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Orbfall.Server;
using Orbfall.Server.Bots;

// Started by a node as the home of its bots.
if (BotHostCommand.IsBotHost(args)) return BotHostCommand.Run(args);

// Settings: appsettings.json beside the program, then ORBFALL_SERVER__Name variables, then --Name value.
var config = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("ORBFALL_SERVER__")
    .AddCommandLine(args)
    .Build();
var settings = config.Get<ServerSettings>() ?? new ServerSettings();
await using var server = await ServerHost.StartAsync(settings, logging => logging
    .AddConfiguration(config.GetSection("Logging"))
    .AddSimpleConsole(o => o.SingleLine = true));
await server.WaitForShutdownAsync();
return 0;

using Orbfall.Content;
using Orbfall.Online;
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Server.Tests;

/// <summary>Tests that run a game world: the world and the game's class-level state are one per process, so these run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameWorlds
{
    public const string Name = "game worlds";
}

/// <summary>The game, headless, against a real backend: the configuration the backend serves reaches the store and the services.</summary>
[Collection(GameWorlds.Name)]
public sealed class GameConfigTests
{
    static string Config(int fullSeconds) => $$$"""
        {"game_config_android_new":{"ver":101,"ver_play":1,"numover_show_full":2,"deltal_show_full":{{{fullSeconds}}},"deltal_show_gift":45,
        "total_times_show_gift":20,"default_vibrate":0,"per_add_money":80,"per_drop_coin":60,"k_x_money_end":3,"k_x_money_off_gift":2}}
        """;

    /// <summary>Starts the game on the store file, waits for the configuration to be read, and answers the scheduler's interval at start and after.</summary>
    static (int atStart, int afterFetch) StartGame(TestServer server, string store)
    {
        var client = server.Client("device-config-1");
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { StorePath = store, RemoteConfig = post => new BackendRemoteConfig(client.Backend, post) });
        host.Build("1", () =>
        {
            ServicesContent.Build();
            GameScene.Build();
        });
        host.Step();
        var atStart = MediationAdsHelper.Instance!.deltalshowfull;
        var deadline = Environment.TickCount64 + 10000;
        while (!host.Log.Lines.Contains("mysdk: parserConfig1") && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(5);
            host.Step();
        }
        Assert.Contains("mysdk: parserConfig1", host.Log.Lines);
        return (atStart, MediationAdsHelper.Instance!.deltalshowfull);
    }

    [Fact]
    public async Task A_changed_interstitial_interval_on_the_backend_is_in_force_from_the_next_start()
    {
        await using var server = await TestServer.StartAsync();
        var configFile = Path.Combine(server.Settings.DataFolder, "config.json");
        var store = Path.Combine(server.Settings.DataFolder, "game-store.db");
        File.WriteAllText(configFile, Config(123));

        Assert.Equal((1000, 123000), StartGame(server, store));

        File.WriteAllText(configFile, Config(200));
        File.SetLastWriteTimeUtc(configFile, DateTime.UtcNow.AddSeconds(5));
        // The next start begins with what the last fetch stored, and the fetch brings the new value.
        Assert.Equal((123000, 200000), StartGame(server, store));
    }
}

using Orbfall.Platform;
using Orbfall.Versus;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>The spawn hub as a scene editor would hold it: one hidden driver object per game mode, and the bosses.</summary>
public static class EndlessContent
{
    public static Spawner BuildSpawner()
    {
        var hub = new GameObject("Spawner");
        hub.AddComponent<NewFormula>();
        var bosses = BossContent.Bosses();
        var level = Driver(hub, "LevelSpawner");
        level.AddComponent(new LevelSpawnBall { boss = bosses });
        var endless = Driver(hub, "EndlessSpawner");
        endless.AddComponent<SpawnBall>();
        var online = Driver(hub, "OnlineSpawner");
        online.AddComponent<OnlineSpawner>();
        return hub.AddComponent(new Spawner { levelSpawner = level, endlessSpawner = endless, onlineSpawner = online, versusBoss = bosses[0] });
    }

    /// <summary>Drivers stay hidden until the hub shows the one of the game's mode.</summary>
    static GameObject Driver(GameObject hub, string name)
    {
        var g = new GameObject(name, hub.transform);
        g.SetActive(false);
        return g;
    }
}

using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>The arena as a scene editor would hold it: camera, walls and floor, backgrounds and effects, the play display and the end screens, pools, cannon, game state, player data.</summary>
public static class ArenaScene
{
    /// <summary>What the rest of the game scene is wired to.</summary>
    public sealed record Handles(MainMenuUI display, PlayerController cannon, Spawner spawner, Background background, CoinUI counters, EndScreensContent.Panels panels);

    /// <summary>Builds the arena's objects in the running world.</summary>
    public static Handles Build()
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, 0f, Tuning.CameraDepth);
        var view = camera.AddComponent<Camera>();
        view.orthographicSize = Tuning.CameraHalfHeight;
        view.backgroundColor = Color.FromHex(0x5FB8F5);
        ArenaEffectsContent.AddCameraShake(camera);

        var data = new GameObject("PlayerData");
        data.AddComponent<PlayerprefController>();
        data.AddComponent<DataManager>();
        data.AddComponent<CanonTrialController>();

        ContactLayers.Apply();
        BuildBounds();
        var background = ArenaEffectsContent.BuildBackground();
        ArenaEffectsContent.BuildBossBackground();
        var spawner = EndlessContent.BuildSpawner();
        ArenaEffectsContent.BuildEffectController(spawner.onlineSpawner!.GetComponent<OnlineSpawner>());
        var display = PlayDisplayContent.Build(spawner.endlessSpawner!.GetComponent<SpawnBall>());
        var counters = CoinContent.BuildCounters();
        BuildPools();
        BallContent.BallPool(BallContent.BallTemplate());
        var cannon = CannonBuilder.Build();
        ItemContent.Build(display, spawner.onlineSpawner!.GetComponent<OnlineSpawner>());
        var panels = EndScreensContent.Build(display, cannon);
        new GameObject("Game_Controller").AddComponent<Game_Controller>();
        return new Handles(display, cannon, spawner, background, counters, panels);
    }

    /// <summary>How much deeper than its picture the floor is drawn.</summary>
    internal const float FloorDepthScale = 1.4f;

    static void BuildBounds()
    {
        var edges = new GameObject("Edges");
        var left = Wall("wallLeft");
        var right = Wall("wallRight");
        var edge = new EdgeControll { left = left, right = right };
        edges.AddComponent(edge);

        // Stretched deeper than its picture, so that it reaches the bottom of the view on the title
        // screen too, where the camera stands 0.92 lower; its top stays the ground.
        var floor = new GameObject("floor") { tag = "ground", layer = ContactLayers.Ground };
        floor.transform.localScale = new Vector3(1f, FloorDepthScale, 1f);
        floor.transform.position = new Vector3(0f, Tuning.GroundY - 1.3f * FloorDepthScale, 0f);
        var sr = floor.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.ArenaFloor;
        sr.sortingOrder = SortingOrders.Floor;
        floor.AddComponent<BoxCollider2D>().size = new Vector2(12f, 2.6f);
        BuildSky();
    }

    /// <summary>Where the beams' rays end when no ball is in their way.</summary>
    public const float SkyY = 5.6f;

    static void BuildSky()
    {
        var sky = new GameObject("sky") { layer = ContactLayers.Sky };
        sky.transform.position = new Vector3(0f, SkyY, 0f);
        var c = sky.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(12f, 0.2f);
    }

    static GameObject Wall(string name)
    {
        var g = new GameObject(name) { layer = ContactLayers.Ground };
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.ArenaWall;
        sr.sortingOrder = SortingOrders.Floor;
        // Twice as wide as the wall stands outside the screen: its inner face is the screen's edge, so a
        // coin resting against it is whole in view.
        g.AddComponent<BoxCollider2D>().size = new Vector2(2f * EdgeControll.WallOffset, 12f);
        return g;
    }

    static void BuildPools()
    {
        var pools = new PoolController
        {
            bullet = Describe("bullet", ArenaTemplates.Bullet(), Tuning.BulletPoolSize),
            coin = Describe("coin", CoinContent.Coin(), Tuning.CoinPoolSize),
            dustPar = Describe("dustPar", ArenaTemplates.Dust(), Tuning.DustPoolSize),
            hitPar = Describe("hitPar", ArenaTemplates.Hit(), Tuning.HitPoolSize),
            explosionDay = Describe("explosionDay", ArenaEffectsContent.BuildExplosionDay(), Tuning.ExplosionPoolSize),
            exPlosionNight = Describe("exPlosionNight", ArenaEffectsContent.BuildExplosionNight(), Tuning.ExplosionPoolSize),
            missleBullet = Describe("missleBullet", WeaponContent.Missle(), Tuning.MisslePoolSize),
            fireworkBullet = Describe("fireworkBullet", WeaponContent.FireworkRocket(), Tuning.FireworkPoolSize),
            childFirework = Describe("childFirework", WeaponContent.FireworkSpark(), Tuning.SparkPoolSize),
            soundBullet = Describe("soundBullet", WeaponContent.SoundWave(), Tuning.SoundWavePoolSize),
        };
        new GameObject("PoolController").AddComponent(pools);
    }

    static PoolController.Pool Describe(string name, GameObject template, int size) =>
        new() { poolName = name, poolObj = template, poolSize = size };
}

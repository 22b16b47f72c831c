using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Waves;

namespace Orbfall.Bench;

/// <summary>
/// The endless mode headless, from a cannon swept across the arena that cannot be hurt, so one game runs
/// for the whole measurement. Three loads: the game's own full pressure (the spawner keeping the arena at
/// its fullness limit, which holds only a few balls), and two stress loads that keep the arena topped up
/// with balls and coins beyond that limit, at the window benchmark's load and at 100 balls; then the full
/// pressure again with each of the five cannons that fire a special weapon beside the volleys.
/// </summary>
static class EndlessBench
{
    const float Damage = 1f;
    const float FrameSeconds = 1f / 60f;

    // One minute to warm up (pools, tweens and routine slots at their working size), then five of one minute.
    const int WarmFrames = 3600;
    const int FramesPerRound = 3600;
    const int Rounds = 5;

    /// <summary>The cannon's top rate: 20 volleys a second of up to 7 bullets; a higher rate only adds damage.</summary>
    const int BulletsPerSecond = 140;

    /// <summary>A load: how many balls, bullets and coins are kept in play (0: as the game brings them), and the cannon's catalogue index.</summary>
    readonly record struct Load(string name, int balls, int bullets, int coins, int cannon = 0);

    static readonly Load[] Loads =
    [
        new("full pressure", 0, 0, 0),
        new("stress: 40 balls, 150 bullets, 30 coins", 40, 150, 30),
        new("stress: 100 balls, 150 bullets, 30 coins", 100, 150, 30),
        new("full pressure, laser cannon", 0, 0, 0, cannon: 1),
        new("full pressure, missile cannon", 0, 0, 0, cannon: 2),
        new("full pressure, firework cannon", 0, 0, 0, cannon: 7),
        new("full pressure, electric cannon", 0, 0, 0, cannon: 8),
        new("full pressure, sound wave cannon", 0, 0, 0, cannon: 9),
    ];

    /// <summary>Counts what happens in play, so the figures say how busy the frames were; keeps the arena topped up.</summary>
    sealed class Tally : Behaviour
    {
        public Load load;
        public RecordingAudio? audio;
        public long frames, ballsInPlay, bulletsInFlight, coinsInPlay, weaponShots;

        protected internal override void Update()
        {
            var balls = BallPool.Instance!;
            var pools = PoolController.instance!;
            // The headless host's recorder keeps every sound played; emptied, its list keeps its room and the
            // figures count the game's own allocations (a window plays sounds without keeping them).
            audio?.Played.Clear();
            // New balls come in from the sides as the spawner's do, strong enough to last a while under fire.
            while (balls.countUse() < load.balls) Spawner.instance!.endlessSpawner!.GetComponent<SpawnBall>()!.SpawnBallFromSpawner(50f, 400f);
            // Bullets beyond the cannon's own fans leave it as its fans do, at a random slant.
            for (var bullets = InUse(pools.bulletPool!); bullets < load.bullets; bullets++)
                PlayerController.instance!.CallBulletFromPool(Rng.Range(-21f, 21f));
            for (var coins = InUse(pools.coinPool!); coins < load.coins; coins++)
                pools.coinPool!.TryGet(new Vector3(Rng.Range(-2.4f, 2.4f), Rng.Range(0f, 3f), 0f), 0f, out _);
            frames++;
            ballsInPlay += balls.countUse();
            bulletsInFlight += InUse(pools.bulletPool!);
            coinsInPlay += InUse(pools.coinPool!);
            weaponShots += InUse(pools.missleBulletPool!) + InUse(pools.fireworkBulletPool!) + InUse(pools.childFireworkPool!) + InUse(pools.soundBulletPool!);
            foreach (var beam in PlayerController.instance!.laser) if (beam.activeSelf) weaponShots++;
            foreach (var beam in PlayerController.instance!.electric) if (beam.activeSelf) weaponShots++;
        }

        static int InUse(ObjectPool pool) => pool.Count - pool.FreeCount;
    }

    /// <summary>The loads whose name holds <paramref name="only"/> (every load for an empty one).</summary>
    public static void Run(string only)
    {
        var loads = Loads.Where(l => l.name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        if (loads.Count == 0) Console.Error.WriteLine($"no load's name holds '{only}'; the loads: {string.Join("; ", Loads.Select(l => l.name))}");
        foreach (var load in loads) Run(load);
    }

    static void Run(Load load)
    {
        Console.WriteLine($"endless game, {load.name}: {BulletsPerSecond} bullets a second, damage {Damage}, cannon sweeping, {Rounds} rounds of 1 min measured after 1 min");
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { FrameSeconds = FrameSeconds, Seed = 11 });
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.Step(2);
        StoreKeys.Damage.Set(Damage);
        StoreKeys.BulletPerSecond.Set(BulletsPerSecond);
        StoreKeys.Coin.Set(0);
        // The cannon as the player who owns it chose it.
        var catalogue = CanonSciptableObject.instance!;
        catalogue.buySucCannon(load.cannon);
        catalogue.SetCanonProfile(load.cannon);
        // The title screen's play button, and the half second before the game starts.
        MainUI.instance!.aTapToPlayButton(Game_Controller.ModeEndless);
        host.StepSeconds(0.6f);
        PlayerController.canHurt = false;
        var tally = new GameObject("tally").AddComponent<Tally>();
        tally.load = load;
        tally.audio = host.Audio;

        var frame = 0;
        // The finger sweeps the whole floor, there and back in 4 s, so the fans meet every ball and the cannon every coin.
        void Sweep()
        {
            var x = 2.6f * MathF.Sin(frame++ * FrameSeconds * MathF.PI / 2f);
            host.MoveToWorld(new Vector3(x, -2f, 0f));
        }
        host.PressWorld(new Vector3(0f, -2f, 0f));
        var coinsBefore = StoreKeys.Coin.Get();

        var result = FrameMeter.Measure(host, WarmFrames, FramesPerRound, Rounds, Sweep);

        FrameMeter.Print("  endless frame (game logic, no drawing)", result);
        Console.WriteLine($"  log lines during the run: {host.Log.Lines.Count}; last: {host.Log.Lines.LastOrDefault()}");
        var driver = Spawner.instance!.endlessSpawner!.GetComponent<SpawnBall>()!;
        double PerFrame(long sum) => (double)sum / tally.frames;
        Console.WriteLine($"  per frame: {PerFrame(tally.ballsInPlay):0.0} balls in play, {PerFrame(tally.bulletsInFlight):0.0} bullets in flight, {PerFrame(tally.coinsInPlay):0.0} coins, {PerFrame(tally.weaponShots):0.0} special shots and beams; " +
                          $"{StoreKeys.Coin.Get() - coinsBefore} gold collected; pressure at the end {driver.Number:0.0}, upper edge {driver.upperEdge}; game still running: {!Game_Controller.isEnd}");
        Console.WriteLine($"  contacts per physics step: {host.World.Physics.PairsTested / Math.Max(1, host.World.Physics.Steps):0.0} pairs tested");
    }
}

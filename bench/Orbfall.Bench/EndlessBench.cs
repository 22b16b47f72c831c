using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Waves;

namespace Orbfall.Bench;

/// <summary>
/// The endless mode at full pressure, headless: 140 bullets a second from a cannon swept across the
/// arena, the spawner keeping the arena at its fullness limit, balls splitting and dropping coins that
/// the cannon collects. The cannon cannot be hurt, so one game runs for the whole measurement.
/// </summary>
static class EndlessBench
{
    const int BulletsPerSecond = 140;
    const float Damage = 1f;
    const float FrameSeconds = 1f / 60f;

    // One minute to warm up (pools, tweens and routine slots at their working size), then five of one minute.
    const int WarmFrames = 3600;
    const int FramesPerRound = 3600;
    const int Rounds = 5;

    /// <summary>Counts what happens in play, so the figures say how busy the frames were.</summary>
    sealed class Tally : Behaviour
    {
        public long frames, ballsInPlay, bulletsInFlight;

        protected internal override void Update()
        {
            frames++;
            ballsInPlay += BallPool.Instance!.countUse();
            var bullets = PoolController.instance!.bulletPool!;
            bulletsInFlight += bullets.Count - bullets.FreeCount;
        }
    }

    public static void Run()
    {
        Console.WriteLine($"endless game at full pressure: {BulletsPerSecond} bullets a second, damage {Damage}, cannon sweeping, {Rounds} min measured after 1 min");
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = FrameSeconds, Seed = 11 });
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.Step(2);
        StoreKeys.Damage.Set(Damage);
        StoreKeys.BulletPerSecond.Set(BulletsPerSecond);
        StoreKeys.Coin.Set(0);
        // The title screen's play button, and the half second before the game starts.
        MainUI.instance!.aTapToPlayButton(Game_Controller.ModeEndless);
        host.StepSeconds(0.6f);
        PlayerController.canHurt = false;
        var tally = new GameObject("tally").AddComponent<Tally>();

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

        FrameMeter.Print("endless frame (game logic, no drawing)", result);
        Console.WriteLine($"  log lines during the run: {host.Log.Lines.Count}; last: {host.Log.Lines.LastOrDefault()}");
        var driver = Spawner.instance!.endlessSpawner!.GetComponent<SpawnBall>()!;
        Console.WriteLine($"  per frame: {(double)tally.ballsInPlay / tally.frames:0.0} balls in play, {(double)tally.bulletsInFlight / tally.frames:0.0} bullets in flight; " +
                          $"{StoreKeys.Coin.Get() - coinsBefore} gold collected; pressure at the end {driver.Number:0.0}, upper edge {driver.upperEdge}; game still running: {!Game_Controller.isEnd}");
    }
}

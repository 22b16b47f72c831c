using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

/// <summary>The content's arena in a headless world, one physics step per frame, with a game running.</summary>
sealed class ArenaFixture : IDisposable
{
    public const float Step = 0.02f;

    public readonly HeadlessHost host;

    /// <summary>Frames of one physics step each unless <paramref name="frameSeconds"/> says otherwise; <paramref name="cannon"/> is stored as the cannon in use.</summary>
    public ArenaFixture(int bulletsPerSecond = 5, bool startGame = true, float frameSeconds = Step, int cannon = 0)
    {
        host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { FrameSeconds = frameSeconds });
        host.Store.SetInt("currentCanonIndex", cannon);
        host.Build("1", () => ArenaScene.Build());
        host.Step();
        if (startGame) StartGame(bulletsPerSecond);
    }

    public PlayerController cannon => PlayerController.instance!;
    public ObjectPool bullets => PoolController.instance!.bulletPool!;
    public MainMenuUI? display { get; private set; }

    /// <summary>What the title screen does when a game starts: the play display is shown and counts, the flags open, the cannon is ready.</summary>
    public void StartGame(int bulletsPerSecond)
    {
        display = MainMenuUI.instance!;
        display.gameObject.SetActive(true);
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;
        cannon.ResetPlayer();
        cannon.SetFireRate(bulletsPerSecond);
    }

    public List<GameObject> FlyingBullets()
    {
        var list = new List<GameObject>();
        foreach (var g in bullets.Copies)
            if (g.activeInHierarchy) list.Add(g);
        return list;
    }

    /// <summary>Holds the pointer at a world point (the touch lies in the camera's plane).</summary>
    public void Hold(float x, float y) => host.PressWorld(new Vector3(x, y, 0f));

    public void Dispose() => host.Dispose();
}

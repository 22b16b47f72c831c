using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;

namespace Orbfall.Tests.Versus;

/// <summary>One player of a versus match: the whole game in a headless world of its own.</summary>
sealed class VersusPlayer : IDisposable
{
    public readonly HeadlessHost host;

    /// <summary>A player's game; <paramref name="cannonForRun"/> is the cannon chosen for the run, as the desktop's option chooses it.</summary>
    public VersusPlayer(InProcessRoomHub hub, string name, int gems, string device, int? cannonForRun = null)
    {
        host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960, FrameSeconds = VersusPlayers.Frame, RoomHub = hub });
        host.Device.UniqueId = device;
        CanonSciptableObject.cannonForRun = cannonForRun;
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.StepSeconds(0.5f);
        StoreKeys.Gear.Set(gems);
        StoreKeys.OnlineName.Set(name);
    }

    public MultiplayerController Match
    {
        get
        {
            host.Activate();
            return MultiplayerController.instance!;
        }
    }

    public GAMESTATE State
    {
        get
        {
            host.Activate();
            return MultiplayerController.currentGameState;
        }
    }

    public int Gems => Read(StoreKeys.Gear.Get);
    public int Trophies => Read(StoreKeys.Trophy.Get);

    public T Read<T>(Func<T> read)
    {
        host.Activate();
        return read();
    }

    /// <summary>The shown object of that name.</summary>
    public GameObject Shown(string name) => Read(() => GameObject.Find(name)) ?? throw new InvalidOperationException($"no shown object '{name}'");

    public bool IsShown(string name) => Read(() => GameObject.Find(name)) != null;

    /// <summary>A press and release on the middle of a shown control, as a player clicks it.</summary>
    public void Click(string name)
    {
        var rect = Shown(name).GetComponent<RectTransform>()!;
        host.Tap(Read(() => rect.GetScreenRect().center));
    }

    /// <summary>Holds the pointer over the middle of the arena: the cannon goes there and fires.</summary>
    public void HoldFire() => host.Press(new Vector2(270f, 300f));

    public void Release() => host.Release();

    /// <summary>Short of gems, asks for a free entry and watches the video to the end, as a player earns one.</summary>
    public void EarnFreeEntry()
    {
        Click("online");
        Click("findOpponentButton");
        Assert.True(IsShown("notEnoughGem"), "too few gems for the entry");
        // The advert service starts its loads some seconds after the game opens.
        host.StepSeconds(6f);
        Read(() =>
        {
            host.Ads.CompleteLoads();
            return 0;
        });
        host.StepSeconds(0.2f);
        Click("free");
        Read(() =>
        {
            host.Ads.CloseShown(watchedToEnd: true);
            return 0;
        });
        host.StepSeconds(0.2f);
        Assert.True(Read(() => MultiplayerController.playFree), "the video earns a free entry");
        Assert.False(IsShown("notEnoughGem"));
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Two players whose worlds take turns frame by frame and meet through one in-process room hub.</summary>
sealed class VersusPlayers : IDisposable
{
    public const float Frame = 1f / 30f;

    public readonly InProcessRoomHub hub = new();
    public readonly VersusPlayer a, b;

    public VersusPlayers(int gemsA = 10, int gemsB = 10, int? cannonForRunA = null)
    {
        a = new VersusPlayer(hub, "ALICE", gemsA, "device-a", cannonForRunA);
        b = new VersusPlayer(hub, "BOB", gemsB, "device-b");
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            a.host.Step();
            b.host.Step();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps both until the condition holds; false if it did not within the time.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds / Frame; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Both press online and find opponent; answers once both play their match with its clock running.</summary>
    public void Meet()
    {
        foreach (var p in new[] { a, b })
        {
            p.Click("online");
            p.Click("findOpponentButton");
        }
        Assert.True(StepUntil(() => a.State == GAMESTATE.PLAYING && b.State == GAMESTATE.PLAYING, 5f), "the two players meet in a room");
        Assert.True(StepUntil(() => a.Match.playTime > 0f && b.Match.playTime > 0f, 6f), "both matches start their clocks");
    }

    /// <summary>Steps until both are at their end panels.</summary>
    public void PlayToTheEnd()
    {
        Assert.True(StepUntil(() => a.State == GAMESTATE.WAIT_FOR_END && b.State == GAMESTATE.WAIT_FOR_END, MultiplayerController.MatchSeconds + 5f),
            "both matches end");
        StepSeconds(0.2f);
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
    }
}

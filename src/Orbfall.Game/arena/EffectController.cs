using System.Collections;
using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Versus;

namespace Orbfall.Arena;

/// <summary>The effects of the versus pickups on either arena: freeze, power bonus, boss and the pickups themselves.</summary>
public sealed class EffectController : Behaviour
{
    public const int MessageFreeze = 0, MessagePower = 1, MessageBossSent = 2, MessageBossReceived = 3, MessageDoubleDamage = 4;

    static readonly WaitForSeconds FreezeWait = new(6f);
    const int BossNumber = 80, BossSize = 4, BossDirection = 1;

    /// <summary>Tags of the player's balls and of the opponent's.</summary>
    const string OwnBallTag = "ball", OpponentBallTag = "ball 2";

    public static EffectController? instance;

    public OnlineSpawner? onlineSpawner;

    /// <summary>The player's balls are frozen.</summary>
    public bool pauseEffect;

    /// <summary>The opponent's balls are frozen.</summary>
    public bool pauseEffect2;

    /// <summary>Message objects: 0 freeze, 1 power, 2 boss sent, 3 boss received, 4 double damage.</summary>
    public GameObject?[] textStatus = [];

    // Perf: one list for every tag lookup of a freeze.
    readonly List<GameObject> _balls = new();

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    /// <summary>The messages' English words, in the order of <see cref="textStatus"/>; each shows in the language in force.</summary>
    public string[] messageTexts = [];

    public void ShowMessage(int index)
    {
        if (index < 0 || index >= textStatus.Length || textStatus[index] is not { } message) return;
        if (index < messageTexts.Length && message.GetComponent<WorldText>() is { } words)
            words.text = MutilLanguage.Instance.getStringWithKey(MutilLanguage.KeyOf(messageTexts[index]), messageTexts[index]);
        message.SetActive(true);
    }

    /// <summary>Freezes the player's balls (player 1) or the opponent's (any other) for six seconds.</summary>
    public void Freezze(int player)
    {
        if (player == 1)
        {
            ShowMessage(MessageFreeze);
            pauseEffect = true;
            StartCoroutine(Freeze(OwnBallTag, own: true));
        }
        else
        {
            pauseEffect2 = true;
            StartCoroutine(Freeze(OpponentBallTag, own: false));
        }
    }

    IEnumerator Freeze(string tag, bool own)
    {
        GameObject.FindGameObjectsWithTag(tag, _balls);
        foreach (var ball in _balls) Tween.Pause(ball);
        yield return FreezeWait;
        GameObject.FindGameObjectsWithTag(tag, _balls);
        foreach (var ball in _balls) Tween.Resume(ball);
        if (own) pauseEffect = false;
        else pauseEffect2 = false;
    }

    /// <summary>The power bonus of the player (1) or of the opponent (any other); it lasts until that cannon is stunned.</summary>
    public void IncreasePower(int player)
    {
        ShowMessage(MessagePower);
        var match = MultiplayerController.instance;
        if (match == null) return;
        if (player == 1)
        {
            if (match.myShootIndex != 0) return;
            match.myShootIndex = 1;
            match.SendPowerInfo();
        }
        else if (match.oppShootIndex == 0)
        {
            match.oppShootIndex = 1;
        }
    }

    /// <summary>A boss ball onto side <paramref name="player"/>: 1 the own arena, 2 the opponent's half.</summary>
    public void SendBoss(int player)
    {
        ShowMessage(player == 1 ? MessageBossReceived : MessageBossSent);
        if (onlineSpawner == null)
        {
            Log.Warning("EffectController: no versus spawner for the boss");
            return;
        }
        onlineSpawner.SpawnFormSpawner(BossNumber, BossSize, player, BossDirection, isSpecial: false, isBoss: true);
    }

    /// <summary>A versus power pickup at the position.</summary>
    public void SpawnItem(Vector3 position)
    {
        if (onlineSpawner == null)
        {
            Log.Warning("EffectController: no versus spawner for the pickup");
            return;
        }
        onlineSpawner.SpawnPowerItem(position);
    }
}

using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Versus;

/// <summary>
/// A ball of the opponent's half: a local imitation, hit only by the imitated fire of the opponent's
/// cannon. It moves as a ball of the own arena does, 12 units to the right; it scores nothing, makes no
/// sound, drops nothing and is made and destroyed instead of pooled.
/// </summary>
public sealed class Ball2 : Ball
{
    public new const string Tag = "ball 2";

    /// <summary>Hit points per colour band of the opponent's balls: the match's damage.</summary>
    public static new float totalHpred = 1f;

    internal static new void ResetClassState() => totalHpred = 1f;

    protected override float ArenaCentre => OnlineSpawner.OpponentOffset;

    protected override bool IsOwnArena => false;

    protected override bool Frozen => EffectController.instance is { pauseEffect2: true };

    protected override float ColourStep => totalHpred;

    protected override float HitDamage => MultiplayerController.O_damage + Player2Controller.damageAdd;

    /// <summary>The list of the opponent's balls in play, which this one is in while shown.</summary>
    List<GameObject>? _inPlay;

    protected internal override void OnEnable()
    {
        _inPlay ??= Spawner.instance?.onlineSpawner?.GetComponent<OnlineSpawner>()?.opponentBalls;
        _inPlay?.Add(gameObject);
    }

    protected internal override void OnDisable() => _inPlay?.Remove(gameObject);

    /// <summary>Runs in the frame after it was made and set up: the look again, without any motion.</summary>
    protected internal override void Start()
    {
        cooldownTime = hurtTime;
        totalHpred = MultiplayerController.O_damage;
        SetBall();
        TakeSortingOrders();
        ApplyFaceSetting(bossException: true);
        ShowNumber();
    }

    protected internal override void Update()
    {
        Rotate();
        OnBallDead();
        if (gameObject.destroyQueued) return;
        if (gameObject.activeSelf && IsVersus && MultiplayerController.currentGameState == GAMESTATE.WAIT_FOR_END)
        {
            Explode();
            GameObject.Destroy(gameObject);
        }
    }

    /// <summary>Bursts below one hit point while hits count: two smaller copies unless it is a boss or of the smallest size.</summary>
    public override void OnBallDead()
    {
        if (currentHp >= 1f || gameObject.destroyQueued || MainMenuUI.instance is not { statePlay: 1 }) return;
        if (level > 1 && !isBoss && Spawner.instance is { } spawner)
            spawner.SpawnBallFromBall2(transform.position, hpNumber <= 1f ? 1 : (int)hpNumber / 2, level - 1);
        Explode();
        GameObject.Destroy(gameObject);
    }
}

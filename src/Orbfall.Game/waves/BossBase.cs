using System.Collections;
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;
using Orbfall.Versus;

namespace Orbfall.Waves;

public enum AttackState
{
    NORMAL = 0,
    ANGRY = 1,
}

/// <summary>
/// What every boss shares: it drops in from above the arena, patrols from one side to the other,
/// takes hits from bullets and the laser, and ends the game when it touches the cannon. A concrete
/// boss overrides the virtual steps to attack. In a level the boss's <see cref="damage"/> is set so
/// that the hits the level asks for take all its hit points: it then dies and the level is won.
/// </summary>
public class BossBase : Behaviour
{
    public const string Tag = "boss";
    public const int StartHp = 25_000_000;
    public const float EntrySeconds = 2f;
    public const float PatrolDelay = 0.2f;
    public const float HurtGrow = 0.06f;
    public const float HurtSeconds = 0.08f;
    public const float DeathShakeAmount = 0.02f;
    public const float DeathShakeSeconds = 0.06f;
    public const float RemoveSeconds = 0.1f;

    static readonly WaitForSeconds RemoveWait = new(RemoveSeconds);

    /// <summary>The world x of the view's right edge, shared with the bombs.</summary>
    public static float xValue;

    internal static void ResetClassState() => xValue = 0f;

    public Animator? anmt;

    /// <summary>Shows the hit points left.</summary>
    public WorldText? number;

    public AttackState attackState = AttackState.NORMAL;
    public int bossHp = StartHp;
    public float currentHp = StartHp;

    /// <summary>Hit points one bullet takes.</summary>
    public float damage = 1f;

    public float speedHorizontal = 1.5f, speedVertical = 1f;

    /// <summary>Distance kept from the side edges.</summary>
    public float bossRadius = 1.2f;

    /// <summary>Height after the entrance, as a share of the view's top edge.</summary>
    public float bossYposition = 0.5f;

    /// <summary>0 in the player's arena; the opponent's half's offset in a versus match.</summary>
    public int posOffset;

    public int bossDirection;
    public int[] dir = [-1, 1];
    public Color hitColor = Color.white;

    /// <summary>The world position of the view's top-right corner.</summary>
    public Vector3 convertVector;

    public int leftID, rightID, upId, downId, firstMoveId;
    public bool canAttack, canRotate, canScale;

    /// <summary>Seconds between two laser hits.</summary>
    public float hurtTime = 0.1f;

    public float cooldownTime;

    bool _dead;
    bool _actsEachFrame;
    int _shownHp = int.MinValue;
    Action _endFirstMove = null!, _moveLeft = null!, _moveRight = null!, _endHurt = null!;

    /// <summary>A copy of the boss template entering at <paramref name="position"/>, in the half at <paramref name="offset"/>.</summary>
    public static BossBase? Bring(GameObject template, Vector3 position, int offset)
    {
        var boss = GameObject.Instantiate(template, position, 0f).GetComponent<BossBase>();
        if (boss == null)
        {
            Log.Warning($"BossBase: template '{template.name}' has no boss");
            return null;
        }
        boss.posOffset = offset;
        return boss;
    }

    protected internal override void Awake()
    {
        _endFirstMove = EndFirstMoveFuncion;
        _moveLeft = MoveLeft;
        _moveRight = MoveRight;
        _endHurt = () => canScale = true;
        // Only a boss that does something each frame is called each frame.
        _actsEachFrame = GetType().GetMethod(nameof(SetBossInUpdate))!.DeclaringType != typeof(BossBase);
    }

    /// <summary>The entrance, once the creator has placed the boss in its half.</summary>
    protected internal override void Start()
    {
        if (Camera.main is { } camera)
        {
            convertVector = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)) - camera.transform.position.WithZ(0f);
            xValue = convertVector.X;
        }
        currentHp = bossHp;
        attackState = AttackState.NORMAL;
        canAttack = false;
        canScale = true;
        cooldownTime = hurtTime;
        ShowHp();
        SetBossInStart();
        BossFirstMove();
    }

    protected internal override void Update()
    {
        if (_actsEachFrame) SetBossInUpdate();
        if (!_dead && MultiplayerController.currentGameState == GAMESTATE.WAIT_FOR_END && Game_Controller.gameMode == Game_Controller.ModeOnline)
            OnBossDie();
    }

    public virtual void SetBossInStart() { }

    public virtual void SetBossInUpdate()
    {
        // Later: the per-frame acts of a boss that has them (the snowball boss has none).
    }

    /// <summary>A small shake, an explosion of the arena's kind, and the boss goes a moment later.</summary>
    public virtual void OnBossDie()
    {
        if (_dead) return;
        _dead = true;
        CameraShake.instance?.ShakeIt(DeathShakeAmount, DeathShakeSeconds);
        PoolController.instance?.Explode(transform.position, 1f);
        EffectSound.instance?.PlayEffect(Content.Sounds.BossDie);
        Log.Info(posOffset > 1 ? "Opponent Boss Die" : "My Boss Die");
        Tween.Cancel(gameObject);
        StartCoroutine(RemoveSoon());
    }

    IEnumerator RemoveSoon()
    {
        yield return RemoveWait;
        GameObject.Destroy(gameObject);
    }

    public bool isDead => _dead;

    /// <summary>Drops from above to its patrol height, with a roar.</summary>
    public virtual void BossFirstMove()
    {
        EffectSound.instance?.PlayEffect(Content.Sounds.BossRoar);
        firstMoveId = Tween.MoveY(gameObject, convertVector.Y * bossYposition, EntrySeconds).SetEase(Ease.OutCirc).SetOnComplete(_endFirstMove).id;
    }

    /// <summary>In place, the boss starts its patrol; a level's boss lets the cannon shoot and lifts the warning.</summary>
    public virtual void EndFirstMoveFuncion()
    {
        if (posOffset == 0 && Game_Controller.gameMode == Game_Controller.ModeLevel)
        {
            PlayerController.canShoot = true;
            if (MainMenuUI.instance is { } display) display.HasWarning = false;
        }
        bossDirection = 1;
        rightID = Tween.MoveX(gameObject, RightEdge, LegSeconds(RightEdge)).SetDelay(PatrolDelay).SetOnComplete(_moveLeft).id;
    }

    public virtual void MoveLeft() =>
        leftID = Tween.MoveX(gameObject, LeftEdge, LegSeconds(LeftEdge)).SetOnComplete(_moveRight).id;

    public virtual void MoveRight() =>
        rightID = Tween.MoveX(gameObject, RightEdge, LegSeconds(RightEdge)).SetOnComplete(_moveLeft).id;

    protected float RightEdge => xValue - bossRadius + posOffset;

    protected float LeftEdge => posOffset - (xValue - bossRadius);

    float LegSeconds(float target) => MathF.Abs(transform.position.X - target) / speedHorizontal;

    // ---- hits ----

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_dead) return;
        if (other.CompareTag(Bullet.Tag)) GetHurtEnter(other);
        else if (other.CompareTag(PlayerController.Tag)) TouchCannon();
    }

    protected internal override void OnTriggerStay2D(Collider2D other)
    {
        if (!_dead && other.CompareTag(Ball.LaserHitTag)) GetHurtStay(other);
    }

    /// <summary>A bullet: its damage, the hurt animation, sparks, and a hit of score and progress in the player's half.</summary>
    public virtual void GetHurtEnter(Collider2D bullet)
    {
        bullet.gameObject.SetActive(false);
        if (!Counts) return;
        TakeHit(damage, bullet.transform.position);
    }

    /// <summary>A laser: its damage with the cannon's extra every <see cref="hurtTime"/> while it stays.</summary>
    public virtual void GetHurtStay(Collider2D laser)
    {
        cooldownTime -= Time.deltaTime;
        if (cooldownTime > 1e-4f || !Counts) return;
        cooldownTime = hurtTime;
        TakeHit(damage + PlayerController.damageAdd, laser.transform.position);
    }

    /// <summary>Grows a little and back; not restarted while it runs.</summary>
    public virtual void HurtAnimation()
    {
        if (!canScale) return;
        canScale = false;
        var s = transform.localScale;
        Tween.Scale(gameObject, new Vector3(s.X + HurtGrow, s.Y + HurtGrow, s.Z), HurtSeconds).SetLoopPingPong(1).SetOnComplete(_endHurt);
    }

    /// <summary>Hits count while the game is undecided; the opponent's boss counts for the opponent's fire.</summary>
    bool Counts => posOffset > 1 || MainMenuUI.instance is { statePlay: 1 };

    void TakeHit(float amount, Vector3 at)
    {
        currentHp -= amount;
        HurtAnimation();
        if (attackState == AttackState.NORMAL && currentHp <= bossHp / 2f) attackState = AttackState.ANGRY;
        Spark(at);
        if (posOffset == 0 && MainMenuUI.instance is { } display)
        {
            display.AddScore();
            display.CheckProgressBarBoss();
        }
        if (EffectSound.instance is { } sound && !sound.isPlaying) sound.PlayEffect(Content.Sounds.BossHit);
        ShowHp();
        if (currentHp < 1f) Beaten();
    }

    /// <summary>All hit points gone: the boss dies, and in a level the level is won.</summary>
    void Beaten()
    {
        OnBossDie();
        if (posOffset == 0 && Game_Controller.gameMode == Game_Controller.ModeLevel && MainMenuUI.instance is { statePlay: 1 } display)
            display.OpenWinUI();
    }

    void Spark(Vector3 position)
    {
        if (PoolController.instance?.hitParPool is not { } pool || !pool.TryGet(position, 0f, out var spark)) return;
        if (spark.GetComponent<ParticleSystem>() is not { } particles) return;
        particles.startColor = hitColor;
        particles.Stop();
        particles.Play();
    }

    void ShowHp()
    {
        var hp = Math.Max(0, (int)currentHp);
        if (number == null || hp == _shownHp) return;
        _shownHp = hp;
        number.text = Arena.Number.ConvertToK(hp);
    }

    /// <summary>The boss reached the cannon: the game is lost, or saved by a second chance.</summary>
    void TouchCannon()
    {
        if (!PlayerController.canHurt || MainMenuUI.instance is not { statePlay: 1 } display) return;
        if (PlayerController.instance is { } cannon) StoreKeys.MissionBallDead.Set(cannon.countBall);
        EffectSound.instance?.PlayEffect(Content.Sounds.DeadClip);
        if (Game_Controller.secondChance) display.OpenSecondChanceUI();
        else display.OpenEndUI();
    }
}

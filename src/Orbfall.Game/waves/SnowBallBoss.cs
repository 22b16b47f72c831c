using System.Collections;
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Waves;

/// <summary>
/// The snowball boss: a big snowman that throws snow bombs from its left and right hands. Its face
/// turns at every leg of the patrol and says which hand throws next; it throws when it passes the
/// middle of its half, and never while four of its bombs are in the arena.
/// </summary>
public sealed class SnowBallBoss : BossBase
{
    public const string OwnBombTag = "snow bomb";

    /// <summary>The bombs of a boss in the opponent's half carry this tag, so they take the opponent's damage.</summary>
    public const string OpponentBombTag = "snow bomb 2";

    public const int MostBombs = 4;
    public const float MiddleReach = 1.6f;
    public const float RetrySeconds = 0.2f;
    public const float RefillSeconds = 1f;
    public const string AttackLeft = "atkL", AttackRight = "atkR", IdleState = "boss_idle", Disappear = "disApear";

    /// <summary>Where the hands hold their bombs, in the boss's own space.</summary>
    public static readonly Vector3 LeftHand = new(-1.558441f, 0.7729338f, 0f), RightHand = new(1.511787f, 0.7908011f, 0f);

    static readonly WaitForSeconds RetryWait = new(RetrySeconds);
    static readonly WaitForSeconds RefillWait = new(RefillSeconds);

    /// <summary>The bomb template.</summary>
    public GameObject? ball;

    /// <summary>The first child; its horizontal scale, +1 or -1, says which hand attacks next.</summary>
    public GameObject? face;

    /// <summary>The bombs held in the left and right hand, and their animators.</summary>
    public GameObject? ballSprite1, ballSprite2;

    public Animator? leftBall, rightBall;

    /// <summary>Seconds before each attack check.</summary>
    public float attackTime = 1.5f;

    /// <summary>The tag of this boss's bombs.</summary>
    public string bomtag = OwnBombTag;

    WaitForSeconds _attackWait = null!;
    readonly List<GameObject> _bombs = new();

    public override void SetBossInStart()
    {
        face = transform.GetChild(0).gameObject;
        anmt = GetComponent<Animator>();
        if (anmt != null) anmt.enabled = false;
        if (posOffset > 1) bomtag = OpponentBombTag;
        _attackWait = new WaitForSeconds(attackTime);
    }

    public override void EndFirstMoveFuncion()
    {
        base.EndFirstMoveFuncion();
        FlipFace();
        if (anmt != null) anmt.enabled = true;
        // The attack's end starts the next check, so one check runs at a time.
        StartAttack();
    }

    public override void MoveLeft()
    {
        base.MoveLeft();
        FlipFace();
    }

    public override void MoveRight()
    {
        base.MoveRight();
        FlipFace();
    }

    /// <summary>The boss's bombs go with it.</summary>
    public override void OnBossDie()
    {
        if (isDead) return;
        base.OnBossDie();
        GameObject.FindGameObjectsWithTag(bomtag, _bombs);
        foreach (var bomb in _bombs) bomb.GetComponent<BossBombBase>()?.Die();
    }

    /// <summary>+1 when the left hand throws next.</summary>
    public float faceSide => face == null ? 1f : MathF.Sign(face.transform.localScale.X);

    void FlipFace()
    {
        if (face == null) return;
        var own = transform.localScale;
        face.transform.localScale = new Vector3(-faceSide * MathF.Abs(own.X), own.Y, own.Z);
    }

    IEnumerator AttackRoutine()
    {
        yield return _attackWait;
        while (!MayAttack()) yield return RetryWait;
        StartAttack();
    }

    bool MayAttack()
    {
        if (isDead || Game_Controller.isEnd || Game_Controller.isPaused) return false;
        if (MathF.Abs(transform.position.X) > posOffset + MiddleReach) return false;
        GameObject.FindGameObjectsWithTag(bomtag, _bombs);
        return _bombs.Count < MostBombs;
    }

    void StartAttack()
    {
        canAttack = true;
        anmt?.Play(faceSide > 0f ? AttackLeft : AttackRight);
    }

    // ---- called by the attack animations ----

    public void ThrowBombLeft() => Throw(leftBall, LeftHand, SnowBallBomb.Left);

    public void ThrowBombRight() => Throw(rightBall, RightHand, SnowBallBomb.Right);

    public void EndAttackL() => EndAttack();

    public void EndAttackR() => EndAttack();

    void EndAttack()
    {
        canAttack = false;
        anmt?.Play(IdleState);
        if (!isDead) StartCoroutine(AttackRoutine());
    }

    void Throw(Animator? hand, Vector3 handPoint, string side)
    {
        if (ball == null || isDead || Game_Controller.isEnd) return;
        hand?.SetBool(Disappear, true);
        var bomb = GameObject.Instantiate(ball, transform.TransformPoint(handPoint), 0f);
        bomb.name = side;
        bomb.tag = bomtag;
        if (bomb.GetComponent<BossBombBase>() is { } b)
        {
            b.bombName = side;
            b.posOffset = posOffset;
        }
        EffectSound.instance?.PlayEffect(Content.Sounds.BossThrow);
        if (hand != null) StartCoroutine(Refill(hand));
    }

    static IEnumerator Refill(Animator hand)
    {
        yield return RefillWait;
        hand.SetBool(Disappear, false);
    }
}

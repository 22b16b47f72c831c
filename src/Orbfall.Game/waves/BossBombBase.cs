using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Versus;

namespace Orbfall.Waves;

/// <summary>
/// What every boss bomb shares: a number of hit points like a ball's, a spin, the bullets it takes,
/// and the end of the game (or a stun in a versus match) when it reaches the cannon. The concrete bomb
/// says how it is thrown and how it bounces.
/// </summary>
public abstract class BossBombBase : Behaviour
{
    public const int LowestHp = 15, HighestHp = 24;
    public const float DeathShakeAmount = 0.02f, DeathShakeSeconds = 0.06f;
    public const float ExplosionScale = 0.3f;

    /// <summary>The spin is given in degrees per frame of a game running at this rate.</summary>
    const float SpinFrameRate = 60f;

    const float GroundY = -2.5f;

    public float bombHp, currentHp;

    /// <summary>The cannon's damage when the bomb was thrown.</summary>
    public float damage;

    /// <summary>How far inside the side edges the patrol's legs are timed to.</summary>
    public float bombRadius = 0.36f;

    /// <summary>Degrees the picture turns each frame.</summary>
    public int rotateDirection;

    public float speedHorizontal = 1.6f, speedVertical = 2.6f;

    /// <summary>Top and bottom of the bounce.</summary>
    public float yMax = 2.6f, yMin = -2.14f;

    /// <summary>0 in the player's arena; the opponent's half's offset in a versus match.</summary>
    public int posOffset;

    /// <summary>"left" or "right": the hand that threw it.</summary>
    public string bombName = "";

    /// <summary>The bomb's picture (it turns) and its number (child 0, upright).</summary>
    public SpriteRenderer sr = null!;

    public WorldText tm = null!;

    bool _dead;

    protected internal override void Start()
    {
        if (Game_Controller.layer <= 5) Game_Controller.layer = 6;
        sr.sortingOrder = Game_Controller.layer;
        tm.sortingOrder = Game_Controller.layer + 1;
        Game_Controller.layer += 2;
        damage = StoreKeys.Damage.Get();
        SetBombHp();
        ShowNumber();
        SetBombInStart();
        Move1();
    }

    protected internal override void Update()
    {
        SetBombInUpdate();
        if (IsVersus && MultiplayerController.currentGameState == GAMESTATE.WAIT_FOR_END) Die();
    }

    public virtual void SetBombHp() => bombHp = currentHp = Rng.Range(LowestHp, HighestHp + 1);

    /// <summary>The picture spins; the number stays upright.</summary>
    public virtual void SetBombInUpdate()
    {
        if (!Game_Controller.isPaused) sr.transform.localRotationZ += rotateDirection * SpinFrameRate * Time.deltaTime;
    }

    public abstract void SetBombInStart();

    /// <summary>The throw and the motion that follows it.</summary>
    public abstract void Move1();

    public bool isDead => _dead;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_dead) return;
        if (other.CompareTag(Bullet.Tag)) HitByBullet(other);
        else if (other.CompareTag(PlayerController.Tag)) TouchCannon();
    }

    /// <summary>
    /// A snow bomb of the player's arena loses one point a bullet whatever the damage, and scores the
    /// hit; a bomb of the opponent's half loses the match's damage.
    /// </summary>
    void HitByBullet(Collider2D bullet)
    {
        bullet.gameObject.SetActive(false);
        if (CompareTag(SnowBallBoss.OwnBombTag))
        {
            if (MainMenuUI.instance is not { statePlay: 1 } display) return;
            currentHp -= 1f;
            display.AddScore();
        }
        else currentHp -= MultiplayerController.O_damage;
        if (currentHp <= 1f)
        {
            Die();
            return;
        }
        ShowNumber();
        if (EffectSound.instance is { isPlaying: false } sound) sound.PlayEffect(Content.Sounds.BallHit);
    }

    void TouchCannon()
    {
        if (!PlayerController.canHurt || MainMenuUI.instance is not { statePlay: 1 }) return;
        if (PlayerController.instance is { } cannon) StoreKeys.MissionBallDead.Set(cannon.countBall);
        EffectSound.instance?.PlayEffect(Content.Sounds.DeadClip);
        PlayerController.Struck();
    }

    /// <summary>A small shake, a small explosion, and the bomb is gone.</summary>
    public void Die()
    {
        if (_dead) return;
        _dead = true;
        CameraShake.instance?.ShakeIt(DeathShakeAmount, DeathShakeSeconds);
        PoolController.instance?.Explode(transform.position, ExplosionScale);
        EffectSound.instance?.PlayEffect(Content.Sounds.BombPop);
        Tween.Cancel(gameObject);
        GameObject.Destroy(gameObject);
    }

    /// <summary>A puff of dust where the bomb lands.</summary>
    protected void Land() => PoolController.instance?.dustParPool?.TryGet(new Vector3(transform.position.X, GroundY, 0f), 0f, out _);

    void ShowNumber()
    {
        var hp = (int)currentHp;
        tm.text = hp < 1000 ? hp.ToString() : Arena.Number.ConvertToK(hp);
    }

    static bool IsVersus => Game_Controller.gameMode == Game_Controller.ModeOnline;
}

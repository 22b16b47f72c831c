using System.Collections;
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;
using Orbfall.Versus;
using Orbfall.Waves;

namespace Orbfall.Arena;

/// <summary>
/// A numbered ball of the arena. Its motion is a chain of tweens (a drift from side to side and a
/// bounce whose rhythm follows from a simple gravity model); the physics engine only reports its
/// contacts. Hits lower its number; below one it bursts in the next frame.
/// </summary>
public class Ball : Behaviour
{
    public const string Tag = "ball";
    public const string LaserHitTag = "laserhit";

    public const string FromSpawner = "from spawner";
    public const string FromBall = "from ball";

    /// <summary>The body's place among the children: after the label, the face and the shadow, before the special marker.</summary>
    const int BodyChild = 3;

    const float EdgeInset = 0.94f;
    const float DriftLegSeconds = 3f;
    const float TurnSpeed = 30f;
    const float PopHeight = 0.5f;
    const float PopSeconds = 0.2f;
    const float GroundY = -2.5f;
    const long HitSoundMilliseconds = 50;
    const long HitAnimationMilliseconds = 65;

    /// <summary>A laser wait below this counts as over, so float rounding never adds a physics step to the cadence.</summary>
    const float CooldownSlack = 1e-4f;

    static readonly Vector3 LabelWithoutFace = new(0f, -0.15f, 0f);
    static readonly Vector3 ShadowWithoutFace = new(0.012f, -0.162f, 0f);
    static readonly Vector3 LabelWithFace = new(0f, 0.3f, 0f);
    static readonly Vector3 ShadowWithFace = new(0.012f, 0.288f, 0f);

    /// <summary>Size, idle animation, count weight and bounce heights of levels 1 to 4.</summary>
    static readonly (float scale, string idle, string hit, int count, float yMin, float yMax)[] Levels =
    [
        (0.4f, "ball_idie_lv1", "ball_hitted_lv1", 1, -2.118f, 2f),
        (0.6f, "ball_idie_lv2", "ball_hitted_lv2", 2, -1.912f, 3f),
        (0.8f, "ball_idie_lv3", "ball_hitted_lv3", 8, -1.712f, 4f),
        (1.0f, "ball_idie_lv4", "ball_hitted_lv4", 8, -1.506f, 5f),
    ];

    /// <summary>Camera shake (amount, seconds) when a ball of levels 1 to 4 lands, and when it bursts.</summary>
    static readonly (float amount, float seconds)[] LandingShake = [(0.02f, 0.1f), (0.04f, 0.1f), (0.06f, 0.14f), (0.08f, 0.16f)];
    static readonly (float amount, float seconds)[] BurstShake = [(0.01f, 0.06f), (0.02f, 0.06f), (0.03f, 0.08f), (0.04f, 0.1f)];

    /// <summary>Hit points per colour band; set by the cannon from its fire rate.</summary>
    public static float totalHpred = 100f;

    /// <summary>The one item-drop roll of the current game or level has been made.</summary>
    public static bool isCheckDropItem;

    internal static void ResetClassState()
    {
        totalHpred = 100f;
        isCheckDropItem = false;
    }

    public float currentHp;
    public bool canRotate;
    public float scale = 1f;
    public bool isSpecialBall;
    public bool isBoss;
    public bool hasItem;
    public float xValue;
    public float yMin, yMax;

    /// <summary>The highest its top may rise to; the title's demonstration balls keep under the title's top bar.</summary>
    public float ceiling = float.PositiveInfinity;
    public float time;
    public float timeFirstMove;
    public float time4movedown = 1.8f;
    public float hurtTime = 0.1f;
    public float cooldownTime;
    public float blinkTime = 3f;
    public bool useFace = true;
    public bool canVibrate;

    /// <summary>0 and 1: the normal looks of the two themes; 2: special; 3: boss.</summary>
    public string[] ballSprite = [];

    /// <summary>Colour bands, coolest (weakest) first.</summary>
    public Color[] ballColor = [];

    public int colorIndex, firstColor;
    public int tweenId;
    public long timeAniScale, tPlayanifacewhencontactBullet;
    public SpriteRenderer sr = null!, winkSr = null!;
    public Animator anmt = null!, faceAnmt = null!;
    public GameObject textNumber = null!;
    public GameObject faceOfBall = null!;

    Number _label = null!;
    WorldText _shadow = null!;
    SpriteRenderer _faceSr = null!;
    GameObject _specialMarker = null!;
    bool _found;
    WaitForSeconds _blinkWait = null!;
    BlinkLoop _blink = null!;

    // Perf: the legs of the motion chain, made once per ball, so a new leg allocates nothing.
    Action _moveLeft = null!, _moveRight = null!, _moveDown = null!, _moveUp = null!, _moveDown1 = null!, _moveDown2 = null!;

    public float hpNumber { get; set; } = 1f;
    public int level { get; set; }
    public string ballType { get; set; } = FromSpawner;
    public int directionHorizontal { get; set; }
    public float rotateSpeed { get; set; }
    public int countValue { get; set; }

    /// <summary>The x of the middle of the arena the ball plays in.</summary>
    protected virtual float ArenaCentre => 0f;

    /// <summary>False for the imitated balls of the opponent's half: they score nothing, make no sound and never touch the player's cannon.</summary>
    protected virtual bool IsOwnArena => true;

    /// <summary>The balls of this arena are frozen.</summary>
    protected virtual bool Frozen => EffectController.instance is { pauseEffect: true };

    /// <summary>Hit points per colour band of this arena's balls.</summary>
    protected virtual float ColourStep => totalHpred;

    /// <summary>Damage of one hit of a bullet or a laser.</summary>
    protected virtual float HitDamage => Damage + PlayerController.damageAdd;

    protected internal override void Awake()
    {
        _moveLeft = MoveLeft;
        _moveRight = MoveRight;
        _moveDown = MoveDown;
        _moveUp = Bounce;
        _moveDown1 = MoveDown1;
        _moveDown2 = MoveDown2;
        _blinkWait = new WaitForSeconds(blinkTime);
        _blink = new BlinkLoop(this);
        intBall();
    }

    /// <summary>First-frame set-up: the look and the label, without any motion.</summary>
    protected internal override void Start()
    {
        cooldownTime = hurtTime;
        SetBall();
        TakeSortingOrders();
        ApplyFaceSetting(bossException: false);
        canVibrate = VibrationOn();
        ShowNumber();
    }

    protected internal override void Update()
    {
        Rotate();
        OnBallDead();
        if (gameObject.activeSelf && IsVersus && MultiplayerController.currentGameState == GAMESTATE.WAIT_FOR_END)
        {
            Explode();
            BallPool.Instance?.freeBall(this);
        }
    }

    /// <summary>Finds the ball's parts the first time; then readies the label.</summary>
    public void intBall()
    {
        if (!_found)
        {
            _found = true;
            anmt = GetComponent<Animator>()!;
            sr = transform.GetChild(BodyChild).gameObject.GetComponent<SpriteRenderer>()!;
            textNumber = transform.GetChild(0).gameObject;
            faceOfBall = transform.GetChild(1).gameObject;
            faceAnmt = faceOfBall.GetComponent<Animator>()!;
            _faceSr = faceOfBall.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!;
            winkSr = faceOfBall.transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>()!;
            _label = textNumber.GetComponent<Number>()!;
            _shadow = transform.GetChild(2).gameObject.GetComponent<WorldText>()!;
            _specialMarker = transform.GetChild(transform.childCount - 1).gameObject;
        }
        hpNumber = 1f;
        _label.initOb();
    }

    /// <summary>Sets the ball up for use once the pool has filled in its fields, and starts its motion.</summary>
    public void init4Use()
    {
        hasItem = false;
        cooldownTime = hurtTime;
        SetBall();
        StartCoroutine(Blink());
        TakeSortingOrders();
        ApplyFaceSetting(bossException: IsOwnArena);
        canVibrate = IsOwnArena && VibrationOn();
        ShowNumber();
        FirstMovement();
    }

    /// <summary>Look, size, motion constants and colour from the level, the hit points and the flags.</summary>
    public virtual void SetBall()
    {
        canRotate = false;
        currentHp = hpNumber;
        sr.sprite = ballSprite[isSpecialBall ? 2 : isBoss ? 3 : Game_Controller.themeIndex];
        _specialMarker.SetActive(isSpecialBall);
        if (level is >= 1 and <= 4)
        {
            var l = Levels[level - 1];
            scale = l.scale;
            anmt.Play(l.idle);
            countValue = l.count;
            xValue = EdgeControll.Instance!.posx1 - EdgeInset * scale;
            yMin = l.yMin;
            yMax = MathF.Max(yMin, MathF.Min(l.yMax, ceiling - l.scale));
        }
        var g = Custom_Physics.Galileo(isBoss ? time4movedown - 0.7f : time4movedown);
        time = MathF.Sqrt(2f * (yMax - yMin) / g);
        var x = transform.position.X - ArenaCentre;
        var distance = directionHorizontal == 1 ? xValue - x : xValue + x;
        timeFirstMove = distance * (time * 1.7f) / (2f * xValue);
        transform.localScale = new Vector3(scale, scale, scale);

        var band = ColorBand(hpNumber);
        ballColor[band] = ballColor[band].WithAlpha(1f);
        if (isBoss)
        {
            sr.color = Color.white;
            return;
        }
        firstColor = colorIndex = band;
        ShowBand(band);
    }

    /// <summary>The body in the colour of <paramref name="band"/>, and a plain ball in the band's look (its pattern with the colour-blind palette).</summary>
    void ShowBand(int band)
    {
        sr.color = Accessibility.BandColour(ballColor, band);
        if (!isSpecialBall) sr.sprite = Accessibility.BandSprite(ballSprite[Game_Controller.themeIndex], band);
        winkSr.color = sr.color;
    }

    /// <summary>
    /// The colour band of <paramref name="hp"/> hit points: one band per <see cref="totalHpred"/>
    /// points (both truncated), the last band for anything above; a ball of 1 point, or of at most
    /// one step, is in band 0.
    /// </summary>
    public int ColorBand(float hp)
    {
        var step = ColourStep;
        if ((int)hp == 1 || hp <= step) return 0;
        var k = MathF.Truncate(hp / MathF.Truncate(step));
        return (int)Mathf.Clamp(k, 0f, ballColor.Length - 1);
    }

    /// <summary>Recolours from the hit points left.</summary>
    public void ChangeColor()
    {
        colorIndex = ColorBand(currentHp);
        ballColor[colorIndex] = ballColor[colorIndex].WithAlpha(1f);
        ShowBand(colorIndex);
    }

    public void SetHp(int hp) => hpNumber = currentHp = hp;

    public void SetLevel(int value) => level = value;

    // ---- motion ----

    /// <summary>Into the arena from a side, or the pop of a child out of its burst parent.</summary>
    public void FirstMovement()
    {
        var c = ArenaCentre;
        if (ballType == FromSpawner)
        {
            var x = transform.position.X >= c
                ? c + EdgeControll.Instance!.posx1 - EdgeInset * scale
                : c + EdgeControll.Instance!.posx0 + EdgeInset * scale;
            tweenId = Tween.MoveX(gameObject, x, 1f).SetOnComplete(_moveDown1).id;
        }
        else if (ballType == FromBall)
        {
            var dir = directionHorizontal;
            if (dir is -1 or 1)
                tweenId = Tween.MoveX(gameObject, c + xValue * dir, timeFirstMove).SetOnComplete(dir == -1 ? _moveRight : _moveLeft).id;
            canRotate = true;
            rotateSpeed = -TurnSpeed * dir;
            tweenId = Tween.MoveY(gameObject, transform.position.Y + PopHeight, PopSeconds).SetEase(Ease.OutQuart).SetOnComplete(_moveDown2).id;
            faceAnmt.Play("face_hurt");
        }
    }

    public void MoveLeft() => tweenId = Tween.MoveX(gameObject, ArenaCentre - xValue, DriftLegSeconds).SetOnComplete(_moveRight).id;

    public void MoveRight() => tweenId = Tween.MoveX(gameObject, ArenaCentre + xValue, DriftLegSeconds).SetOnComplete(_moveLeft).id;

    public void MoveUp() => tweenId = Tween.MoveY(gameObject, yMax, time).SetEase(Ease.OutQuad).SetOnComplete(_moveDown).id;

    /// <summary>
    /// The bottom of a fall: the ball lands, then rises again. The landing is told here, not by the
    /// floor's contact: the ball touches the floor for one frame only, and at 60 frames a second one
    /// frame in six has no physics step to see it.
    /// </summary>
    void Bounce()
    {
        Land();
        MoveUp();
    }

    public void MoveDown() => tweenId = Tween.MoveY(gameObject, yMin, time).SetEase(Ease.InQuad).SetOnComplete(_moveUp).id;

    /// <summary>End of the entry from a side: drift towards the other side and start bouncing.</summary>
    public void MoveDown1()
    {
        canRotate = true;
        rotateSpeed = -TurnSpeed * directionHorizontal;
        if (directionHorizontal == -1) MoveLeft();
        else if (directionHorizontal == 1) MoveRight();
        if (directionHorizontal is -1 or 1) MoveDown();
        PauseIfFrozen();
    }

    /// <summary>End of a child's pop: fall from where it is, then bounce.</summary>
    public void MoveDown2()
    {
        var g = Custom_Physics.Galileo(time4movedown);
        var fall = MathF.Sqrt(2f * (transform.position.Y - yMin) / g);
        tweenId = Tween.MoveY(gameObject, yMin, fall).SetEase(Ease.InQuad).SetOnComplete(_moveUp).id;
        PauseIfFrozen();
    }

    void PauseIfFrozen()
    {
        if (Frozen) PauseTween();
    }

    /// <summary>Turns the ball's body; the face and the number on it stay upright, so they read at any turn.</summary>
    public void Rotate()
    {
        if (canRotate) sr.transform.localRotationZ += rotateSpeed * Time.deltaTime;
    }

    public void PauseTween()
    {
        if (Tween.IsTweening(gameObject)) Tween.Pause(gameObject);
    }

    public void ResumeTween() => Tween.Resume(gameObject);

    /// <summary>The face blinks every <c>blinkTime</c> seconds while the ball is shown.</summary>
    public IEnumerator Blink()
    {
        _blink.Reset();
        return _blink;
    }

    /// <summary>
    /// The blink loop as a reusable routine. Perf: a ball is shown again and again from the pool; an
    /// iterator method would make a new object each time.
    /// </summary>
    sealed class BlinkLoop(Ball ball) : IEnumerator
    {
        bool _waited;

        public object Current => ball._blinkWait;

        public bool MoveNext()
        {
            if (_waited) ball.faceAnmt.Play("face_blink");
            _waited = true;
            return true;
        }

        public void Reset() => _waited = false;
    }

    // ---- contacts ----

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Bullet.Tag))
        {
            if (MainMenuUI.instance is { statePlay: 1 }) HitByBullet(other);
        }
        else if (IsOwnArena && other.CompareTag(PlayerController.Tag))
        {
            if (PlayerController.canHurt && MainMenuUI.instance is { statePlay: 1 }) TouchCannon();
        }
    }

    protected internal override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(LaserHitTag)) GetHurt(other.transform.position);
    }

    void HitByBullet(Collider2D bullet)
    {
        bullet.gameObject.SetActive(false);
        // While the second-chance offer freezes play a burst could make no children, and the level
        // would count a burst whose children it still waits for: a frozen ball is not hurt.
        if (Game_Controller.isPaused) return;
        currentHp -= HitDamage;
        var now = SdkUtil.systemCurrentMiliseconds;
        if (now - tPlayanifacewhencontactBullet >= HitSoundMilliseconds)
        {
            if (useFace) faceAnmt.Play("face_hurt");
            if (IsOwnArena && EffectSound.instance is { } sound && !sound.isPlaying) sound.PlayEffect(Sounds.BallHit);
            tPlayanifacewhencontactBullet = now;
        }
        if (!isSpecialBall) _label.ChangeValue((int)currentHp);
        Spark(bullet.transform.position);
        if (now - timeAniScale >= HitAnimationMilliseconds)
        {
            timeAniScale = now;
            if (level is >= 1 and <= 4) anmt.Play(Levels[level - 1].hit);
        }
        if (!isBoss)
        {
            ChangeColor();
            if (IsOwnArena) MainMenuUI.instance!.AddScore();
        }
    }

    /// <summary>Laser damage, at most once per <see cref="hurtTime"/>; a laser does not recolour the ball.</summary>
    public void GetHurt(Vector3 hitPosition)
    {
        cooldownTime -= Time.deltaTime;
        if (cooldownTime > CooldownSlack) return;
        currentHp -= HitDamage;
        if (IsOwnArena && !IsVersus) MainMenuUI.instance?.AddScore();
        if (!isSpecialBall) _label.ChangeValue((int)currentHp);
        cooldownTime = hurtTime;
        if (useFace) faceAnmt.Play("face_hurt");
        Spark(hitPosition);
    }

    void Land()
    {
        if (PoolController.instance is { } pools) pools.dustParPool?.TryGet(new Vector3(transform.position.X, GroundY, 0f), 0f, out _);
        Shake(LandingShake);
    }

    void TouchCannon()
    {
        var cannon = PlayerController.instance;
        if (cannon != null) StoreKeys.MissionBallDead.Set(cannon.countBall);
        EffectSound.instance?.PlayEffect(Sounds.DeadClip);
        _label.StartCoroutine(_label.NumberAnimation());
        if (canVibrate) Ports.Device.Vibrate();
        PlayerController.Struck();
    }

    // ---- bursting ----

    /// <summary>Bursts the ball once its hit points are below 1, while hits still count; a frozen game holds the burst until play goes on, so its children are made.</summary>
    public virtual void OnBallDead()
    {
        if (currentHp >= 1f || Game_Controller.isPaused || MainMenuUI.instance is not { statePlay: 1 } display) return;
        var position = transform.position;
        if (level > 1 && Spawner.instance is { } spawner)
        {
            if (hpNumber <= 1f) spawner.SpawnBallFromBall(position, 1, level - 1);
            else if (!isBoss) spawner.SpawnBallFromBall(position, (int)hpNumber / 2, level - 1);
        }
        Shake(BurstShake);
        if (PlayerController.instance is { } cannon) cannon.countBall++;
        EffectSound.instance?.PlayEffect(Sounds.BallPop);
        Explode();
        if (!display.CheckProgressBarNormal() && !isCheckDropItem) RollForItem();
        if (!IsVersus) SpawnCoin();
        if (canVibrate) Ports.Device.Vibrate();
        if (hasItem)
        {
            hasItem = false;
            ItemParrent.instance?.CreateItem(position);
        }
        if (isSpecialBall) EffectController.instance?.SpawnItem(position);
        BallPool.Instance?.freeBall(this);
    }

    /// <summary>The one item roll of a game or level: a chance of −1 ends the rolling, 0 asks again at the next burst.</summary>
    void RollForItem()
    {
        var chance = FIRhelper.Instance?.getPerDropItem() ?? 0;
        if (chance == -1) isCheckDropItem = true;
        else if (chance > 0)
        {
            isCheckDropItem = true;
            if (chance >= Rng.Range(1, 100)) SpawnItem();
        }
    }

    public void SpawnItem() => ItemParrent.instance?.CreateItem(transform.position);

    public void SpawnCoin()
    {
        if (Rng.Range(0, 100) <= MainMenuUI.kDropCoin) PoolController.instance?.coinPool?.TryGet(transform.position, 0f, out _);
    }

    /// <summary>The explosion of the background's set, at the ball and of its size.</summary>
    protected void Explode() => PoolController.instance?.Explode(transform.position, scale);

    // ---- helpers ----

    protected static bool IsVersus => Game_Controller.gameMode == Game_Controller.ModeOnline;

    /// <summary>Damage of one hit before the cannon's extra: the stored upgrade, or the match's value in a versus match.</summary>
    static float Damage => IsVersus ? MultiplayerController.O_damage : StoreKeys.Damage.Get();

    static bool VibrationOn() => StoreKeys.Vibration.Get() != 0;

    void Shake((float amount, float seconds)[] byLevel)
    {
        if (level is >= 1 and <= 4 && CameraShake.instance is { } camera)
            camera.ShakeIt(byLevel[level - 1].amount, byLevel[level - 1].seconds);
    }

    /// <summary>A spark from the hit pool, in the body's colour.</summary>
    void Spark(Vector3 position)
    {
        if (PoolController.instance?.hitParPool is not { } pool || !pool.TryGet(position, 0f, out var spark)) return;
        if (spark.GetComponent<ParticleSystem>() is not { } particles) return;
        particles.startColor = sr.color;
        // The burst was emitted when the pool showed the spark; emit it again in the body's colour.
        particles.Stop();
        particles.Play();
    }

    /// <summary>Body, face and marker take the next three sorting orders; the label sorts above the body.</summary>
    protected void TakeSortingOrders()
    {
        var layer = Game_Controller.layer;
        sr.sortingOrder = layer;
        _faceSr.sortingOrder = layer + 1;
        winkSr.sortingOrder = layer + 2;
        if (_specialMarker.GetComponent<SpriteRenderer>() is { } marker) marker.sortingOrder = layer + 2;
        Game_Controller.layer = layer + 3;
        _label.startOb();
    }

    /// <summary>"use face": a face with the label above it, or the label alone in the middle.</summary>
    protected void ApplyFaceSetting(bool bossException)
    {
        var withFace = StoreKeys.UseFace.Get() != 0 || (bossException && isBoss);
        faceOfBall.SetActive(withFace && !(bossException && isBoss));
        textNumber.transform.localPosition = withFace ? LabelWithFace : LabelWithoutFace;
        _shadow.transform.localPosition = withFace ? ShadowWithFace : ShadowWithoutFace;
        _label.useFace = useFace = withFace;
    }

    protected void ShowNumber()
    {
        if (isSpecialBall) _label.SetSpecialText();
        else _label.SetHpText((int)hpNumber);
    }
}

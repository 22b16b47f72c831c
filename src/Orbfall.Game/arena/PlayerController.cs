using System.Collections;
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;
using Orbfall.Versus;

namespace Orbfall.Arena;

/// <summary>
/// The player's cannon: dragged along the bottom of the arena, it fires volleys of bullets while the
/// finger is down and a game runs, picks up coins, and can be shielded or (in a versus match) stunned.
/// </summary>
public sealed class PlayerController : WeaponCannon
{
    public const string Tag = "Player";
    public const string ItemButtonTag = "item button";
    public const string CoinTag = "coin";

    /// <summary>Most bullets in one shot; above <see cref="VolleyCap"/> × <see cref="maxSpeed"/> a second, hits get extra damage instead.</summary>
    public const int VolleyCap = 7;

    /// <summary>Degrees between two neighbouring bullets of a fan.</summary>
    public const float FanStep = 7f;

    public const float BonusAngle = 28f;
    public const float FanStraightHeight = -0.6f;
    public const float BonusStraightHeight = 10f;
    public const float MuzzleOffsetY = 0.5f;
    public const float RecoilDepth = 0.07f;
    public const float RecoilSeconds = 0.05f;
    public const float EdgeMargin = 0.2f;
    public const float MoveSpeed = 150f;
    public const float NormalFixedStep = 0.02f;
    public const float WheelTurn = -140f;
    public const float ImmortalSeconds = 2.5f;
    public const int StunTaps = 7;

    /// <summary>Fire rate times damage from which the balls' colour bands widen.</summary>
    public const float WideColourStepFrom = 38f;

    public const float WideColourStepDivisor = 15f;

    /// <summary>A shot due within this many seconds of a physics step is fired in that step.</summary>
    public const float ShotTimeTolerance = 1e-4f;

    public static PlayerController? instance;

    /// <summary>Extra damage of every hit when the fire rate is above the volley cap.</summary>
    public static float damageAdd;

    public static bool canShoot;

    /// <summary>A ball or boss touching the cannon ends the game.</summary>
    public static bool canHurt;

    /// <summary>The most shots a second; above it, more bullets go into each shot.</summary>
    public static int maxSpeed = 20;

    /// <summary>Bullets per second as last given to <see cref="SetFireRate"/>.</summary>
    public int bps = 3;

    public bool canMove;

    /// <summary>Time scale while the finger is lifted.</summary>
    public float SlowSpeed = 0.7f;

    public Boundary boundary = new();
    public GameObject? gun;
    public GameObject? wheel1, wheel2, wheel3;
    public Rigidbody2D? rb;
    public GameObject? shield;

    /// <summary>Floating number that shows the gold of a pickup.</summary>
    public GameObject? coinText;

    /// <summary>The running stun routine, if any.</summary>
    public Routine canonTap;

    /// <summary>Tween id of the barrel's recoil.</summary>
    public int gunIndex;

    /// <summary>The barrel's height on the carriage when it is not recoiling.</summary>
    float _gunRestY;

    /// <summary>Balls burst, for the daily mission.</summary>
    public int countBall;

    /// <summary>First-play guide; its state 0 ends at the first drag.</summary>
    public GameObject? guidlinePlay;

    public int stateMovePpayerGuide = -1;

    GameObject? _stunIndicator;

    internal static void ResetClassState()
    {
        instance = null;
        damageAdd = 0f;
        canShoot = false;
        canHurt = false;
        maxSpeed = 20;
    }

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this))
        {
            enabled = false;
            return;
        }
        var t = transform;
        wheel1 = t.GetChild(0).gameObject;
        wheel2 = t.GetChild(1).gameObject;
        wheel3 = t.GetChild(2).gameObject;
        gun = t.GetChild(3).gameObject;
        _gunRestY = gun.transform.localPosition.Y;
        muzzleFlash = gun.transform.GetChild(0).gameObject;
        FindArms();
        _stunIndicator = t.GetChild(t.childCount - 1).gameObject;
        rb = GetComponent<Rigidbody2D>();
    }

    protected internal override void Start()
    {
        canShoot = true;
        canMove = true;
        ReadEdges();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void ReadEdges()
    {
        if (EdgeControll.Instance is not { } edges) return;
        boundary.xMin = edges.posx0;
        boundary.xMax = edges.posx1;
    }

    /// <summary>Turns a fire rate into the volley table, the extra damage and the balls' colour step.</summary>
    public void SetFireRate(int bulletPerSecond)
    {
        var n = bulletPerSecond;
        bps = n;
        idxShoot = 0;
        var damage = StoreKeys.Damage.Get();
        Ball.totalHpred = damage * n >= WideColourStepFrom ? damage * n / WideColourStepDivisor : damage;
        fireRate = FillVolleyTable(n, maxSpeed, listNumBullet, out damageAdd);
        ReadEdges();
    }

    /// <summary>
    /// The bullets of each shot of a second for <paramref name="bulletPerSecond"/>: one a shot up to
    /// <paramref name="shotsPerSecond"/> shots, then more in each shot up to the volley cap, then extra
    /// damage. Answers the seconds between two shots.
    /// </summary>
    public static float FillVolleyTable(int bulletPerSecond, int shotsPerSecond, List<int> volleys, out float extraDamage)
    {
        var n = bulletPerSecond;
        volleys.Clear();
        extraDamage = 0f;
        if (n <= shotsPerSecond)
        {
            for (var i = 0; i < n; i++) volleys.Add(1);
            return 1f / n;
        }
        var q = n / shotsPerSecond;
        var r = n % shotsPerSecond;
        var cap = VolleyCap * shotsPerSecond;
        if (q > VolleyCap || (q == VolleyCap && r > 0))
        {
            extraDamage = (n - cap) / (float)cap;
            q = VolleyCap;
            r = 0;
        }
        for (var i = 0; i < shotsPerSecond; i++) volleys.Add(i < r ? q + 1 : q);
        return 1f / shotsPerSecond;
    }

    public void ResetPlayer()
    {
        canHurt = true;
        canMove = true;
        canShoot = true;
        _stunIndicator?.SetActive(false);
        MainMenuUI.instance?.ShowStunHint(0);
        shield?.SetActive(false);
        MoveToCenter();
        StopCoroutine(canonTap);
        canonTap = default;
        if (Game_Controller.gameMode != Game_Controller.ModeOnline) CanonSciptableObject.instance?.SetCanonInformation();
        SetGunAtRest();
    }

    /// <summary>The barrel's height on the carriage of the cannon being worn.</summary>
    public void SetGunRest(float y) => _gunRestY = y;

    void SetGunAtRest()
    {
        if (gun == null) return;
        Tween.Cancel(gunIndex);
        gun.transform.localPosition = gun.transform.localPosition with { Y = _gunRestY };
    }

    public void MoveToCenter() => transform.position = transform.position with { X = 0f };

    /// <summary>The first-play guide is not used: the caller starts the spawner itself.</summary>
    public bool onPlay()
    {
        stateMovePpayerGuide = 0;
        StoreKeys.CountGuidePlay.Set(11);
        Log.Info("mysdk: countGuide=" + 10);
        return false;
    }

    /// <summary>What of the user interface the press now held began on, if anything.</summary>
    GameObject? _pressedOn;

    protected internal override void Update()
    {
        if (Input.GetMouseButtonDown(0)) _pressedOn = EventSystem.ObjectUnderPointer();
        // In play the arrows steer the cannon; paused, ended or on the title they move between the buttons.
        World.Require.Ui.arrowsMoveFocus = !(MainMenuUI.instance is { statePlay: 1 } && !Game_Controller.isPaused && !Game_Controller.isEnd);
    }

    protected internal override void OnDisable() => World.Require.Ui.arrowsMoveFocus = true;

    protected internal override void FixedUpdate()
    {
        if (ShootingAllowed) Shoot();
        FireWeaponEachStep();

        if (!canMove || Game_Controller.isEnd) SetVelocity(Vector2.Zero);
        else TouchMove();

        ClampToBoundary();
    }

    void SetVelocity(Vector2 v)
    {
        if (rb != null) rb.velocity = v;
    }

    void ClampToBoundary()
    {
        var min = boundary.xMin + EdgeMargin;
        var max = boundary.xMax - EdgeMargin;
        var p = transform.position;
        var x = Mathf.Clamp(p.X, min, max);
        if (x != p.X) transform.position = p with { X = x };
        // The body moves after this step's calls: keep that move inside the limits too.
        if (rb != null)
        {
            var next = x + rb.velocity.X * Time.fixedDeltaTime;
            if (next > max || next < min) rb.velocity = rb.velocity with { X = (Mathf.Clamp(next, min, max) - x) / Time.fixedDeltaTime };
        }
    }

    static bool PointerHeld()
    {
        if (Input.GetMouseButton(0) || KeyBindings.FireHeld()) return true;
        if (Input.touchCount == 0) return false;
        var phase = Input.GetTouch(0).phase;
        return phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
    }

    /// <summary>Fires one shot if the finger is down and the shot is due.</summary>
    public void Shoot()
    {
        if (!PointerHeld() || !TryNextShot(out var bullets)) return;
        FireShot(bullets, Game_Controller.gameMode == Game_Controller.ModeOnline && MultiplayerController.instance is { myShootIndex: 1 });
        if (gun != null && !Tween.IsTweening(gunIndex))
        {
            // From the rest height each time: a recoil cut short (every tween is cancelled when a game ends)
            // would otherwise leave the barrel lower, and the next one lower still.
            SetGunAtRest();
            gunIndex = Tween.MoveLocalY(gun, _gunRestY - RecoilDepth, RecoilSeconds).SetLoopPingPong(1).id;
        }
    }

    /// <summary>
    /// While firing goes on, shots keep their own schedule instead of counting from the physics step
    /// they fell into, which would bend every rate to a multiple of the step (20 a second would become
    /// 16.7, and fire-speed upgrades from 17 to 20 would change nothing). A shot after a pause counts from now.
    /// </summary>
    public static float NextShotTime(float now, float due, float fireRate) =>
        now - due < Time.fixedDeltaTime ? due + fireRate : now + fireRate;

    /// <summary>
    /// A fan of <paramref name="bullets"/> bullets, <see cref="FanStep"/> apart, symmetric about straight up,
    /// leftmost first, for the own arena or (<paramref name="opponents"/>) the opponent's half.
    /// </summary>
    public static void FireFan(Vector3 cannon, int bullets, bool opponents)
    {
        if (bullets < 1 || bullets > VolleyCap) return;
        var first = FanStep * (bullets - 1) * 0.5f;
        for (var i = 0; i < bullets; i++) Fire(cannon, first - FanStep * i, FanStraightHeight, opponents);
    }

    /// <summary>The power bonus's two slanted bullets, which keep their slant until they leave the arena.</summary>
    public static void FireBonus(Vector3 cannon, bool opponents)
    {
        Fire(cannon, BonusAngle, BonusStraightHeight, opponents);
        Fire(cannon, -BonusAngle, BonusStraightHeight, opponents);
    }

    /// <summary>One bullet at <paramref name="zAngle"/> degrees left of straight up; it turns straight up above y = -0.6.</summary>
    public void CallBulletFromPool(float zAngle) => Fire(transform.position, zAngle, FanStraightHeight, opponents: false);

    /// <summary>One bullet that keeps its slant until it leaves the arena.</summary>
    public void CallBulletFromPool2(float zAngle) => Fire(transform.position, zAngle, BonusStraightHeight, opponents: false);

    static void Fire(Vector3 cannon, float zAngle, float straightHeight, bool opponents)
    {
        var pool = PoolController.instance?.bulletPool;
        if (pool == null || !pool.TryGet(cannon + new Vector3(0f, MuzzleOffsetY, 0f), zAngle - 90f, out var g)) return;
        SpecialWeapons.Claim(g, opponents);
        if (g.GetComponent<Bullet>() is not { } bullet) return;
        bullet.setType(-1);
        bullet.heigh = straightHeight;
    }

    /// <summary>A game runs and the cannon may shoot. Fire held on a key or a pad is never the mouse's press on a button.</summary>
    static bool ShootingAllowed =>
        (KeyBindings.FireHeld() || !EventSystem.IsPointerOverGameObject()) && !Game_Controller.isPaused && !Game_Controller.isEnd && canShoot &&
        MainMenuUI.instance is { statePlay: 1 };

    // ---- special weapons ----

    /// <summary>The cannon in use picks the weapon; in a versus match its beams and waves are not fired.</summary>
    protected override int WeaponIndex =>
        Game_Controller.gameMode != Game_Controller.ModeOnline ? CanonSciptableObject.instance?.idxCurrCanon ?? 0 : 0;

    protected override bool Firing => ShootingAllowed && PointerHeld();

    protected override bool Opponents => false;

    protected override List<GameObject>? Targets => BallPool.Instance?.listUse;

    void TouchMove()
    {
        if (Game_Controller.isRealEnd || Game_Controller.isPaused)
        {
            SetVelocity(Vector2.Zero);
            return;
        }
        var touching = Input.touchCount > 0 && Input.GetTouch(0).phase is TouchPhase.Stationary or TouchPhase.Moved;
        var keys = KeyBindings.Horizontal();
        if (!touching && (keys != 0f || KeyBindings.FireHeld()))
        {
            // A held key is a finger held at that side's edge of the screen: the cannon moves as fast as a
            // finger could move it from where it stands, and no faster.
            var edge = keys != 0f && Camera.main is { } camera ? camera.ScreenToWorldPoint(new Vector3(keys > 0f ? Screen.width : 0f, 0f, 0f)) : (Vector3?)null;
            SetVelocity(edge is { } e ? new Vector2(MoveSpeed * PullTowards(e with { Y = transform.position.Y }), rb?.velocity.Y ?? 0f) : Vector2.Zero);
            Time.timeScale = 1f;
            Time.fixedDeltaTime = NormalFixedStep;
        }
        else if (!touching)
        {
            SetVelocity(Vector2.Zero);
            if (FIRhelper.Instance is { isUseItemPlay: 1 } && Game_Controller.gameMode != Game_Controller.ModeOnline)
            {
                Time.timeScale = SlowSpeed;
                Time.fixedDeltaTime = SlowSpeed * NormalFixedStep;
            }
        }
        // A press that began on a button (pause, a popup) is the button's, not the cannon's, while the button
        // is shown; once it has gone (the versus introduction ends under a held finger) the finger steers. A
        // finger that began on the arena keeps the cannon when it passes over the display's controls.
        else if (_pressedOn is { activeInHierarchy: true }) SetVelocity(Vector2.Zero);
        else if (Camera.main is { } camera)
        {
            var touch = Input.GetTouch(0);
            var p = camera.ScreenToWorldPoint(touch.position.ToVector3());
            var hit = Physics2D.Raycast(p.XY(), Vector2.Zero, 0f);
            if (!hit || !hit.collider!.CompareTag(ItemButtonTag))
            {
                SetVelocity(new Vector2(MoveSpeed * PullTowards(p), rb?.velocity.Y ?? 0f));
                Time.timeScale = 1f;
                Time.fixedDeltaTime = NormalFixedStep;
                if (stateMovePpayerGuide == 0)
                {
                    stateMovePpayerGuide = 1;
                    guidlinePlay?.SetActive(false);
                }
            }
        }
        TurnWheels();
    }

    /// <summary>
    /// The sideways share of the pull towards a finger at world point <paramref name="finger"/>. The finger lies
    /// in the camera's plane, 10 units in front of the cannon, so the pull weakens as the cannon comes under it.
    /// </summary>
    float PullTowards(Vector3 finger) => (finger - transform.position).NormalizedOrZero().X;

    void TurnWheels()
    {
        if (wheel1 == null) return;
        var angle = WheelTurn * wheel1.transform.position.X;
        wheel1.transform.rotationZ = angle;
        if (wheel2 != null) wheel2.transform.rotationZ = angle;
        if (wheel3 != null) wheel3.transform.rotationZ = angle;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(CoinTag)) return;
        EffectSound.instance?.PlayEffect(Sounds.CoinCollect);
        if (MainMenuUI.instance is { } display)
        {
            var value = display.AddCoin();
            if (coinText != null) CoinNumber.Show(coinText, transform.position, value);
        }
        other.gameObject.SetActive(false);
    }

    public void ActiveShield()
    {
        shield?.SetActive(true);
        canHurt = false;
    }

    public void DeactiveShield()
    {
        shield?.SetActive(false);
        canHurt = true;
    }

    /// <summary>Shielded for 2.5 s.</summary>
    public IEnumerator ImmortalMode()
    {
        ActiveShield();
        yield return new WaitForSeconds(ImmortalSeconds);
        DeactiveShield();
    }

    /// <summary>
    /// A ball or a boss bomb reached the cannon. Outside a match the game ends, or a second chance is
    /// offered while one is left and a video can pay for it; in a match that is playing the cannon is
    /// stunned, the opponent told, and the shooting boost lost.
    /// </summary>
    public static void Struck()
    {
        var display = MainMenuUI.instance!;
        if (Game_Controller.gameMode != Game_Controller.ModeOnline)
        {
            if (Game_Controller.secondChance && MediationAdsHelper.Instance is { } ads && ads.isGift4Show())
            {
                canHurt = false;
                display.OpenSecondChanceUI();
            }
            else display.OpenEndUI();
            return;
        }
        if (MultiplayerController.currentGameState != GAMESTATE.PLAYING || instance is not { } cannon) return;
        cannon.EnableStunMode();
        if (MultiplayerController.instance is not { } versus) return;
        versus.SendStunInfo(true);
        if (versus.myShootIndex == 1)
        {
            versus.myShootIndex = 0;
            versus.SendPowerInfo();
        }
    }

    /// <summary>Stunned until the player taps seven times; then immortal for 2.5 s.</summary>
    public void EnableStunMode() => canonTap = StartCoroutine(Stun());

    IEnumerator Stun()
    {
        canHurt = false;
        canMove = false;
        canShoot = false;
        _stunIndicator?.SetActive(true);
        var tapsLeft = StunTaps;
        while (tapsLeft > 0)
        {
            MainMenuUI.instance?.ShowStunHint(tapsLeft);
            // A player without a mouse taps with the fire key or button.
            if (Input.GetMouseButtonDown(0) || KeyBindings.FirePressed()) tapsLeft--;
            yield return null;
        }
        canMove = true;
        canShoot = true;
        _stunIndicator?.SetActive(false);
        MainMenuUI.instance?.ShowStunHint(0);
        if (Game_Controller.gameMode == Game_Controller.ModeOnline) MultiplayerController.instance?.SendStunInfo(false);
        StartCoroutine(ImmortalMode());
    }
}

using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;

namespace Orbfall.Versus;

/// <summary>
/// The opponent's cannon on the opponent's half: dressed as the cannon the opponent chose, it follows the
/// x and fires its volleys and its special weapon while the finger is down, as the opponent's messages
/// report; it has no input of its own. Its fire belongs to the opponent's half and hurts only its balls.
/// </summary>
public sealed class Player2Controller : WeaponCannon
{
    /// <summary>Share of the way to the reported x covered in each physics step.</summary>
    public const float Follow = 0.3f;

    /// <summary>Extra damage of this cannon's hits; none at the match's fire rate.</summary>
    public static float damageAdd;

    public static int maxSpeed = 20;

    internal static void ResetClassState()
    {
        damageAdd = 0f;
        maxSpeed = 20;
    }

    /// <summary>Catalogue entry the opponent chose, from its profile message; the first cannon until one comes.</summary>
    public int currentIndex;

    public float specialFireRate { get; private set; }
    public int bps;

    /// <summary>False while the opponent is stunned.</summary>
    public bool canShoot = true;

    /// <summary>The opponent's x and finger, from its last in-game message.</summary>
    public float positionX;

    public bool isTouchingScreen;

    /// <summary>The opponent's balls in play, which its missiles steer to.</summary>
    public List<GameObject>? opponentBalls;

    GameObject? _stunIndicator;

    protected internal override void Awake()
    {
        var t = transform;
        muzzleFlash = t.GetChild(3).GetChild(0).gameObject;
        FindArms();
        _stunIndicator = t.GetChild(t.childCount - 1).gameObject;
    }

    protected internal override void Start()
    {
        isTouchingScreen = false;
        SetCanonInformation();
        SetFireRate();
    }

    // Hidden between matches, the animator forgets its state: the look's animation (which swings the arms and
    // times the missile and rocket volleys) starts again when the half is shown.
    protected internal override void OnEnable()
    {
        if (started) SetCanonInformation();
    }

    /// <summary>
    /// Dresses the cannon in catalogue entry <see cref="currentIndex"/> as the catalogue dresses the own
    /// cannon, beams off, and stands it on the opponent's floor, in the middle.
    /// </summary>
    public void SetCanonInformation()
    {
        var y = Tuning.CannonY;
        if (CanonSciptableObject.instance is { } catalogue) y = catalogue.DressOther(gameObject, currentIndex).player_yPosition;
        foreach (var beam in laser) beam.SetActive(false);
        foreach (var beam in electric) beam.SetActive(false);
        transform.position = new Vector3(OnlineSpawner.OpponentOffset, y, 0f);
    }

    /// <summary>The volley table of the match's fire rate.</summary>
    public void SetFireRate()
    {
        bps = MultiplayerController.O_bulletPerSecond;
        idxShoot = 0;
        fireRate = PlayerController.FillVolleyTable(bps, maxSpeed, listNumBullet, out damageAdd);
        specialFireRate = 1f;
    }

    /// <summary>The opponent's finger is down, it is not stunned, and the match is on.</summary>
    protected override bool Firing => isTouchingScreen && canShoot && MultiplayerController.currentGameState == GAMESTATE.PLAYING;

    protected override int WeaponIndex => currentIndex;

    protected override bool Opponents => true;

    protected override List<GameObject>? Targets => opponentBalls;

    protected internal override void FixedUpdate()
    {
        if (Firing) Shoot();
        FireWeaponEachStep();
        var p = transform.position;
        transform.position = Vector3.Lerp(p, p with { X = positionX + OnlineSpawner.OpponentOffset }, Follow);
    }

    /// <summary>The next volley when it is due, with the power bonus's two slanted bullets while the opponent holds it.</summary>
    public void Shoot()
    {
        if (TryNextShot(out var bullets)) FireShot(bullets, MultiplayerController.instance is { oppShootIndex: 1 });
    }

    public void SetStunMode(bool isStun)
    {
        canShoot = !isStun;
        _stunIndicator?.SetActive(isStun);
    }
}

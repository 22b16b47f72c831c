using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Versus;

/// <summary>
/// The opponent's cannon on the opponent's half: it follows the x and fires while the finger is down,
/// as the opponent's in-game messages report; it has no input of its own.
/// </summary>
public sealed class Player2Controller : Behaviour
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

    /// <summary>Catalogue entry the opponent uses outside a match; during one every cannon shows entry 0.</summary>
    public int currentIndex = 1;

    public float fireRate { get; private set; }
    public float specialFireRate { get; private set; }
    public int bps;
    public float nextFire1;
    public int idxShoot;
    public List<int> listNumBullet = new();
    public GameObject? muzzleFlash;

    /// <summary>False while the opponent is stunned.</summary>
    public bool canShoot = true;

    /// <summary>The opponent's x and finger, from its last in-game message.</summary>
    public float positionX;

    public bool isTouchingScreen;

    GameObject? _stunIndicator;

    protected internal override void Awake()
    {
        var t = transform;
        muzzleFlash = t.GetChild(3).GetChild(0).gameObject;
        _stunIndicator = t.GetChild(t.childCount - 1).gameObject;
    }

    protected internal override void Start()
    {
        currentIndex = 0;
        isTouchingScreen = false;
        SetCanonInformation();
        SetFireRate();
    }

    /// <summary>
    /// Dresses the cannon as the own one is dressed for a match (every cannon shows the first
    /// catalogue entry then) and stands it on the opponent's floor, in the middle.
    /// </summary>
    public void SetCanonInformation()
    {
        var y = Tuning.CannonY;
        if (PlayerController.instance is { } own)
        {
            CopyLook(own.transform, transform);
            y = own.transform.position.Y;
            if (own.GetComponent<Animator>() is { currentState: { } state } && GetComponent<Animator>() is { } animator) animator.Play(state);
        }
        transform.position = new Vector3(OnlineSpawner.OpponentOffset, y, 0f);
    }

    /// <summary>Pictures, places, sizes, turns and shown state of the dressed pieces (all children but the stun indicator).</summary>
    static void CopyLook(Transform from, Transform to)
    {
        var pieces = Math.Min(from.childCount, to.childCount) - 1;
        for (var i = 0; i < pieces; i++)
        {
            Transform a = from.GetChild(i), b = to.GetChild(i);
            b.localPosition = a.localPosition;
            b.localScale = a.localScale;
            b.localEulerAngles = a.localEulerAngles;
            b.gameObject.SetActive(a.gameObject.activeSelf);
            if (a.gameObject.GetComponent<SpriteRenderer>() is { } look && b.gameObject.GetComponent<SpriteRenderer>() is { } copy)
            {
                copy.sprite = look.sprite;
                copy.sortingOrder = look.sortingOrder;
            }
        }
    }

    /// <summary>The volley table of the match's fire rate.</summary>
    public void SetFireRate()
    {
        bps = MultiplayerController.O_bulletPerSecond;
        idxShoot = 0;
        fireRate = PlayerController.FillVolleyTable(bps, maxSpeed, listNumBullet, out damageAdd);
        specialFireRate = 1f;
    }

    protected internal override void FixedUpdate()
    {
        if (isTouchingScreen && canShoot && MultiplayerController.currentGameState == GAMESTATE.PLAYING) Shoot();
        var p = transform.position;
        transform.position = Vector3.Lerp(p, p with { X = positionX + OnlineSpawner.OpponentOffset }, Follow);
    }

    /// <summary>The next volley when it is due, with the power bonus's two slanted bullets while the opponent holds it.</summary>
    public void Shoot()
    {
        var now = Time.time;
        if (now < nextFire1 - PlayerController.ShotTimeTolerance || listNumBullet.Count == 0) return;
        nextFire1 = PlayerController.NextShotTime(now, nextFire1, fireRate);
        var b = listNumBullet[idxShoot];
        idxShoot = (idxShoot + 1) % listNumBullet.Count;
        var at = transform.position;
        PlayerController.FireFan(at, b);
        muzzleFlash?.SetActive(true);
        if (MultiplayerController.instance is { oppShootIndex: 1 }) PlayerController.FireBonus(at);
    }

    public void SetStunMode(bool isStun)
    {
        canShoot = !isStun;
        _stunIndicator?.SetActive(isStun);
    }
}

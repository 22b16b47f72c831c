using System.Collections;
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Progression;

/// <summary>
/// The cannon catalogue on the player's cannon: which cannon is in use ("currentCanonIndex"), which
/// are owned ("mem_purchase_cn_" + index), and the dressing of the cannon's pieces from a record.
/// </summary>
public sealed class CanonSciptableObject : Behaviour
{
    public const int CannonCount = 10;

    /// <summary>Child numbers of the pieces on the cannon.</summary>
    const int Wheel1Child = 0, Wheel2Child = 1, Wheel3Child = 2, GunChild = 3, SlabChild = 4,
        ArmLeft1Child = 6, ArmLeft2Child = 7, ArmRight1Child = 8, ArmRight2Child = 9;

    /// <summary>The cannon whose middle wheel shows, and the one whose slab is drawn over its barrel.</summary>
    const int ThreeWheelCannon = 5, SlabInFrontCannon = 3;

    const int SlabOrder = 3, SlabInFrontOrder = 5;
    const float MuzzleClearance = 0.08f;

    /// <summary>A hand's tip, as a share of the hand's height above its middle.</summary>
    const float HandTipShare = 0.4f;
    static readonly WaitForSeconds GunSettleWait = new(0.1f);

    public static CanonSciptableObject? instance;

    /// <summary>
    /// A cannon chosen for this run only (the desktop's cannon option): used instead of the stored one,
    /// never stored, and not subject to trials. Null: the stored cannon.
    /// </summary>
    public static int? cannonForRun;

    /// <summary>The cannon the player plays with: the one chosen for the run if any, else the stored one.</summary>
    public static int CannonInUse => cannonForRun != null && instance is { } catalogue ? catalogue.idxCurrCanon : StoreKeys.CurrentCanonIndex.Get();

    /// <summary>The catalogue, in index order.</summary>
    public Canon[] canons = [];

    public Canon? currentCanon;

    /// <summary>Index of the cannon in use; the weapon logic reads it.</summary>
    public int idxCurrCanon;

    /// <summary>Language keys of the cannons' names, by index.</summary>
    public string[] keyName = [];

    public Animator? anmt;
    public GameObject? wheel1, wheel2, wheel3, gun, slab, armleft1, armleft2, armright1, armright2;

    /// <summary>The player's cannon exists in the scene.</summary>
    public bool isSetcollider;

    internal static void ResetClassState()
    {
        instance = null;
        cannonForRun = null;
    }

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this))
        {
            enabled = false;
            return;
        }
        var t = transform;
        GameObject Child(int n) => t.GetChild(n).gameObject;
        wheel1 = Child(Wheel1Child);
        wheel2 = Child(Wheel2Child);
        wheel3 = Child(Wheel3Child);
        gun = Child(GunChild);
        slab = Child(SlabChild);
        armleft1 = Child(ArmLeft1Child);
        armleft2 = Child(ArmLeft2Child);
        armright1 = Child(ArmRight1Child);
        armright2 = Child(ArmRight2Child);
        anmt ??= GetComponent<Animator>();
        ReportInvalidRecords();
        if (cannonForRun is { } chosen)
        {
            idxCurrCanon = UsableIndex(chosen);
            currentCanon = canons[idxCurrCanon];
            SetCanonInformation();
        }
        else SetCanonProfile(StoreKeys.CurrentCanonIndex.Get());
    }

    protected internal override void Start()
    {
        for (var i = 0; i < canons.Length; i++)
            if (canons[i] is { } record) record.isPurchased = getstatusBuyCn(i) == 1;
        isSetcollider = PlayerController.instance != null;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Makes cannon <paramref name="canonIndex"/> the one in use: dressed, and stored under "currentCanonIndex".</summary>
    public void SetCanonProfile(int canonIndex)
    {
        idxCurrCanon = UsableIndex(canonIndex);
        currentCanon = canons[idxCurrCanon];
        SetCanonInformation();
        StoreKeys.CurrentCanonIndex.Set(idxCurrCanon);
        isSetcollider = PlayerController.instance != null;
    }

    /// <summary>Dresses the cannon in record <paramref name="canonIndex"/> without storing it or changing the cannon in use (a versus match).</summary>
    public void SetCanonProfileOnlineMode(int canonIndex) => Dress(canons[UsableIndex(canonIndex)]);

    /// <summary>Back from a match that dressed the cannon otherwise: the cannon in use again, the save untouched by a cannon chosen for the run.</summary>
    public void WearCannonInUse()
    {
        if (cannonForRun != null) SetCanonInformation();
        else SetCanonProfile(StoreKeys.CurrentCanonIndex.Get());
    }

    /// <summary>Dresses the cannon in the record in use.</summary>
    public void SetCanonInformation()
    {
        if (currentCanon != null) Dress(currentCanon);
    }

    void Dress(Canon c)
    {
        if (wheel1 == null || wheel2 == null || wheel3 == null || gun == null || slab == null) return;
        DressPieces(transform, anmt, c);
        SetGunHeight(c.gun_yPosition);
        transform.position = new Vector3(0f, c.player_yPosition, 0f);
        // The first cannon's barrel is set again once its animation has started.
        if (c.index == 0 && gameObject.activeInHierarchy) StartCoroutine(SettleGun(c.gun_yPosition));
    }

    /// <summary>Dresses another cannon built of the same pieces (the opponent's) in record <paramref name="canonIndex"/>; answers the record used.</summary>
    public Canon DressOther(GameObject cannon, int canonIndex)
    {
        var c = canons[UsableIndex(canonIndex)];
        DressPieces(cannon.transform, cannon.GetComponent<Animator>(), c);
        return c;
    }

    /// <summary>Pictures, places, sizes and turns of a cannon's pieces, found by child number, and the record's animation.</summary>
    static void DressPieces(Transform t, Animator? anmt, Canon c)
    {
        GameObject wheel1 = t.GetChild(Wheel1Child).gameObject, wheel2 = t.GetChild(Wheel2Child).gameObject, wheel3 = t.GetChild(Wheel3Child).gameObject;
        GameObject gun = t.GetChild(GunChild).gameObject, slab = t.GetChild(SlabChild).gameObject;
        GameObject armleft1 = t.GetChild(ArmLeft1Child).gameObject, armleft2 = t.GetChild(ArmLeft2Child).gameObject;
        GameObject armright1 = t.GetChild(ArmRight1Child).gameObject, armright2 = t.GetChild(ArmRight2Child).gameObject;
        foreach (var arm in (ReadOnlySpan<GameObject>)[armleft1, armleft2, armright1, armright2]) arm.SetActive(c.isRobot);
        wheel2.SetActive(!c.isRobot && c.index == ThreeWheelCannon);
        if (c.isRobot)
        {
            armleft1.transform.localEulerAngles = c.armleft1Rotate;
            armleft2.transform.localEulerAngles = c.armleft2Rotate;
            armright1.transform.localEulerAngles = c.armright1Rotate;
            armright2.transform.localEulerAngles = c.armright2Rotate;
        }
        anmt?.Play(c.animationName.Length > 0 ? c.animationName : Canon.DefaultAnimation);

        foreach (var w in (ReadOnlySpan<GameObject>)[wheel1, wheel2, wheel3])
        {
            SetSprite(w, c.wheel);
            w.transform.localScale = c.wheelScale;
        }
        SetSprite(gun, c.gun);
        // The flash sits just over the barrel's mouth.
        if (gun.transform.childCount > 0) gun.transform.GetChild(0).localPosition = new Vector3(0f, SpriteCatalog.SizeOf(c.gun).Y / 2f + MuzzleClearance, 0f);
        SetSprite(slab, c.slab);
        wheel1.transform.localPosition = c.wheel1Position;
        wheel2.transform.localPosition = c.wheel2Position;
        wheel3.transform.localPosition = c.wheel3Position;
        slab.transform.localPosition = new Vector3(0f, c.slab_yPosition, 0f);
        gun.transform.localPosition = new Vector3(0f, c.gun_yPosition, 0f);
        if (slab.GetComponent<SpriteRenderer>() is { } slabLook)
            slabLook.sortingOrder = SortingOrders.Cannon + (c.index == SlabInFrontCannon ? SlabInFrontOrder : SlabOrder);
        slab.transform.localScale = c.slabScale;
        gun.transform.localScale = c.gunScale;
        if (c.isRobot)
        {
            Place(armleft1, c.armleft1, c.armleft1Position, c.armleft1Scale);
            Place(armleft2, c.armleft2, c.armleft2Position, c.armleft2Scale);
            Place(armright1, c.armright1, c.armright1Position, c.armright1Scale);
            Place(armright2, c.armright2, c.armright2Position, c.armright2Scale);
        }
    }

    static void Place(GameObject arm, string sprite, Vector3 position, Vector3 scale)
    {
        SetSprite(arm, sprite);
        arm.transform.localPosition = position;
        arm.transform.localScale = scale;
        // A hand's weapon fires from its top.
        if (arm.transform.childCount > 0) arm.transform.GetChild(0).localPosition = new Vector3(0f, SpriteCatalog.SizeOf(sprite).Y * HandTipShare, 0f);
    }

    static void SetSprite(GameObject piece, string sprite)
    {
        if (piece.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = sprite;
    }

    void SetGunHeight(float y)
    {
        if (gun == null) return;
        gun.transform.localPosition = new Vector3(0f, y, 0f);
        // The barrel recoils from here.
        if (PlayerController.instance is { } player && player.gameObject == gameObject) player.SetGunRest(y);
    }

    IEnumerator SettleGun(float y)
    {
        yield return GunSettleWait;
        SetGunHeight(y);
    }

    /// <summary>The record's index if it is a sound record of the catalogue, else 0 (the first record, which is kept sound).</summary>
    int UsableIndex(int canonIndex)
    {
        if (canonIndex < 0 || canonIndex >= canons.Length)
            Log.Warning($"CanonSciptableObject: there is no cannon {canonIndex}; the first cannon stands in");
        else if (canonIndex > 0)
        {
            if (IsValid(canons[canonIndex], canonIndex, out var why)) return canonIndex;
            Log.Warning($"CanonSciptableObject: cannon {canonIndex} \"{canons[canonIndex]?.canonName}\" cannot be used ({why}); the first cannon stands in");
        }
        KeepFirstUsable();
        return 0;
    }

    /// <summary>The first record is what every other falls back to: when it cannot dress the cannon itself, the shipped one takes its place.</summary>
    void KeepFirstUsable()
    {
        if (IsValid(canons[0], 0, out var why)) return;
        Log.Error($"CanonSciptableObject: the first cannon \"{canons[0]?.canonName}\" is invalid ({why}); the shipped first cannon stands in");
        var shipped = CanonCatalogue.Records()[0];
        shipped.isPurchased = true;
        canons[0] = shipped;
    }

    void ReportInvalidRecords()
    {
        if (canons.Length == 0)
        {
            Log.Error("CanonSciptableObject: the catalogue is empty; the shipped catalogue stands in");
            canons = CanonCatalogue.Records();
        }
        KeepFirstUsable();
        for (var i = 1; i < canons.Length; i++)
            if (!IsValid(canons[i], i, out var why))
                Log.Error($"CanonSciptableObject: cannon {i} \"{canons[i]?.canonName}\" is invalid ({why}); the first cannon stands in for it");
    }

    /// <summary>A record can dress the cannon: its own index, a price of 0 or more, pictures the game has.</summary>
    static bool IsValid(Canon? c, int index, out string why)
    {
        why = c == null ? "no record"
            : c.index != index ? $"its index is {c.index}"
            : c.price < 0 ? $"negative price {c.price}"
            : BadSprite(c) is { } bad ? $"unknown picture '{bad}'"
            : "";
        return why.Length == 0;
    }

    static string? BadSprite(Canon c)
    {
        foreach (var id in (ReadOnlySpan<string>)[c.wheel, c.slab, c.gun])
            if (!Sprites.IsKnown(id)) return id;
        if (c.isRobot)
            foreach (var id in (ReadOnlySpan<string>)[c.armleft1, c.armleft2, c.armright1, c.armright2])
                if (!Sprites.IsKnown(id)) return id;
        return null;
    }

    /// <summary>The cannon's name in the language in force, or the record's own name.</summary>
    public string CanonName(int canonIndex)
    {
        var i = UsableIndex(canonIndex);
        var key = i < keyName.Length ? keyName[i] : "";
        return key.Length > 0 ? MutilLanguage.Instance.getStringWithKey(key, canons[i].canonName) : canons[i].canonName;
    }

    public int CanonPrice(int canonIndex) => canons[UsableIndex(canonIndex)].price;

    public bool IsPurchased(int canonIndex) => canons[UsableIndex(canonIndex)].isPurchased;

    public bool IsRobot(int canonIndex) => canons[UsableIndex(canonIndex)].isRobot;

    /// <summary>1 when cannon <paramref name="idx"/> is owned: always for the first, else as stored.</summary>
    public static int getstatusBuyCn(int idx) => idx == 0 ? 1 : StoreKeys.PurchasedCannon(idx).Get();

    /// <summary>The player now owns cannon <paramref name="idx"/>.</summary>
    public void buySucCannon(int idx)
    {
        if (idx >= 0 && idx < canons.Length) canons[idx].isPurchased = true;
        StoreKeys.PurchasedCannon(idx).Set(1);
    }
}
